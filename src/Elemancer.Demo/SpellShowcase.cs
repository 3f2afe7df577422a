using System.Collections;
using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Timing;

using Elemancer.Game;
using Elemancer.Game.Casting;
using Elemancer.Game.Enemies;
using Elemancer.Game.Level;
using Elemancer.Game.Spells;
using Elemancer.Game.Util;

using States = Elemancer.Game.Game.States;

namespace Elemancer.Demo;

/// <summary>
/// Casts spells one after another at a fresh group of enemies lined up in front of the wizard, each placed where its
/// action places it, with its preview shown first, while the wizard sweeps slowly left and right: every spell's look
/// on screen in turn, for checking the content by eye (the "--scene Scenes/SpellShowcase" of the desktop program).
/// </summary>
public sealed class SpellShowcase : MVBehaviour
{
    /// <summary>The power names, cast in this order.</summary>
    public string[] powers = [];

    /// <summary>Powers placed at the aim point; the others land at the wizard.</summary>
    public string[] atAim = ["Golem"];

    /// <summary>Seconds given to each spell, from its preview on.</summary>
    public float interval = 7f;

    public Template? enemy;

    /// <summary>The group: rows of enemies, the first this far from the wizard.</summary>
    public int rows = 2;

    public int perRow = 4;

    public float distance = 12f;

    public float spacing = 2.2f;

    /// <summary>Degrees the wizard sweeps either way while a spell acts, and the seconds of one sweep.</summary>
    public float sweep = 18f;

    public float sweepTime = 3f;

    float _baseYaw;
    double _sweepStart = double.NaN;

    protected override void Start() => StartRoutine(Run());

    protected override void Update()
    {
        if (double.IsNaN(_sweepStart) || PLAYER is not { } wizard)
        {
            return;
        }

        float phase = (float)((Time.Time - _sweepStart) / sweepTime * MathF.Tau);
        Vector3 e = wizard.Transform.EulerAngles;
        wizard.Transform.EulerAngles = e with { Y = _baseYaw + (sweep * MathF.Sin(phase)) };
    }

    IEnumerator Run()
    {
        // The map is made when the game enters its home state, on its first frame.
        yield return null;
        if (GAME?.map is not { enemiesRoot: { } root } map || PLAYER is not { } wizard || RESOURCESMANAGER is not { } catalogue)
        {
            World.Log.Error("SpellShowcase: no map with an enemies root, no wizard or no catalogue");
            yield break;
        }

        // Set 0 holds one still enemy far behind the wizard, so the level never ends; the groups are set 1, woken here.
        map.enemiesSets = [new Map.EnemySet(), new Map.EnemySet()];
        _baseYaw = wizard.Transform.EulerAngles.Y;
        Place(root, wizard.Transform.Position - (30f * Directions.Flat(wizard.Transform.Forward, Vector3.UnitZ)), 0, 0f);
        foreach (string power in powers)
        {
            _sweepStart = double.NaN;
            wizard.Transform.EulerAngles = wizard.Transform.EulerAngles with { Y = _baseYaw };
            PlaceGroup(root, map, wizard);
            yield return null;
            GAME.state = States.Playing;
            foreach (Enemy e in map.enemiesSets[1].enemySet)
            {
                e.Activate();
            }

            if (catalogue.GetPower(power) is not { } template)
            {
                continue;
            }

            SceneObject? preview = null;
            if (catalogue.Load<Spell>(template.Path)?.previewObject is { } previewTemplate)
            {
                Vector3 aim = Aim(wizard);
                preview = World.Instantiate(previewTemplate, aim + new Vector3(0f, 0.3f, 0f), Directions.Upright(wizard.Transform), GAME.trash);
            }

            yield return Wait.Seconds(Player.SPAWN_DELAY);
            if (preview is not null)
            {
                Destroy(preview);
            }

            wizard.SpawnEffect(template, Array.IndexOf(atAim, power) >= 0 ? Aim(wizard) : wizard.Transform.Position);
            _sweepStart = Time.Time;
            yield return Wait.Seconds(interval - Player.SPAWN_DELAY);
        }
    }

    void PlaceGroup(Transform root, Map map, Player wizard)
    {
        foreach (Enemy old in map.enemiesSets[1].enemySet)
        {
            Destroy(old.SceneObject);
        }

        map.enemiesSets[1].enemySet.Clear();
        Vector3 forward = Directions.Flat(wizard.Transform.Forward, Vector3.UnitZ);
        Vector3 right = Vector3.Cross(Vector3.UnitY, forward);
        for (int row = 0; row < rows; row++)
        {
            for (int i = 0; i < perRow; i++)
            {
                Vector3 at = wizard.Transform.Position + (forward * (distance + (row * spacing * 1.5f))) + (right * ((i - ((perRow - 1) / 2f)) * spacing));
                Place(root, at, 1, 0.3f);
            }
        }
    }

    void Place(Transform root, Vector3 at, int set, float speed)
    {
        SceneObject o = World.CreateObject("Placeholder", root);
        o.Transform.Position = at;
        EnemyPlaceHolder placeholder = o.AddComponent<EnemyPlaceHolder>();
        placeholder.prefab = enemy;
        placeholder.set = set;
        placeholder.moveSpeed = speed;
    }

    static Vector3 Aim(Player wizard) => wizard.targeter?.ContainerWorldSpace?.Transform.Position ?? wizard.Transform.Position;
}
