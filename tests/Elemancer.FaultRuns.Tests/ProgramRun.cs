using System.Diagnostics;

namespace Elemancer.FaultRuns.Tests;

/// <summary>The program itself, started as a player's shell starts it, with its output read so that it never blocks.</summary>
internal sealed class ProgramRun : IDisposable
{
    readonly Process _process;
    readonly Task<string> _output;
    readonly Task<string> _errors;

    public ProgramRun(params string[] args)
    {
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Elemancer"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        _process = Process.Start(info)!;
        _output = _process.StandardOutput.ReadToEndAsync();
        _errors = _process.StandardError.ReadToEndAsync();
    }

    /// <summary>Waits up to <paramref name="milliseconds"/> for the run to end by itself; false while it still runs.</summary>
    public bool Ended(int milliseconds) => _process.WaitForExit(milliseconds);

    /// <summary>Kills the run at once, as a crash or a pulled plug would end it: no shutdown code runs.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    /// <summary>Waits for the run to end (a bound only a hang reaches) and returns what it said.</summary>
    public (int Code, string Output, string Errors) Finish()
    {
        if (!_process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            Kill();
            throw new TimeoutException("the run hung");
        }

        return (_process.ExitCode, _output.Result, _errors.Result);
    }

    public string Errors => _errors.IsCompleted ? _errors.Result : "";

    public void Dispose() => _process.Dispose();
}
