using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Elemancer.Engine.Audio;

namespace Elemancer.Engine.Tests.Audio;

/// <summary>Every sound recipe the game ships parses and renders to an audible clip.</summary>
public class SoundContentTests
{
    static readonly string SoundsFolder = Path.Combine(FindRepositoryRoot(), "src", "Elemancer.Game", "Resources", "Sounds");

    public static TheoryData<string> Recipes() => [.. RecipeFiles()];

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
        if (SynthRecipe.Parse(file, json).Loop)
        {
            var (join, typical) = Signal.LoopJoin(clip.Data);
            Assert.True(join <= typical, $"loop join {join}, typical step {typical}");
        }
    }

    /// <summary>
    /// Every recipe renders, to the bit, the samples its line of Snapshots/Sounds.txt names (rate, count and a hash of
    /// the samples), so a change to the recipe reader or the synthesizer that is meant to leave the sounds alone shows
    /// each sound it changes. When sounds change on purpose, write the snapshot anew and read its diff:
    ///
    ///     ELEMANCER_SNAPSHOTS=update dotnet test tests/Elemancer.Engine.Tests -c Release --filter SoundContentTests
    /// </summary>
    [Fact]
    public void EveryRecipeRendersTheSamplesOfItsSnapshot()
    {
        var lines = new List<string>();
        foreach (string file in RecipeFiles())
        {
            AudioClip clip = AudioClipLoader.FromJson(Path.GetFileNameWithoutExtension(file), File.ReadAllText(Path.Combine(SoundsFolder, file)));
            string hash = Convert.ToHexStringLower(SHA256.HashData(MemoryMarshal.AsBytes(clip.Data)));
            lines.Add($"{file} {clip.SampleRate} Hz {clip.Samples} samples {hash}");
        }

        string snapshot = SnapshotFile();
        string rendered = string.Join('\n', lines) + "\n";
        if (Environment.GetEnvironmentVariable("ELEMANCER_SNAPSHOTS") == "update")
        {
            File.WriteAllText(snapshot, rendered);
        }

        string[] kept = File.ReadAllText(snapshot).ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(kept, lines);
    }

    [Fact]
    public void EffectsArePresentAndMusicsLoop()
    {
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(SoundsFolder, "Effects"), "*.json"));
        string[] musics = Directory.GetFiles(Path.Combine(SoundsFolder, "Musics"), "*.json");
        Assert.NotEmpty(musics);
        Assert.All(musics, f => Assert.True(SynthRecipe.Parse(f, File.ReadAllText(f)).Loop, f));
    }

    /// <summary>The recipe files, relative to the sounds folder, sorted.</summary>
    static IEnumerable<string> RecipeFiles() =>
        Directory.EnumerateFiles(SoundsFolder, "*.json", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(SoundsFolder, f).Replace('\\', '/')).Order(StringComparer.Ordinal);

    static string SnapshotFile([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "Snapshots", "Sounds.txt");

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
