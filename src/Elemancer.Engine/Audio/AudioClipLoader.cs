using System.Collections.Concurrent;
using Elemancer.Engine.Content;

namespace Elemancer.Engine.Audio;

/// <summary>Turns sound recipes from the content into clips.</summary>
public static class AudioClipLoader
{
    // Clips are immutable, so every world of the process shares the render of a recipe: a restart or a
    // second world costs no synthesis. The key is the whole recipe, so edited content renders afresh.
    static readonly ConcurrentDictionary<(string Name, string Json), Lazy<AudioClip>> Rendered = new();

    /// <summary>Forgets every render, so that the next loads synthesize afresh (for measuring a cold start).</summary>
    internal static void ForgetRendered() => Rendered.Clear();

    /// <summary>
    /// Parses and renders the recipe <paramref name="json"/> of the resource <paramref name="path"/> ("Sounds/Effects/Boom")
    /// as a clip called by the last part of the path, or takes the clip <paramref name="cache"/> kept of it.
    /// </summary>
    /// <exception cref="ContentException">The recipe is malformed; every problem is listed, naming the file and the JSON path.</exception>
    public static AudioClip FromJson(string path, string json, SoundCache? cache = null)
    {
        string name = path[(path.LastIndexOf('/') + 1)..];
        Lazy<AudioClip> clip = Rendered.GetOrAdd(
            (name, json),
            static (key, made) => new Lazy<AudioClip>(() =>
                made.Cache?.Find(key.Name, key.Json) ?? Synthesizer.Render(SynthRecipe.Parse(made.File, key.Json), key.Name)),
            (File: path + ".json", Cache: cache));
        try
        {
            return clip.Value;
        }
        catch
        {
            // A bad recipe is not cached, so it reports its error again on the next load.
            Rendered.TryRemove(new KeyValuePair<(string, string), Lazy<AudioClip>>((name, json), clip));
            throw;
        }
    }
}
