/*
 * Renders the JSON sound recipes in the game's Sounds folder and checks that the clips can be
 * heard and that loops join smoothly. Recipes lists the files, and each becomes a test case of its
 * own, so a newly added recipe is covered without a code change. The folder is found by walking up
 * from the test binaries to the solution file, so the tests must run from inside the repository
 * tree.
 */
using Elemancer.Engine.Audio;

namespace Elemancer.Engine.Tests.Audio;

/// <summary>Every sound recipe the game ships parses and renders to an audible clip.</summary>
public class SoundContentTests
{
    static readonly string SoundsFolder = Path.Combine(FindRepositoryRoot(), "src", "Elemancer.Game", "Resources", "Sounds");

    public static TheoryData<string> Recipes()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.EnumerateFiles(SoundsFolder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Ordinal order and forward slashes keep the case names the same on every platform.
            data.Add(Path.GetRelativePath(SoundsFolder, file).Replace('\\', '/'));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Recipes))]
    public void RecipeRendersAnAudibleClip(string file)
    {
        string name = Path.GetFileNameWithoutExtension(file);
        string json = File.ReadAllText(Path.Combine(SoundsFolder, file));

        AudioClip clip = AudioClipLoader.FromJson(name, json);

        Assert.Equal(name, clip.Name);
        Assert.True(Signal.Rms(clip.Data) > 0.05f, $"rms {Signal.Rms(clip.Data)}");
        Assert.InRange(Signal.Peak(clip.Data), 0.1f, 1f);
        // The recipe is parsed again to read its Loop flag; only loops have a join that is played
        // through.
        if (SynthRecipe.Parse(json).Loop)
        {
            var (join, typical) = Signal.LoopJoin(clip.Data);
            Assert.True(join <= typical, $"loop join {join}, typical step {typical}");
        }
    }

    [Fact]
    public void EffectsArePresentAndMusicsLoop()
    {
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(SoundsFolder, "Effects"), "*.json"));
        string[] musics = Directory.GetFiles(Path.Combine(SoundsFolder, "Musics"), "*.json");
        Assert.NotEmpty(musics);
        // The path is passed as the message, so a failure names the music that does not loop.
        Assert.All(musics, f => Assert.True(SynthRecipe.Parse(File.ReadAllText(f)).Loop, f));
    }

    static string FindRepositoryRoot()
    {
        // Parent is null at the root of the drive, which ends the walk and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Elemancer.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("no Elemancer.slnx above " + AppContext.BaseDirectory);
    }
}
