using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

using Elemancer.Game.Casting;
using Elemancer.Game.Combat;
using Elemancer.Game.Enemies;
using Elemancer.Game.Level;

namespace Elemancer.Game.Tests.Combat;

/// <summary>
/// The game on its first map, at home, with enemy sets of our own on that map: enemies are placed from the real
/// templates through placeholders under the map's enemies root, as maps place them.
/// </summary>
internal sealed class Arena : IDisposable
{
    public Arena(int sets = 2)
    {
        Game = new GameFixture();
        Game.Step();
        Map = Game.Game.map ?? throw new InvalidOperationException("no map");

        // The arena fights only what a test places: the level's own enemies go, its lesson for a newcomer too, and so
        // does its kill plane, so that a body thrown off the ground keeps falling where a test can see it.
        Map.teaches = false;
        foreach (Transform placed in Map.enemiesRoot!.Children.ToArray())
        {
            World.DestroyImmediate(placed.SceneObject);
        }

        foreach (PlaneKiller plane in Map.GetComponentsInChildren<PlaneKiller>())
        {
            World.DestroyImmediate(plane.SceneObject);
        }

        Map.enemiesSets = [.. Enumerable.Range(0, sets).Select(_ => new Map.EnemySet())];
        EnsureWizardHitbox();
    }

    public GameFixture Game { get; }

    public Map Map { get; }

    public Elemancer.Engine.World World => Game.World;

    public Vector3 Wizard => MVBehaviour.PLAYER!.Transform.Position;

    public List<Enemy> Set(int index) => Map.enemiesSets[index].enemySet;

    /// <summary>Places <paramref name="template"/> at <paramref name="at"/> through a placeholder of set <paramref name="set"/>; returns the enemy after its first frame.</summary>
    public T Place<T>(string template, Vector3 at, int set = 0, bool shield = false, float speed = 1.5f)
        where T : Enemy
    {
        Transform root = Map.enemiesRoot!;
        SceneObject o = World.CreateObject("Placeholder", root);
        o.Transform.Position = at;
        EnemyPlaceHolder placeholder = o.AddComponent<EnemyPlaceHolder>();
        placeholder.prefab = World.Content.Load<Template>(template);
        placeholder.set = set;
        placeholder.isShield = shield;
        placeholder.moveSpeed = speed;
        Game.Step(2);
        return root.Children.Select(c => c.SceneObject.GetComponent<T>()).OfType<T>().Last();
    }

    /// <summary>Starts the level: the map wakes the current set on its next frame.</summary>
    public void Play()
    {
        Game.Game.state = Elemancer.Game.Game.States.Playing;
        Game.Step();
    }

    /// <summary>A static trigger on the "KillEnemy" layer at <paramref name="at"/>.</summary>
    public SceneObject KillZone(Vector3 at)
    {
        SceneObject zone = World.CreateObject("KillZone");
        zone.Layer = Layers.IndexOf("KillEnemy");
        zone.Transform.Position = at;
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3, 3, 3);
        return zone;
    }

    public void PhysicsSteps(int steps) => SpellContractTests.PhysicsSteps(Game, steps);

    public void Dispose() => Game.Dispose();

    // The wizard's template brings its hitbox with the casting; until then the arena gives it one.
    void EnsureWizardHitbox()
    {
        Player wizard = MVBehaviour.PLAYER!;
        if (wizard.GetComponentInChildren<Collider>() is not null)
        {
            return;
        }

        SceneObject hitbox = World.CreateObject("Hitbox", wizard.Transform);
        hitbox.Tag = "Player";
        hitbox.Layer = Layers.IndexOf("Player");
        hitbox.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        hitbox.AddComponent<CapsuleCollider>().Radius = 0.45f;
    }
}
