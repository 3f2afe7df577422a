/*
 * Checks how CommandLine.Parse turns an argument array into run settings. A refusal is a null
 * result with the reason in the out error; a success is a non-null line with a null error. The
 * theories feed one bad argument shape at a time and look at the message, while the facts read the
 * parsed properties back. The tests share no fields, so each stands alone.
 */
namespace Elemancer.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The values fail for different reasons: "1e999" overflows a double to infinity, 99999999999
    /// is beyond int's 2147483647, and 2147483647x2147483647 fits int on each side, so refusing it
    /// takes a size limit besides number parsing.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "inf")]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "1e999")]
    [InlineData("--seconds", "0")]
    [InlineData("--seconds", "-3")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--size", "65536x800")]
    [InlineData("--size", "2147483647x2147483647")]
    [InlineData("--size", "0x0")]
    [InlineData("--size", "-720x1280")]
    [InlineData("--seed", "12.5")]
    [InlineData("--ads", "maybe")]
    [InlineData("--level", "0")]
    [InlineData("--level", "first")]
    [InlineData("--enemies", "0")]
    [InlineData("--enemies", "many")]
    public void ABadValueIsRefusedAndQuoted(string option, string value)
    {
        Assert.Null(CommandLine.Parse([option, value], out string? error));

        Assert.StartsWith(option, error);
        Assert.Contains($"'{value}'", error);
    }

    [Theory]
    [InlineData("--seconds")]
    [InlineData("--size")]
    [InlineData("--data-dir")]
    [InlineData("--content")]
    [InlineData("--map-picture")]
    [InlineData("--check-contrast")]
    public void AMissingValueIsRefused(string option)
    {
        Assert.Null(CommandLine.Parse([option], out string? error));
        Assert.Contains("needs a value", error);
    }

    [Theory]
    [InlineData("--size")]
    [InlineData("--seed")]
    [InlineData("--nonsense")]
    public void AHugeBadValueIsQuotedShortAndPlain(string option)
    {
        // 100,005 characters, with an escape sequence that clears a terminal near the start, so
        // cutting the text short is not enough to remove it.
        string huge = "x\u001b[2J" + new string('y', 100_000);
        // For "--nonsense" the huge text stands in the option's own place, which covers the
        // unknown-option message; the other cases pass it as a value.
        string[] args = option == "--nonsense" ? [huge] : [option, huge];

        Assert.Null(CommandLine.Parse(args, out string? error));

        Assert.True(error!.Length < 300, error);
        Assert.DoesNotContain('\u001b', error);
    }

    [Fact]
    public void SensibleValuesAreRead()
    {
        // "-4" starts with a dash yet must be taken as the seed's value, not as another option.
        CommandLine line = CommandLine.Parse(["--headless", "--seconds", "2.5", "--size", "720x1280", "--seed", "-4", "--ads", "off"], out string? error)!;

        Assert.Null(error);
        Assert.Equal(RunMode.Headless, line.Mode);
        Assert.Equal(2.5, line.Seconds);
        Assert.Equal((720, 1280), line.Size);
        Assert.Equal(-4, line.Seed);
        Assert.True(line.AdsOff);

        line = CommandLine.Parse(["--check-contrast", "pictures", "--size", "720x1280"], out error)!;
        Assert.Equal((RunMode.CheckContrast, "pictures", (720, 1280)), (line.Mode, line.ImagePath, line.Size));
        // Each mode is accepted alone; only the pair is refused.
        Assert.Null(CommandLine.Parse(["--headless", "--check-contrast", "pictures"], out error));
        Assert.Contains("cannot be combined", error);
    }

    [Fact]
    public void TheMapMakersOptionsAreRead()
    {
        CommandLine level = CommandLine.Parse(["--level", "16", "--content", "some/Resources"], out string? error)!;
        CommandLine picture = CommandLine.Parse(["--map-picture", "Maps/Map3", "map3.png"], out error)!;

        Assert.Null(error);
        Assert.Equal(16, level.Level);
        Assert.Equal(Path.GetFullPath("some/Resources"), level.ContentRoot);
        Assert.Equal((RunMode.MapPicture, "Maps/Map3", "map3.png"), (picture.Mode, picture.MapPath, picture.ImagePath));
        // This option takes two values, and here the second is absent. Parse runs before error is
        // read, and an accepted line would hand null to Contains and fail.
        Assert.Contains("needs a value", CommandLine.Parse(["--map-picture", "Maps/Map3"], out error) is null ? error : null);
    }

    [Fact]
    public void TheBenchmarksOptionsAreRead()
    {
        CommandLine line = CommandLine.Parse(["--bench-scene", "--floor", "--enemies", "200"], out string? error)!;

        Assert.Null(error);
        Assert.Equal(RunMode.BenchScene, line.Mode);
        Assert.True(line.Floor);
        Assert.Equal(200, line.Enemies);
        // No --frames was given, so 600 is the count this mode falls back to.
        Assert.Equal(600, line.Frames);
    }

    // A map maker names the map as the shell completes its file: the picture is of that map, not "no template".
    [Theory]
    [InlineData(new[] { "--map-picture", "Maps/Map3.json", "m.png" }, "Maps/Map3")]
    [InlineData(new[] { "--content", "src/Elemancer.Game/Resources", "--map-picture", "src/Elemancer.Game/Resources/Maps/Map3.json", "m.png" }, "Maps/Map3")]
    [InlineData(new[] { "--map-picture", "src/Elemancer.Game/Resources/Maps/Map3", "m.png", "--content", "src/Elemancer.Game/Resources" }, "Maps/Map3")]
    [InlineData(new[] { "--content", "src/Elemancer.Game/Resources", "--map-picture", "Maps/Map3", "m.png" }, "Maps/Map3")]
    [InlineData(new[] { "--content", "src/Elemancer.Game/Resources", "--map-picture", "other/Maps/Map3.json", "m.png" }, "other/Maps/Map3")]
    public void AMapIsNamedAsItsFileToo(string[] args, string template)
    {
        CommandLine line = CommandLine.Parse(args, out string? error)!;

        Assert.Null(error);
        // A path under the content root loses that root and its ".json", even when --content comes
        // later in the arguments; one outside it loses only the ending, as "other/Maps/Map3.json"
        // shows.
        Assert.Equal(template, line.MapPath);
    }
}
