/*
 * Checks how window settings are saved, loaded and fitted to a monitor, using real files in a
 * temporary directory. xUnit builds a new instance per test case, so the constructor makes a fresh
 * directory and Dispose removes it. A test puts something at FilePath, by hand or through Save,
 * then judges what Load returns, what is left on disk and what _log captured. FixedClock pins the
 * time stamp in the names of files set aside.
 */
using System.Diagnostics;
using Elemancer.Desktop.Platform;
using Elemancer.Engine.Logging;

namespace Elemancer.Desktop.Tests;

public sealed class WindowSettingsTests : IDisposable
{
    /// <summary>
    /// Shows up as the suffix 20240305-070809 in the names of files set aside.
    /// </summary>
    static readonly DateTimeOffset Now = new(2024, 3, 5, 7, 8, 9, TimeSpan.Zero);

    readonly string _dir = Path.Combine(Path.GetTempPath(), "elemancer-window-" + Guid.NewGuid().ToString("N"));
    readonly Log _log = new() { WriteToConsole = false };

    public WindowSettingsTests() => Directory.CreateDirectory(_dir);

    string FilePath => Path.Combine(_dir, WindowSettings.FileName);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-600, -1040)]
    [InlineData(65536, 65536)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(600, 1040)]
    public void AStoredSizeAlwaysFitsTheScreen(int width, int height)
    {
        // Written by hand, not through Save, so that zero, negative and extreme sizes reach Load
        // as they are.
        File.WriteAllText(FilePath, $"{{\"width\":{width},\"height\":{height},\"fullScreen\":false}}");

        WindowSettings read = WindowSettings.Load(_dir, _log);
        WindowSettings fitted = read.FittedTo(1280, 1024);

        Assert.InRange(read.Width, WindowSettings.MinimumWidth, WindowSettings.MaximumSide);
        Assert.InRange(read.Height, WindowSettings.MinimumHeight, WindowSettings.MaximumSide);
        // Load keeps to the general limits; FittedTo then lowers the upper bound to the 1280 x
        // 1024 monitor.
        Assert.InRange(fitted.Width, WindowSettings.MinimumWidth, 1280);
        Assert.InRange(fitted.Height, WindowSettings.MinimumHeight, 1024);
    }

    [Theory]
    [InlineData(3840, 2160, 1280, 720)]
    [InlineData(1366, 768, 1280, 720)]
    [InlineData(1024, 768, 1024, 576)]
    public void A_new_players_window_is_landscape_fitted_to_the_monitor(int monitorWidth, int monitorHeight, int width, int height)
    {
        // The directory is still empty, so Load starts from defaults. On a 1024 x 768 monitor the
        // width is cut to 1024 and the height follows at 16:9, 1024 * 9 / 16 = 576, not 768.
        WindowSettings first = WindowSettings.Load(_dir, _log).FittedTo(monitorWidth, monitorHeight);

        Assert.Equal((width, height), (first.Width, first.Height));
    }

    [Theory]
    [InlineData(600, 1040)]
    [InlineData(640, 360)]
    [InlineData(2560, 1080)]
    public void A_stored_size_is_kept_landscape_or_portrait(int width, int height)
    {
        new WindowSettings { Width = width, Height = height }.Save(_dir, _log);

        // The monitor is larger than the stored sizes, so fitting has no reason to change them,
        // not even the portrait 600 x 1040.
        WindowSettings read = WindowSettings.Load(_dir, _log).FittedTo(3840, 2160);

        Assert.Equal((width, height), (read.Width, read.Height));
    }

    [Theory]
    [InlineData("{\"width\": 600, \"height\": ")]
    [InlineData("{\"width\": \"wide\"}")]
    [InlineData("{\"width\": 1e40}")]
    [InlineData("[]")]
    [InlineData("{\"width\": 1280, \"height\": 720, \"vSync\": \"yes\"}")]
    [InlineData("{\"antialiasing\": 1}")]
    [InlineData("{\"vSync\": null}")]
    public void ADamagedFileIsSetAsideNotOverwritten(string content)
    {
        File.WriteAllText(FilePath, content);
        using LogCapture capture = _log.Capture();

        WindowSettings read = WindowSettings.Load(_dir, _log, new FixedClock(Now));
        // Saving straight after the load is what would destroy the player's file if Load had left
        // it in place.
        read.Save(_dir, _log);

        Assert.Equal(new WindowSettings(), read);
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged-20240305-070809"));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(".damaged-", StringComparison.Ordinal));
        // Reads the file the save just wrote, which shows that the settings work again after the
        // damage.
        Assert.Equal(new WindowSettings(), WindowSettings.Load(_dir, _log));
    }

    [Fact]
    public void ThePlayersWindowChoicesAreKeptAndAnOlderFileKeepsVerticalSyncOn()
    {
        // VSync and Antialiasing are the opposite of what the file below, which lacks them, reads
        // as, so a field lost in saving would show.
        var chosen = new WindowSettings { Width = 1600, Height = 900, FullScreen = true, VSync = false, Antialiasing = true };
        chosen.Save(_dir, _log);
        Assert.Equal(chosen, WindowSettings.Load(_dir, _log));

        File.WriteAllText(FilePath, "{\"width\": 1280, \"height\": 720, \"fullScreen\": false}");
        Assert.Equal(new WindowSettings { Width = 1280, Height = 720, VSync = true, Antialiasing = false }, WindowSettings.Load(_dir, _log));
    }

    [Fact]
    public void ASecondDamagedFileInTheSameSecondKeepsTheFirstOneAside()
    {
        File.WriteAllText(FilePath, "first");
        // Moves "first" aside, which frees FilePath for the second damaged file.
        WindowSettings.Load(_dir, _log, new FixedClock(Now));
        File.WriteAllText(FilePath, "second");
        // The same clock gives the same stamp, so the name is already taken and this file gets
        // "-2" added.
        WindowSettings.Load(_dir, _log, new FixedClock(Now));

        Assert.Equal("first", File.ReadAllText(FilePath + ".damaged-20240305-070809"));
        Assert.Equal("second", File.ReadAllText(FilePath + ".damaged-20240305-070809-2"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    public void ASpecialFileIsNeverRead(string kind)
    {
        // Opening a fifo that has no writer blocks, and /dev/zero has no end, so a Load that read
        // either would hang the test instead of failing it.
        if (kind == "fifo")
        {
            using var mkfifo = Process.Start("mkfifo", FilePath);
            // The fifo must exist before Load runs, or the test would only see a missing file.
            mkfifo.WaitForExit();
        }
        else
        {
            File.CreateSymbolicLink(FilePath, kind);
        }

        using LogCapture capture = _log.Capture();

        Assert.Equal(new WindowSettings(), WindowSettings.Load(_dir, _log));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(FilePath, StringComparison.Ordinal));
    }

    [Fact]
    public void ASaveNeverWritesThroughALinkLeftInItsWay()
    {
        string victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // A save that opened this temporary path for writing would follow the link and overwrite
        // the victim.
        File.CreateSymbolicLink(FilePath + ".tmp", victim);

        new WindowSettings { Width = 700, Height = 900 }.Save(_dir, _log);

        Assert.Equal("keep me", File.ReadAllText(victim));
        // The save must also succeed despite the link, not merely give up.
        Assert.Equal(700, WindowSettings.Load(_dir, _log).Width);
    }

    sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;

        /// <summary>
        /// With UTC as the local zone the stamp reads 070809 on any machine, whether it is made
        /// from local or universal time.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}
