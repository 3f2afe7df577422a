using System.Collections;
using System.Globalization;

using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;

using Elemancer.Game.Skins;

namespace Elemancer.Game;

/// <summary>
/// The game's catalogue: the skins and spell templates (loaded at creation), the map template of the stored
/// level (levels 1 to <see cref="_numberMaps"/> in order, later ones at random from
/// <see cref="ignoreFirstMapRandom"/> on, the choice kept until a win clears <see cref="mapLast"/>), and the
/// named templates of the scene description, made ready to instantiate over the first frames.
/// </summary>
public class ResourcesManager : AResourcesManager
{
    public Dictionary[] explosions = [];
    public Dictionary[] prefabs = [];
    public string[] powersName = [];

    /// <summary>Lowest map index the random pick may choose.</summary>
    public int ignoreFirstMapRandom;

    /// <summary>Number of map templates "Maps/Map0" ... in the resource folders.</summary>
#pragma warning disable IDE0044, CS0649 // Set by the scene description, which cannot write a read-only field.
    [SerializeField]
    int _numberMaps;
#pragma warning restore IDE0044, CS0649

    Template?[] _maps = [];

    /// <summary>Spell templates, one per entry of <see cref="powersName"/>, in the same order (null where missing).</summary>
    public Template?[] powers { get; private set; } = [];

    public Skin[] skins { get; private set; } = [];

    /// <summary>The map template chosen for the current level; cleared on a win.</summary>
    public Template? mapLast { get; set; }

    /// <summary>Number of map templates the catalogue plays.</summary>
    public int numberMaps => _numberMaps;

    protected override void Awake()
    {
        base.Awake();
        _maps = new Template?[Math.Max(0, _numberMaps)];
        skins = LoadIterator<Skin>("Skins/Skin", 0);
        powers = new Template?[powersName.Length];
        for (int i = 0; i < powersName.Length; i++)
        {
            powers[i] = Load<Template>("Powers/Spell_" + powersName[i]);
        }
    }

    protected override void Start() => StartRoutine(PrepareAhead());

    /// <summary>
    /// Pays ahead, one template a frame from the second frame on, what the first instance of each spell, explosion
    /// and named template would pay (see <see cref="Template.Prepare"/>), so that no landing pays it; the start
    /// screen lasts longer than the list.
    /// </summary>
    IEnumerator PrepareAhead()
    {
        // Begun by Start, the routine is resumed once more in the same frame.
        yield return null;
        foreach (Template? template in powers.Concat(explosions.Select(d => d.element)).Concat(prefabs.Select(d => d.element)))
        {
            yield return null;
            template?.Prepare();
        }
    }

    /// <summary>The map template of the stored level (see the class summary).</summary>
    public Template? GetMap()
    {
        if (mapLast is not null)
        {
            return mapLast;
        }

        if (_maps.Length == 0)
        {
            return null;
        }

        int level = (DATAMANAGER?.GetLevel() ?? DataManager.DEFAULT_LEVEL) - 1;
        int i = level >= 0 && level < _maps.Length
            ? level
            : World.Random.Next(Math.Clamp(ignoreFirstMapRandom, 0, _maps.Length - 1), _maps.Length);
        _maps[i] ??= Load<Template>("Maps/Map" + i.ToString(CultureInfo.InvariantCulture));
        mapLast = _maps[i];
        return mapLast;
    }

    /// <summary>The spell template "Spell_" + <paramref name="powerName"/>; null, with a log line, when there is none.</summary>
    public Template? GetPower(string powerName)
    {
        string name = "Spell_" + powerName;
        foreach (Template? power in powers)
        {
            if (power is not null && power.Path[(power.Path.LastIndexOf('/') + 1)..] == name)
            {
                return power;
            }
        }

        World.Log.Warning("Power null " + Log.Quote(name));
        return null;
    }

    public Template? GetPrefab(string name) => Find(prefabs, name);

    public Template? GetExplosion(string name) => Find(explosions, name);

    /// <summary>The selected skin; the first skin when the stored name matches none.</summary>
    public Skin? GetSkin()
    {
        string selected = DATAMANAGER?.GetSkin() ?? "";
        return Array.Find(skins, s => s.name == selected) ?? skins.FirstOrDefault();
    }

    /// <summary>The first locked skin in catalogue order, or null.</summary>
    public Skin? GetSkinFirstLock() => Array.Find(skins, s => DATAMANAGER?.IsUnlockSkin(s.name) == false);

    /// <summary>A locked skin picked at random, or null when all are unlocked.</summary>
    public Skin? GetSkinRandomLock()
    {
        Skin[] locked = Array.FindAll(skins, s => DATAMANAGER?.IsUnlockSkin(s.name) == false);
        return locked.Length == 0 ? null : locked[World.Random.Next(locked.Length)];
    }

    static Template? Find(Dictionary[] list, string name) => Array.Find(list, d => d.name == name)?.element;
}
