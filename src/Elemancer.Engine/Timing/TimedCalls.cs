/*
 * Holds delayed calls in one list and fires those that are due from Run. Add fixes the due time on
 * either the game clock or the unscaled one, and Run compares it with that same clock. Cancel only
 * marks entries and Run removes them, so a fired method can add or cancel calls while the list is
 * being walked.
 */
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Timing;

/// <summary>Delayed and repeating calls of a behaviour's operations; a call dies with its behaviour.</summary>
public sealed class TimedCalls
{
    sealed class Entry
    {
        public required Behaviour Owner;
        public required Action Method;
        public double Due;
        public float Rate;
        public bool Unscaled;
        /// <summary>
        /// Also set when a one-time call fires, so a spent call and a cancelled one are dropped the
        /// same way.
        /// </summary>
        public bool Cancelled;
    }

    readonly World _world;
    readonly List<Entry> _entries = [];

    internal TimedCalls(World world) => _world = world;

    /// <summary>Calls held; one that fired for the last time or was cancelled leaves at the next pass.</summary>
    public int Count => _entries.Count;

    internal void Add(Behaviour owner, Action method, float delay, float rate, bool unscaled)
    {
        ArgumentNullException.ThrowIfNull(method);
        Clock c = _world.Time;
        _entries.Add(new Entry
        {
            Owner = owner,
            Method = method,
            Due = (unscaled ? c.UnscaledTime : c.Time) + Math.Max(0f, delay),
            Rate = rate,
            Unscaled = unscaled,
        });
    }

    internal void Cancel(Behaviour owner, Action? method)
    {
        foreach (Entry e in _entries)
        {
            // Delegates are compared by target and method, so a newly made delegate for the same
            // operation matches; a null method matches every call of the owner.
            if (e.Owner == owner && (method is null || e.Method.Equals(method)))
            {
                e.Cancelled = true;
            }
        }
    }

    internal bool IsPending(Behaviour owner, Action? method)
    {
        foreach (Entry e in _entries)
        {
            if (!e.Cancelled && e.Owner == owner && (method is null || e.Method.Equals(method)))
            {
                return true;
            }
        }

        return false;
    }

    internal void Run()
    {
        Clock c = _world.Time;
        int count = _entries.Count;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            Entry e = _entries[i];
            if (e.Cancelled || e.Owner.IsDestroyed)
            {
                continue;
            }

            _entries[write++] = e;
            double now = e.Unscaled ? c.UnscaledTime : c.Time;
            if (now < e.Due)
            {
                continue;
            }

            if (e.Rate > 0f)
            {
                // Counted from the old due time, not from now, so late frames do not shift the
                // rhythm. With Due 1.0, Rate 0.5 and now 2.2, it fires once and Due becomes 1.5,
                // so the next pass fires it again.
                e.Due += e.Rate;
            }
            else
            {
                // Marked before the method runs, so IsPending no longer counts this call inside
                // it, and a throw does not make it fire again.
                e.Cancelled = true;
            }

            try
            {
                e.Method();
            }
            catch (Exception ex)
            {
                _world.ReportException(e.Owner, ex);
            }
        }

        for (int i = count; i < _entries.Count; i++)
        {
            _entries[write++] = _entries[i];
        }

        // Calls that fired for the last time or were cancelled during the pass leave at the next one.
        _entries.RemoveRange(write, _entries.Count - write);
    }
}
