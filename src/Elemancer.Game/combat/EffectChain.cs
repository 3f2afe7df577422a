using Elemancer.Engine.Scenes;

namespace Elemancer.Game.Combat;

/// <summary>
/// An ordered list of effect callbacks run on one hittable. The same callback may stand in it several times and then
/// runs once per entry; two callbacks are the same when they are bound to the same object and operation.
/// <see cref="Invoke"/> runs the entries as they stood when it began: callbacks may add and remove entries (their
/// own included) while it runs, and the change shows at the next invocation. An entry whose component has been
/// destroyed is dropped, not run.
/// </summary>
public sealed class EffectChain
{
    // Copy on write: an invocation keeps the array it started with.
    Action<HittableComponent>[] _entries = [];

    public int Count => _entries.Length;

    public bool IsEmpty => _entries.Length == 0;

    /// <summary>Appends <paramref name="callback"/>.</summary>
    public void Add(Action<HittableComponent> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Action<HittableComponent>[] grown = new Action<HittableComponent>[_entries.Length + 1];
        _entries.CopyTo(grown, 0);
        grown[^1] = callback;
        _entries = grown;
    }

    /// <summary>Removes the most recently added entry equal to <paramref name="callback"/>; false when there is none.</summary>
    public bool Remove(Action<HittableComponent>? callback)
    {
        int index = callback is null ? -1 : Array.LastIndexOf(_entries, callback);
        if (index < 0)
        {
            return false;
        }

        RemoveAt(index);
        return true;
    }

    /// <summary>How many entries equal <paramref name="callback"/>.</summary>
    public int CountOf(Action<HittableComponent> callback)
    {
        int n = 0;
        foreach (Action<HittableComponent> entry in _entries)
        {
            if (entry.Equals(callback))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Runs every entry, in order, with <paramref name="target"/>.</summary>
    public void Invoke(HittableComponent target)
    {
        Action<HittableComponent>[] snapshot = _entries;
        foreach (Action<HittableComponent> entry in snapshot)
        {
            if (entry.Target is Component { IsAlive: false })
            {
                Remove(entry);
                continue;
            }

            entry(target);
        }
    }

    void RemoveAt(int index)
    {
        Action<HittableComponent>[] shrunk = new Action<HittableComponent>[_entries.Length - 1];
        Array.Copy(_entries, 0, shrunk, 0, index);
        Array.Copy(_entries, index + 1, shrunk, index, shrunk.Length - index);
        _entries = shrunk;
    }
}
