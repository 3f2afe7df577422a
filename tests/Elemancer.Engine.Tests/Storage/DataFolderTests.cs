using Elemancer.Engine.Storage;

namespace Elemancer.Engine.Tests.Storage;

public class DataFolderTests
{
    [Theory]
    [InlineData("/custom/prefs", "/xdg", true, "/custom/prefs")]
    [InlineData("/custom/prefs", null, false, "/custom/prefs")]
    [InlineData("", "/xdg", true, "/xdg/Elemancer")]
    [InlineData(null, "/xdg", true, "/xdg/Elemancer")]
    [InlineData(null, null, true, "/home/p/.local/share/Elemancer")]
    [InlineData(null, "", true, "/home/p/.local/share/Elemancer")]
    [InlineData(null, "relative/data", true, "/home/p/.local/share/Elemancer")]
    [InlineData(null, "/xdg", false, "/appdata/Elemancer")]
    [InlineData("", null, false, "/appdata/Elemancer")]
    public void ResolvesOverrideThenPlatformFolder(string? overrideDir, string? xdgDataHome, bool isLinux, string expected)
    {
        var variables = new Dictionary<string, string?>
        {
            [DataFolder.OverrideVariable] = overrideDir,
            ["XDG_DATA_HOME"] = xdgDataHome,
        };
        var folders = new Dictionary<Environment.SpecialFolder, string>
        {
            [Environment.SpecialFolder.ApplicationData] = "/appdata",
            [Environment.SpecialFolder.UserProfile] = "/home/p",
        };

        string folder = DataFolder.Resolve(name => variables.GetValueOrDefault(name), isLinux, f => folders[f]);

        Assert.Equal(expected, folder);
    }
}
