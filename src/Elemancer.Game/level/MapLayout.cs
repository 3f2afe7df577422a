using System.Globalization;
using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

using Elemancer.Game.Allies;
using Elemancer.Game.Enemies;
using Elemancer.Game.Util;

namespace Elemancer.Game.Level;

/// <summary>
/// A map laid out but never started: its template built under an inactive holder, so no behaviour of it wakes, and
/// read as play would meet it. The ground is every solid collider on the "Ground" layer (the slabs, a bridge's
/// footing, a slope or a step that carries one); solid decor is every other solid collider (triggers such as the kill
/// plane and the lava pits are neither). What stands in the map are the checkpoints (the children of "Checkpoints")
/// and the placeholders: enemies, hostages, spawners. <see cref="Problems"/> is the content check of a map's layout;
/// the map picture draws the same facts.
/// </summary>
public sealed class MapLayout : IDisposable
{
    /// <summary>How far above or below the ground's surface a checkpoint or a placeholder may stand.</summary>
    public const float StandTolerance = 0.25f;

    /// <summary>The most the ground under the wizard's walk may rise or drop from one point of it to the next: one step.</summary>
    public const float StepHeight = 0.5f;

    /// <summary>Distance between the points of a walk that are checked.</summary>
    const float WalkSample = 0.25f;

    /// <summary>Height of a standing body's middle above its feet, where solid decor is looked for.</summary>
    const float BodyHeight = 0.5f;

    /// <summary>How far above a surface the ground must be open for the surface to be stood on.</summary>
    const float Clearance = 0.05f;

    /// <summary>Where the downward rays that find the ground start: above anything a map may place.</summary>
    const float Sky = 2000f;

    static readonly int GroundLayer = Layers.IndexOf("Ground");

    readonly World _world;
    readonly SceneObject _holder;

    MapLayout(World world, Template map)
    {
        _world = world;
        Template = map;
        _holder = world.CreateObject("MapLayout");
        _holder.SetActive(false);
        Root = world.Instantiate(map, _holder.Transform);
        var ground = new List<ColliderProbe>();
        var solid = new List<ColliderProbe>();
        foreach (Collider collider in Root.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (collider.IsTrigger || !collider.Enabled || !Plays(collider.SceneObject) || StandsIn(collider.SceneObject) is not null)
            {
                continue;
            }

            (collider.SceneObject.Layer == GroundLayer ? ground : solid).Add(new ColliderProbe(collider));
        }

        Ground = ground;
        Solid = solid;
        Map? component = Root.GetComponent<Map>();
        Transform? checkpoints = component?.checkpointRoot ?? Root.GetChildSceneObjectByNameRec("Checkpoints", assert: false)?.Transform;
        Checkpoints = checkpoints is null ? [] : [.. checkpoints.Children];
        Placeholders = [.. Root.GetComponentsInChildren<Transform>(includeInactive: true)
            .Select(t => t.SceneObject)
            .Where(o => IsPlaceholder(o) && Plays(o))];
        Transform? enemies = component?.enemiesRoot ?? Root.GetChildSceneObjectByNameRec("Enemies", assert: false)?.Transform;
        Sets = enemies is null ? 0 : enemies.Children.Aggregate(0, (most, c) => c.SceneObject.GetComponent<EnemyPlaceHolder>() is { } p ? Math.Max(most, p.set + 1) : most);
    }

    /// <summary>The map's template.</summary>
    public Template Template { get; }

    /// <summary>The map's root object, built and asleep.</summary>
    public SceneObject Root { get; }

    /// <summary>What can be stood on.</summary>
    public IReadOnlyList<ColliderProbe> Ground { get; }

    /// <summary>Solid decor: what nothing may stand inside.</summary>
    public IReadOnlyList<ColliderProbe> Solid { get; }

    /// <summary>The checkpoints in order: checkpoint i is where the wizard fights set i.</summary>
    public IReadOnlyList<Transform> Checkpoints { get; }

    /// <summary>The objects that place an enemy, stand as a hostage or spawn during play.</summary>
    public IReadOnlyList<SceneObject> Placeholders { get; }

