/*
 * Fills two clip dictionaries from their folders during Awake; outside code can read the
 * properties but not reassign them.
 */
using Elemancer.Engine.Audio;
using Elemancer.Game;

namespace Morvalen.VezaRezer;

/// <summary>The sound catalogue: every clip of "Sounds/Effects" and of "Sounds/Musics", by name.</summary>
public sealed class SoundResourcesManager : AResourcesManager
{
    public const string EffectsFolder = "Sounds/Effects";
    public const string MusicsFolder = "Sounds/Musics";

    public Dictionary<string, AudioClip> effects { get; private set; } = [];

    public Dictionary<string, AudioClip> musics { get; private set; } = [];

    protected override void Awake()
    {
        base.Awake();
        // Assigns a new dictionary rather than filling the initial empty one, so a reference taken
        // before Awake never sees these clips.
        effects = LoadDictionary<AudioClip>(EffectsFolder);
        musics = LoadDictionary<AudioClip>(MusicsFolder);
    }
}
