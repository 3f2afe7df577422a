using System.Numerics;

using Elemancer.Engine.Tweening;

using Elemancer.Game.Allies;
using Elemancer.Game.Casting;
using Elemancer.Game.Enemies;
using Elemancer.Game.Level;
using Elemancer.Game.Util;

namespace Elemancer.Game.Menus;

/// <summary>
/// Tells the player about a danger, or a new element, the first time they meet it, once per profile (kept in the store
/// under <see cref="KEY"/> and the danger's name): the first hostage is marked and named before the wave it stands in
/// wakes, which waits <see cref="readSeconds"/> for it; a new kind of enemy is named as its wave wakes; a newly usable
/// element suggests a pair with it as its first level begins. The play screen shows <see cref="caption"/>.
/// </summary>
public class Warnings : MVBehaviour
{
    /// <summary>The store keys are this followed by the danger's name.</summary>
    public const string KEY = "WARNED_";

    /// <summary>Seconds a hostage's wave waits after the warning, for it to be read.</summary>
    public float readSeconds = 3f;

    /// <summary>Seconds a caption stays.</summary>
    public float captionSeconds = 3f;

    /// <summary>How near the enemies of a wave a hostage stands to be in that wave.</summary>
    public float hostageReach = 20f;

    public string hostage = "Don't hit the hostage!";
    public string shields = "Shields: the first hit only breaks the shield";
    public string riders = "Riders: fast, stop them early";
    public string splitters = "Splitters: each one splits in two";
    public string casters = "Casters: their spell speeds the others up";
    public string summoners = "Summoners: they call more enemies, strike them first";

    /// <summary>The elements that are locked at first, with the element a first try pairs them with.</summary>
    static readonly (Player.Type Element, Player.Type With)[] NewElements =
        [(Player.Type.ICE, Player.Type.FIRE), (Player.Type.POISON, Player.Type.FIRE), (Player.Type.WIND, Player.Type.LIGHTNING)];

    double _until = double.NegativeInfinity;
    string? _caption;

    /// <summary>The warning being shown, or null.</summary>
    public string? caption => Time.Time < _until ? _caption : null;

    /// <summary>
    /// Called as a wave is about to wake: names what is new in it and returns how many seconds the wave should wait
    /// before it wakes (0 for none).
    /// </summary>
    public float BeforeWaking(Map map, IReadOnlyList<Enemy> wave)
    {
        if (wave.Count == 0)
        {
            return 0f;
        }

        if (!Warned("HOSTAGE") && HostageOf(map, wave) is { } hostageNear)
        {
            Mark(hostageNear);
            Show("HOSTAGE", hostage);
            return readSeconds;
        }

        (string Name, string Text, Func<Enemy, bool> Is)[] kinds =
        [
            ("SUMMONER", summoners, e => e is Invocator),
            ("CASTER", casters, e => e is EnemyWizard),
            ("RIDER", riders, e => e is EnemyCavalry),
            ("SPLITTER", splitters, e => e is EnemySplit),
            ("SHIELD", shields, e => e.isShield),
        ];
        foreach ((string name, string text, Func<Enemy, bool> isKind) in kinds)
        {
            if (!Warned(name) && wave.Any(isKind))
            {
                Show(name, text);
                break;
            }
        }

        return 0f;
    }

    /// <summary>Called as play begins: suggests a pair with an element usable for the first time.</summary>
    public void OnPlay(IEnumerable<ActionHands?> buttons)
    {
        foreach ((Player.Type element, Player.Type with) in NewElements)
        {
            string name = "ELEMENT" + (int)element;
            int level = DATAMANAGER?.GetLevel() ?? DataManager.DEFAULT_LEVEL;
            if (!Warned(name) && buttons.Any(b => b is not null && b.actionType == element && b.UsableAt(level)))
            {
                string e = SpellTable.ElementName(element);
                Show(name, "New: " + e + ". Try " + e + " + " + SpellTable.ElementName(with));
                return;
            }
        }
    }

    bool Warned(string name) => DATAMANAGER?.GetBool(KEY + name) == true;

    void Show(string name, string text)
    {
        DATAMANAGER?.SetBool(KEY + name, true);
        _caption = text;
        _until = Time.Time + captionSeconds;
    }

    Ally? HostageOf(Map map, IReadOnlyList<Enemy> wave)
    {
        Vector3 centre = Vector3.Zero;
        foreach (Enemy enemy in wave)
        {
            centre += enemy.Transform.Position / wave.Count;
        }

        return map.GetComponentsInChildren<Ally>().FirstOrDefault(a => !a.isDead && Vector3.Distance(a.Transform.Position, centre) <= hostageReach);
    }

    /// <summary>Makes the hostage's cry for help pulse while the warning is read.</summary>
    void Mark(Ally hostageNear)
    {
        if (hostageNear.SceneObject.GetChildSceneObjectByNameRec("Help", assert: false) is { } sign)
        {
            // Six half-pulses: it ends at its own size.
            sign.Transform.ScaleTo(sign.Transform.LocalScale * 1.8f, readSeconds / 6f).SetEase(Ease.InOutSine).SetLoops(6, LoopType.Yoyo);
        }
    }
}
