namespace Elemancer.Engine.Audio;

/// <summary>Turns sound recipes from the content into clips.</summary>
public static class AudioClipLoader
{
    /// <summary>Parses and renders the recipe <paramref name="json"/> as a clip called <paramref name="name"/>.</summary>
    /// <exception cref="AudioRecipeException">The recipe is malformed; the message is "json.path: problem".</exception>
    public static AudioClip FromJson(string name, string json) => Synthesizer.Render(SynthRecipe.Parse(json), name);
}
