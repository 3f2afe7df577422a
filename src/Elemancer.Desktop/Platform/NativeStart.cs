using System.Runtime.ExceptionServices;

namespace Elemancer.Desktop.Platform;

/// <summary>
/// Bounds the native start-up steps that wait on something outside the game (a sound server, an X server, a
/// configuration file that never ends): whatever holds them up, the game goes on without the part, or ends with one
/// line, within <see cref="Limit"/>.
/// </summary>
internal static class NativeStart
{
    /// <summary>How long a native start-up step may take before the game stops waiting for it.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Runs <paramref name="step"/> on a worker and waits up to <paramref name="limit"/> for it; false when it has not
    /// finished by then. The caller then goes on without what the step makes, and a step that still finishes later
    /// runs <paramref name="abandoned"/> on its worker to undo it. An exception of a step that finished in time is
    /// thrown here; one of an abandoned step is dropped.
    /// </summary>
    public static bool Within(TimeSpan limit, Action step, Action abandoned)
    {
        var gate = new object();
        bool finished = false, givenUp = false;
        Exception? fault = null;
        var worker = new Thread(() =>
        {
            try
            {
                step();
            }
            catch (Exception e)
            {
                fault = e;
            }

            lock (gate)
            {
                finished = true;
                if (givenUp && fault is null)
                {
                    abandoned();
                }
            }
        })
        { IsBackground = true, Name = "native start-up" };
        worker.Start();
        worker.Join(limit);
        lock (gate)
        {
            givenUp = !finished;
        }

        if (fault is not null && !givenUp)
        {
            ExceptionDispatchInfo.Throw(fault);
        }

        return !givenUp;
    }

    /// <summary>
    /// For a step that must run on this thread (the window, whose drawing stays on the thread that made it): calls
    /// <paramref name="late"/> on another thread if the step has not ended within <paramref name="limit"/>. Dispose the
    /// result when the step has ended; a late call still running then is waited for, so the caller never goes on
    /// beside it (it is meant to end the process).
    /// </summary>
    public static IDisposable Watch(TimeSpan limit, Action late) => new Watchdog(limit, late);

    sealed class Watchdog : IDisposable
    {
        readonly object _gate = new();
        readonly Timer _timer;
        readonly Action _late;
        bool _ended;

        public Watchdog(TimeSpan limit, Action late)
        {
            _late = late;
            _timer = new Timer(_ => Fire(), null, limit, Timeout.InfiniteTimeSpan);
        }

        void Fire()
        {
            lock (_gate)
            {
                if (!_ended)
                {
                    _late();
                }
            }
        }

        public void Dispose()
        {
            lock (_gate)
            {
                _ended = true;
            }

            _timer.Dispose();
        }
    }
}
