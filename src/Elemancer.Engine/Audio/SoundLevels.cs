using Elemancer.Engine.Content;

namespace Elemancer.Engine.Audio;

/// <summary>
/// The loudness of every sound of the content, side by side: a clip far louder or quieter than the rest of the
/// set (more than <see cref="MostApart"/> dB from the set's median) is a content problem, as a sound a player
/// cannot hear beside the others, or one that drowns them, would be.
/// </summary>
public static class SoundLevels
{
    /// <summary>How far, in dB, a clip's loudness may lie from the median of the set.</summary>
    public const float MostApart = 6;

    /// <summary>One sound: its resource path, its file and its <see cref="Loudness"/> in dB.</summary>
    public sealed record Level(string Path, string File, float Loudness);

    /// <summary>Every sound under "Sounds/" that loads, by path; sounds that do not load are left to their own errors.</summary>
    public static IReadOnlyList<Level> Measure(ContentLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var levels = new List<Level>();
        foreach (string path in library.Index.Paths)
        {
            if (!path.StartsWith("Sounds/", StringComparison.Ordinal) || library.FileFor(typeof(AudioClip), path) is not { } file)
            {
                continue;
            }

            try
            {
                AudioClip clip = library.Load<AudioClip>(path);
                levels.Add(new Level(path, file, Loudness.Of(clip.Data, clip.SampleRate)));
            }
            catch (ContentException)
            {
            }
        }

        return levels;
    }

    /// <summary>The median loudness of <paramref name="levels"/>; <see cref="Loudness.Silence"/> for none.</summary>
    public static float Median(IReadOnlyList<Level> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        float[] sorted = [.. levels.Select(l => l.Loudness).Order()];
        return sorted.Length == 0 ? Loudness.Silence
            : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2]
            : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>A problem for each clip more than <see cref="MostApart"/> dB from the median of <paramref name="levels"/>.</summary>
    public static IReadOnlyList<ContentError> Problems(IReadOnlyList<Level> levels)
    {
        float median = Median(levels);
        return [.. levels
            .Where(l => Math.Abs(l.Loudness - median) > MostApart)
            .Select(l => new ContentError(l.File, "$", $"sounds at {l.Loudness:0.0} dB, {(l.Loudness > median ? "louder" : "quieter")} than the other sounds' median of {median:0.0} dB by more than {MostApart:0} dB: change its gain"))];
    }

    /// <summary>The table <c>--validate-content</c> prints: each clip's loudness and its distance from the median.</summary>
    public static IEnumerable<string> Table(IReadOnlyList<Level> levels)
    {
        float median = Median(levels);
        yield return $"sound loudness (dB; median {median:0.0}, each within {MostApart:0} dB of it):";
        foreach (Level l in levels)
        {
            yield return $"  {l.Path,-36} {l.Loudness,6:0.0} {l.Loudness - median,+6:+0.0;-0.0;0.0}";
        }
    }
}
