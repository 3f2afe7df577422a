using Elemancer.Engine.Audio;
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Elemancer.Game;

namespace Morvalen.VezaRezer;

/// <summary>
/// The sound catalogue: every clip of "Sounds/Effects", loaded when it is made, and the pieces of "Sounds/Musics",
/// each loaded when it is first asked for: a piece runs for minutes, and the first frame needs one of them at most
/// (the others are made meanwhile, beside the game, by the content's sounds made ahead).
/// </summary>
public sealed class SoundResourcesManager : AResourcesManager
{
    public const string EffectsFolder = "Sounds/Effects";
    public const string MusicsFolder = "Sounds/Musics";

    public Dictionary<string, AudioClip> effects { get; private set; } = [];

    /// <summary>The pieces asked for so far, by name.</summary>
    public Dictionary<string, AudioClip> musics { get; } = [];

    protected override void Awake()
    {
        base.Awake();
        effects = LoadDictionary<AudioClip>(EffectsFolder);
    }

    /// <summary>The piece of music <paramref name="name"/>, loaded on first use; null when there is none (or it cannot be loaded, with an error line).</summary>
    public AudioClip? Music(string name)
    {
        if (musics.TryGetValue(name, out AudioClip? clip))
        {
            return clip;
        }

        try
        {
            if (!name.Contains('/', StringComparison.Ordinal) && World.Content.TryLoad(MusicsFolder + "/" + name, out clip))
            {
                musics[name] = clip;
            }
        }
        catch (ContentException e)
        {
            World.Log.Error($"[VezaRezer - Ressource Loader] {Log.Quote(MusicsFolder + "/" + name)}: {e.Message}");
        }

        return clip;
    }
}
