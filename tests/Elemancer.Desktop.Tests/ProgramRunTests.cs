/*
 * Starts the built Elemancer executable as a separate process and judges it by its exit code, its
 * two output streams and the files it leaves. Run waits for a process to end and returns what it
 * said, while Start hands back a live one for tests that must act during the run; those call
 * WaitUntilPlaying first. Failures that a player can cause must end with exit code 1 and a single
 * line, which EndsWithOneLine checks. The tests lean on Unix tools and signals, and one on Linux's
 * abstract sockets.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Elemancer.Engine.Storage;

namespace Elemancer.Desktop.Tests;

/// <summary>Runs the program itself, as a player's shell would, and looks at what it says and leaves behind.</summary>
public sealed class ProgramRunTests : IDisposable
{
    /// <summary>
    /// The number of SIGTERM, the signal that asks a process to end and that it can handle.
    /// </summary>
    const int Terminate = 15;

    // A bound that only a hang reaches: a run here takes well under a second of real time.
    static readonly TimeSpan Hung = TimeSpan.FromSeconds(120);

    readonly string _dir = Path.Combine(Path.GetTempPath(), "elemancer-run-" + Guid.NewGuid().ToString("N"));

    public ProgramRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(null)]
    [InlineData(":97")]
    public void WithoutADisplayTheWindowEndsWithOneLine(string? display)
    {
        EndsWithOneLine(
            Run(["--frames", "3", "--data-dir", _dir], p =>
            {
                // A Wayland session on the machine running the tests could otherwise supply a
                // window, whatever DISPLAY says.
                p.Environment.Remove("WAYLAND_DISPLAY");
                if (display is null)
                {
                    p.Environment.Remove("DISPLAY");
                }
                else
                {
                    p.Environment["DISPLAY"] = display;
                }
            }),
            "no window can be opened");
    }

    [Fact]
    public void ADisplayThatNeverAnswersEndsWithOneLine()
    {
        // An X server that takes every connection and never says a word.
        int number = 600 + Random.Shared.Next(300);
        // The address starts with a zero byte, which on Linux puts the socket in the abstract
        // namespace: no file is made, and the name is gone once the socket closes. The random
        // number from 600 to 899 makes a clash with a real display or another test run unlikely.
        using var silent = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        silent.Bind(new UnixDomainSocketEndPoint("\0/tmp/.X11-unix/X" + number));
        // The kernel completes connections to a listening socket by itself, up to the backlog, so
        // the client connects although Accept is not called and then waits for a reply.
        silent.Listen(16);

        EndsWithOneLine(Run(["--frames", "3", "--data-dir", _dir], p => p.Environment["DISPLAY"] = ":" + number), "no window can be opened (the window system did not answer");
    }

    [Fact]
    public void TooFewOpenFilesIsOneLineAndExitOne()
    {
        // With sh -c, the first argument after the script becomes $0 and the rest become $@, so
        // the shell lowers its limit on open files and then replaces itself with the game. The
        // adjust step swaps the executable for the shell.
        EndsWithOneLine(Run(["-c", "ulimit -n 64 && exec \"$0\" \"$@\"", Path.Combine(AppContext.BaseDirectory, "Elemancer"), "--headless", "--seconds", "1", "--data-dir", _dir], p => p.FileName = "/bin/sh"), "ulimit -n");
    }

    [Fact]
    public void ASecondGameOnTheSameFolderIsTurnedAway()
    {
        using Process first = Start(["--headless", "--data-dir", _dir]);
        // The second game may start only once the first is under way; started sooner, it could
        // take the folder itself.
        WaitUntilPlaying(first);

        (int code, _, string errors) = Run(["--headless", "--seconds", "1", "--data-dir", _dir]);

        Assert.Equal(1, code);
        Assert.Contains("already running", errors);
        // Kill gives the first game no chance to clean up, which is the case the next run has to
        // cope with.
        first.Kill();
        first.WaitForExit();

        // The lock of a killed game does not block the next one.
        (int next, _, _) = Run(["--headless", "--seconds", "1", "--data-dir", _dir]);
        Assert.Equal(0, next);
    }

    [Fact]
    public void ALevelChosenOnTheCommandLinePlaysOnAThrowawayFolderAndLeavesThePlayersAsItWas()
    {
        string player = Path.Combine(_dir, "player");
        string temporary = Path.Combine(_dir, "tmp");
        Directory.CreateDirectory(player);
        Directory.CreateDirectory(temporary);
        // A first run fills the player's folder, so the comparison below has real files to
        // compare.
        Assert.Equal(0, Run(["--headless", "--seconds", "1", "--data-dir", player]).Code);
        Dictionary<string, (string Text, DateTime Written)> before = Snapshot(player);

        (int code, string output, string errors) = Run(["--level", "7", "--headless", "--seconds", "1"], p =>
        {
            p.Environment["ELEMANCER_DATA_DIR"] = player;
            // On Unix, .NET takes its temporary folder from TMPDIR, so a throwaway folder made
            // there lands where the test can see whether it was removed.
            p.Environment["TMPDIR"] = temporary;
        });

        Assert.Equal(0, code);
        Assert.Contains("a throwaway game at level 7", output + errors);
        // Contents and write times must both match, so even rewriting a file with the same text
        // would fail.
        Assert.Equal(before, Snapshot(player));
        Assert.Empty(Directory.EnumerateFileSystemEntries(temporary));
        Assert.Contains("cannot be combined with --data-dir", Run(["--level", "7", "--headless", "--data-dir", player]).Errors);
    }

    /// <summary>
    /// Maps each file name to its text and last write time. It takes only the files directly in the
    /// folder and does not look into subfolders.
    /// </summary>
    static Dictionary<string, (string Text, DateTime Written)> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder).ToDictionary(f => Path.GetFileName(f), f => (File.ReadAllText(f), File.GetLastWriteTimeUtc(f)));

    [Fact]
    public void AnEndlessRunEndsCleanlyWhenAskedTo()
    {
        using Process run = Start(["--headless", "--data-dir", _dir]);
        WaitUntilPlaying(run);

        // Process.Kill would end the run at once with SIGKILL; SIGTERM lets it shut down, save and
        // exit with 0. The call itself returns 0 when the signal was sent.
        Assert.Equal(0, Kill(run.Id, Terminate));
        Assert.True(run.WaitForExit(Hung));

        Assert.Equal(0, run.ExitCode);
        // WaitUntilPlaying has already drained and dropped the output, so the closing message is
        // looked for in the log file.
        Assert.Contains("headless run:", File.ReadAllText(Path.Combine(_dir, "elemancer.log")));
        Assert.True(File.Exists(Path.Combine(_dir, PreferenceStore.DefaultFileName)));
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("a folder where the store goes")]
    [InlineData("a pipe where the events go")]
    [InlineData("a pipe where the window settings go")]
    public void AnUnusableDataFolderIsOneLineAndExitOne(string fault)
    {
        // The fault goes into a subfolder, so _dir stays an ordinary folder that Dispose can
        // delete, even when "data" is turned into a file.
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        switch (fault)
        {
            case "a file":
                Directory.Delete(data);
                File.WriteAllText(data, "");
                break;
            case "a folder where the store goes":
                Directory.CreateDirectory(Path.Combine(data, PreferenceStore.DefaultFileName));
                break;
            case "a pipe where the events go":
                // Opening a pipe normally blocks until something opens its other end, so a program
                // that opened this path like a regular file could hang instead of reporting it.
                MakeFifo(Path.Combine(data, "events.jsonl"));
                break;
            default:
                MakeFifo(Path.Combine(data, "window.json"));
                break;
        }

        EndsWithOneLine(Run(["--headless", "--seconds", "1", "--data-dir", data]), "--data-dir");
    }

    /// <summary>The run ended with exit code 1 and one line on standard error that says <paramref name="text"/>, and no stack trace anywhere.</summary>
    static void EndsWithOneLine((int Code, string Output, string Errors) run, string text)
    {
        Assert.Equal(1, run.Code);
        string line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(text, line);
        // .NET begins each line of a stack trace with three spaces and "at", and that text must
        // appear on neither stream.
        Assert.DoesNotContain("   at ", run.Output + run.Errors);
    }

    static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
    }

    /// <summary>Reads the run's output until the game has started.</summary>
    static void WaitUntilPlaying(Process run)
    {
        // Blocks until a line containing "MVManager" arrives. A null line means the output has
        // ended, and it stops the loop too, so a run that dies early does not leave the test
        // spinning; the assertions that follow then have to notice it.
        for (string? line = run.StandardOutput.ReadLine(); !(line?.Contains("MVManager", StringComparison.Ordinal) ?? true); line = run.StandardOutput.ReadLine())
        {
        }

        // The rest of the output is drained so the run never blocks on a full pipe.
        _ = run.StandardOutput.ReadToEndAsync();
        _ = run.StandardError.ReadToEndAsync();
    }

    /// <summary>
    /// Starts the game with both streams redirected. The adjust step comes last, so it can override
    /// anything set here, including the executable and the environment. The caller owns the
    /// returned process and must read its streams.
    /// </summary>
    static Process Start(string[] args, Action<ProcessStartInfo>? adjust = null)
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

        adjust?.Invoke(info);
        return Process.Start(info)!;
    }

    static (int Code, string Output, string Errors) Run(string[] args, Action<ProcessStartInfo>? adjust = null)
    {
        using Process run = Start(args, adjust);
        // Both streams are read from the start, before the wait; a run that filled an unread pipe
        // would block and look like a hang.
        Task<string> output = run.StandardOutput.ReadToEndAsync();
        Task<string> errors = run.StandardError.ReadToEndAsync();
        if (!run.WaitForExit(Hung))
        {
            run.Kill();
            Assert.Fail($"the run with {string.Join(' ', args)} hung");
        }

        return (run.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// The C library's kill, needed because Process has no method for sending a chosen signal.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill")]
    static extern int Kill(int pid, int signal);
}
