/*
 * Supplies the worlds, component types and lookup helper that the content tests share. World
 * builds a World on one fixture folder and registers the component types, which has to happen
 * before a template naming them is parsed. Templates then fill the components' fields, and Caster
 * clones itself in Awake so that tests can tell what was set by that moment.
 */
using System.Numerics;
using Elemancer.Engine.Audio;
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Tests.Content;

public enum Element
{
    Fire,
    Ice,
    Wind,
}

/// <summary>
/// Each value has its own bit, so several can be held at once: Burn and Shock together are 5.
/// </summary>
[Flags]
public enum Immunity
{
    None = 0,
    Burn = 1,
    Freeze = 2,
    Shock = 4,
}

public struct Falloff
{
    public float Near;
    public float Far;
}

/// <summary>A struct holding a list: each instance and each copy needs its own list.</summary>
public struct Squad
{
    public string leader;
    public List<string> members;
}

/// <summary>
/// Being a class, it would be shared if only the reference were copied; instances and copies each
/// need a new one, with its own perks list.
/// </summary>
public sealed class Stats
{
    public int hp;
    public List<string> perks = [];
    public Falloff falloff;
}

/// <summary>A component with a field of every kind content can set; it keeps a snapshot of itself as Awake saw it.</summary>
public sealed class Caster : Behaviour
{
    public float power;
    public int charges;
    public bool homing;
    public double ratio;
    public string title = "";
    public Vector2 aimOffset;
    public Vector3 offset;
    public Vector4 weights;
    public Quaternion aim;
    public Color tint;
    public Color glowTint;
    public Element element;
    public Immunity immunity;
    public List<int> combo = [];
    public float[] delays = [];
    public Falloff falloff;
    public Squad squad;
    public Stats stats = new();
    public List<Stats> history = [];
    public Template? preview;
    public TextAsset? lore;
    public AudioClip? castSound;
    public SceneObject? hand;
    public Transform? tip;
    public Glow? glow;
    public SceneObject[] targets = [];
    public List<Glow> glows = [];
    /// <summary>
    /// A delegate has no JSON form, and a template that tries to set it is rejected.
    /// </summary>
    public Action? onCast;

    /// <summary>
    /// A private field is set from content only because of this attribute. The default of -1
    /// differs from the 7 the tests expect, so a skipped field is noticed.
    /// </summary>
    [SerializeField]
    float secret = -1f;

    /// <summary>
    /// An auto-property rather than a field, so the tests also cover setting and copying
    /// properties.
    /// </summary>
    public float Range { get; set; }

    public float Secret => secret;

    public Caster? SeenInAwake { get; private set; }

    /// <summary>
    /// The clone is shallow: values and references are frozen as they are now, but lists and
    /// objects are still the live ones. A field assigned after Awake therefore differs from the
    /// snapshot, while an item added to a list shows in both.
    /// </summary>
    protected internal override void Awake() => SeenInAwake = (Caster)MemberwiseClone();
}

public sealed class Glow : Behaviour
{
    public Color color = Color.White;
    public float radius;
}

public sealed class Link : Behaviour
{
    public SceneObject? target;
    public Glow? glow;
}

public sealed class Spawner : Behaviour
{
    public Template? next;
}

/// <summary>A component naming layers and shared assets.</summary>
public sealed class Striker : Behaviour
{
    public LayerMask targetMask;
    public Engine.Rendering.Material? burnedMaterial;
    public Engine.Physics.PhysicsMaterial? surface;
}

/// <summary>Worlds on the fixture content folders, with the fixture components allowed in templates.</summary>
internal static class ContentKit
{
    /// <summary>
    /// The fixture name picks a folder below the test output directory, such as "Good" or "Bad".
    /// Each call returns a new world with its own content library.
    /// </summary>
    public static World World(string fixture = "Good")
    {
        var world = new World(new WorldOptions
        {
            Seed = 1,
            Log = new Log { WriteToConsole = false },
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", fixture),
        });
        world.Content.RegisterComponentTypes(typeof(Caster), typeof(Glow), typeof(Link), typeof(Spawner), typeof(Striker));
        return world;
    }

    /// <summary>
    /// Throws instead of returning null, so a wrong path fails at once with the path and the root's
    /// name.
    /// </summary>
    public static Transform Find(this SceneObject root, string path) => root.Transform.Find(path) ?? throw new InvalidOperationException($"no {path} under {root.Name}");
}