    /// <summary>The number of enemy sets, as the map counts them.</summary>
    public int Sets { get; }

    /// <summary>The layout of <paramref name="map"/> in <paramref name="world"/>; disposing it takes it out again.</summary>
    public static MapLayout Build(World world, Template map) => new(world, map);

    /// <summary>What keeps the map of <paramref name="map"/> from being played as laid out; none when it plays.</summary>
    public static IReadOnlyList<ContentError> Problems(World world, Template map)
    {
        using MapLayout layout = Build(world, map);
        return [.. layout.Faults().Select(f => f.Error)];
    }

    public void Dispose() => _world.DestroyImmediate(_holder);

    /// <summary>
    /// The heights of the ground's open top surfaces over the point (x, z), lowest first: a slab's top under a step or
    /// a hill is covered, not open. Empty over a gap.
    /// </summary>
    public IReadOnlyList<float> SurfacesAt(float x, float z)
    {
        var heights = new List<float>();
        foreach (ColliderProbe probe in Ground)
        {
            if (probe.Raycast(new Vector3(x, Sky, z), -Vector3.UnitY, out float distance)
                && !Ground.Any(p => p.Contains(new Vector3(x, Sky - distance + Clearance, z))))
            {
                heights.Add(Sky - distance);
            }
        }

        heights.Sort();
        return heights;
    }

    /// <summary>The solid decor that <paramref name="point"/> lies inside, or null.</summary>
    ColliderProbe? SolidAt(Vector3 point) => Solid.FirstOrDefault(p => p.Contains(point));

    /// <summary>What keeps the map from being played as laid out, each with the checkpoint or placeholder it is about.</summary>
    public IReadOnlyList<MapFault> Faults()
    {
        var faults = new List<MapFault>();
        bool previousStands = false;
        for (int i = 0; i < Checkpoints.Count; i++)
        {
            SceneObject checkpoint = Checkpoints[i].SceneObject;
            string? stands = Standing(checkpoint.Transform.Position);
            string? walk = i > 0 && previousStands ? Walk(Checkpoints[i - 1].Position, Checkpoints[i].Position) : null;
            string? fault = stands
                ?? (walk is null ? null : $"cannot be reached: the wizard's walk to it from {Describe(Checkpoints[i - 1].SceneObject)} {walk}")
                ?? (i >= Sets ? $"is never reached: the map has {Sets} enemy set(s), and the level is won when the last is wiped out" : null);
            previousStands = stands is null;
            if (fault is not null)
            {
                faults.Add(new MapFault(checkpoint, Error(checkpoint, $"checkpoint {i} {Describe(checkpoint)} {fault}")));
            }
        }

        foreach (SceneObject placeholder in Placeholders)
        {
            if (Standing(placeholder.Transform.Position) is { } fault)
            {
                faults.Add(new MapFault(placeholder, Error(placeholder, $"{Describe(placeholder)} {fault}")));
            }
        }

        return faults;
    }

    /// <summary>Why something standing at <paramref name="feet"/> does not stand on the ground, or null when it does.</summary>
    string? Standing(Vector3 feet)
    {
        IReadOnlyList<float> surfaces = SurfacesAt(feet.X, feet.Z);
        if (!surfaces.Any(h => MathF.Abs(h - feet.Y) <= StandTolerance))
        {
            ColliderProbe? inside = Ground.FirstOrDefault(p => p.Contains(feet + (Vector3.UnitY * StandTolerance)));
            return inside is not null ? $"stands at {Format(feet)} inside the ground of {Describe(inside.Collider.SceneObject)}"
                : surfaces.LastOrDefault(h => h < feet.Y, float.NaN) is var below && !float.IsNaN(below)
                    ? $"stands at {Format(feet)}, {Number(feet.Y - below)} above the ground"
                    : $"stands at {Format(feet)} with no ground under it";
        }

        return SolidAt(feet + (Vector3.UnitY * BodyHeight)) is { } solid ? $"stands at {Format(feet)} inside {Describe(solid.Collider.SceneObject)}" : null;
    }

