using System.Diagnostics;

namespace Elemancer.Desktop.Tests;

/// <summary>
/// The contrast check of the program itself (--check-contrast), in a window on a display of its own (an Xvfb server
/// this test starts), at a landscape and a portrait size: every screen is reached, and no text reads below 4.5:1
/// against what is drawn under it but the ones listed here.
/// </summary>
public sealed class ContrastCheckTests : IDisposable
{
    static readonly TimeSpan Hung = TimeSpan.FromSeconds(180);

    static readonly string[] Screens =
    [
        "home", "spellbook", "spellbook, a hint shown", "replays, none kept", "skins, no video ready", "skins, a video ready",
        "settings", "controls", "controls, waiting for a pad button", "quit", "play", "play, a pad in use", "pause", "win",
        "win, ice unlocked", "lose", "bonus offer", "advertisement", "bonus offer, one taken", "spellbook from pause, spells found",
        "replays, kept",
    ];

    readonly string _dir = Path.Combine(Path.GetTempPath(), "elemancer-contrast-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("1280x720")]
    [InlineData("720x1280")]
    public async Task EveryScreenIsReachedAndItsTextsReadAgainstWhatIsDrawnUnderThem(string size)
    {
        using VirtualDisplay? display = VirtualDisplay.Start();
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Elemancer"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in (string[])["--check-contrast", _dir, "--size", size])
        {
            info.ArgumentList.Add(a);
        }

        if (display is not null)
        {
            info.Environment["DISPLAY"] = display.Name;
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        using Process run = Process.Start(info)!;
        Task<string> errors = run.StandardError.ReadToEndAsync();
        using var hung = new CancellationTokenSource(Hung);
        string output = await run.StandardOutput.ReadToEndAsync(hung.Token);
        await run.WaitForExitAsync(hung.Token);

        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string said = output + await errors;
        Assert.True(Screens.All(s => lines.Any(l => l.StartsWith(s + ": ", StringComparison.Ordinal))), said);
        string[] faults = [.. lines.Where(l => l.StartsWith("FAULT ", StringComparison.Ordinal)).Select(l => l["FAULT ".Length..].Split(" '")[0])];
        Assert.True(faults.Length == 0, said);
        Assert.Equal(0, run.ExitCode);
        Assert.True(File.Exists(Path.Combine(_dir, "replays--kept.png")));
    }

    /// <summary>
    /// An X server of the test's own, on the first free display number, ended with the test; where there is no Xvfb, the
    /// check opens its window on the desktop the tests run on (Windows, macOS, or a Linux session with a display).
    /// </summary>
    sealed class VirtualDisplay : IDisposable
    {
        readonly Process _server;

        VirtualDisplay(Process server, string name)
        {
            _server = server;
            Name = name;
        }

        public static VirtualDisplay? Start()
        {
            var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in (string[])["-displayfd", "1", "-screen", "0", "1280x1400x24", "-nolisten", "tcp"])
            {
                info.ArgumentList.Add(a);
            }

            Process server;
            try
            {
                server = Process.Start(info)!;
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                bool desktop = !OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 };
                return desktop ? null : throw new InvalidOperationException("the contrast check needs a display: install Xvfb (the xvfb package), which CI does, or run the tests in a desktop session", e);
            }

            _ = server.StandardError.ReadToEndAsync();
            Task<string?> number = server.StandardOutput.ReadLineAsync();
            Assert.True(number.Wait(TimeSpan.FromSeconds(30)) && number.Result is { Length: > 0 }, "Xvfb did not start");
            return new VirtualDisplay(server, ":" + number.Result!.Trim());
        }

        public string Name { get; }

        public void Dispose()
        {
            _server.Kill();
            _server.WaitForExit();
            _server.Dispose();
        }
    }
}
