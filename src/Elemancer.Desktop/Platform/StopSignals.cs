using System.Runtime.InteropServices;

namespace Elemancer.Desktop.Platform;

/// <summary>
/// A terminal's Ctrl+C (SIGINT) or the session's request to end (SIGTERM) asks the run to stop, so that it ends as a
/// quit does: progress saved, logs closed. While this is alive the signals do not end the process on their own.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    readonly PosixSignalRegistration _interrupt;
    readonly PosixSignalRegistration _terminate;
    volatile bool _requested;

    public StopSignals()
    {
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
    }

    /// <summary>Whether a signal asked the run to stop.</summary>
    public bool Requested => _requested;

    public void Dispose()
    {
        _interrupt.Dispose();
        _terminate.Dispose();
    }

    void Stop(PosixSignalContext context)
    {
        context.Cancel = true;
        _requested = true;
    }
}