    /// <summary>
    /// Where the wizard's walk from <paramref name="from"/> to <paramref name="to"/> leaves the ground, or null when it keeps
    /// to it. As in play, the walk goes straight over the plan and stands on the highest ground under it (up to
    /// <see cref="Map.GroundSearchAbove"/> over its higher end), rising or dropping at most a step between two points a
    /// sample apart.
    /// </summary>
    string? Walk(Vector3 from, Vector3 to)
    {
        float top = Math.Max(from.Y, to.Y) + Map.GroundSearchAbove;
        int steps = Math.Max(1, (int)MathF.Ceiling(new Vector2(to.X - from.X, to.Z - from.Z).Length() / WalkSample));
        float height = from.Y;
        for (int s = 1; s < steps; s++)
        {
            Vector3 at = Vector3.Lerp(from, to, s / (float)steps);
            float[] under = [.. SurfacesAt(at.X, at.Z).Where(h => h <= top)];
            if (under.Length == 0)
            {
                return $"crosses a gap at {Format(at)}: no ground under it";
            }

            at.Y = under[^1];
            if (MathF.Abs(at.Y - height) > StepHeight)
            {
                return at.Y > height
                    ? $"climbs {Number(at.Y - height)} at once at {Format(at)}, more than a step"
                    : $"drops {Number(height - at.Y)} at once at {Format(at)}, more than a step";
            }

            if (SolidAt(at + (Vector3.UnitY * BodyHeight)) is { } solid)
            {
                return $"runs into {Describe(solid.Collider.SceneObject)} at {Format(at)}";
            }

            height = at.Y;
        }

        return MathF.Abs(to.Y - height) > StepHeight ? $"arrives {Number(MathF.Abs(to.Y - height))} off the checkpoint's height" : null;
    }

    ContentError Error(SceneObject obj, string problem) => new(Template.File, JsonPath(obj), problem);

    /// <summary>Whether the object takes part in play: it and every object above it up to the map's root are active.</summary>
    public bool Plays(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t is not null && t != _holder.Transform; t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The placeholder <paramref name="obj"/> belongs to (its own body is no decor), or null.</summary>
    public SceneObject? StandsIn(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t is not null && t != Root.Transform; t = t.Parent)
        {
            if (IsPlaceholder(t.SceneObject))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    /// <summary>Whether the object places an enemy, stands as a hostage or spawns during play.</summary>
    static bool IsPlaceholder(SceneObject obj) =>
        obj.GetComponent<EnemyPlaceHolder>() is not null || obj.GetComponent<Ally>() is not null || obj.GetComponent<HittableComponentSpawner>() is not null;

    /// <summary>"'Checkpoint1' (Checkpoints/Checkpoint1)": the object's name and its place under the map's root.</summary>
    string Describe(SceneObject obj)
    {
        var names = new List<string>();
        for (Transform? t = obj.Transform; t is not null && t != Root.Transform; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return $"'{obj.Name}' ({string.Join('/', names)})";
    }

    /// <summary>The object's place in the map file as a JSON path ("children[2].children[1]"), counted through the children.</summary>
    string JsonPath(SceneObject obj)
    {
        var steps = new List<string>();
        for (Transform t = obj.Transform; t != Root.Transform && t.Parent is { } parent; t = parent)
        {
            steps.Add($"children[{IndexIn(parent, t)}]");
        }

        steps.Reverse();
        return steps.Count == 0 ? "$" : string.Join('.', steps);
    }

    static int IndexIn(Transform parent, Transform child)
    {
        for (int i = 0; i < parent.Children.Count; i++)
        {
            if (parent.Children[i] == child)
            {
                return i;
            }
        }

        return -1;
    }

    static string Format(Vector3 p) => $"({Number(p.X)}, {Number(p.Y)}, {Number(p.Z)})";

    static string Number(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}

/// <summary>One fault of a map's layout: the checkpoint or placeholder it is about, and the content error that names it.</summary>
public sealed record MapFault(SceneObject Object, ContentError Error);
