using System.Numerics;
using System.Runtime.InteropServices;

using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Rendering;

/// <summary>
/// A strip through <see cref="Positions"/>, its width and colour running from the start values at the first point to the
/// end values at the last. Positions are in world space, or in the object's space when <see cref="UseWorldSpace"/> is off;
/// the host reads <see cref="WorldPositions"/>, brought up to date each frame.
/// </summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] _world = [];
    int _worldCount;

    /// <summary>The points the strip runs through, in order.</summary>
    public List<Vector3> Positions { get; set; } = [];

    /// <summary>Whether <see cref="Positions"/> are in world space; off, they are in the object's space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Width at the first point, in world units.</summary>
    public float StartWidth { get; set; } = 0.1f;

    /// <summary>Width at the last point, in world units.</summary>
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Colour at the first point.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the last point.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Drawn in its colours, ignoring lights.</summary>
    public bool Unlit { get; set; } = true;

    /// <summary>Added to what lies behind instead of covering it (beams, lightning).</summary>
    public bool Additive { get; set; }

    /// <summary>How many points the strip has.</summary>
    public int PositionCount => Positions.Count;

    /// <summary>Sets point <paramref name="index"/>, adding points up to it if needed.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        while (Positions.Count <= index)
        {
            Positions.Add(position);
        }

        Positions[index] = position;
    }

    /// <summary>The points in world space as of the last engine frame.</summary>
    public ReadOnlySpan<Vector3> WorldPositions => _world.AsSpan(0, _worldCount);

    /// <summary>The width a fraction <paramref name="t"/> (0..1) of the way along the strip.</summary>
    public float WidthAt(float t) => Mathx.Lerp(StartWidth, EndWidth, t);

    /// <summary>The colour a fraction <paramref name="t"/> (0..1) of the way along the strip.</summary>
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    /// <summary>The box around the world points, widened by half the larger width.</summary>
    public override Bounds Bounds
    {
        get
        {
            ReadOnlySpan<Vector3> points = WorldPositions;
            if (points.Length == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            Vector3 min = points[0];
            Vector3 max = points[0];
            foreach (Vector3 p in points)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            var half = new Vector3(MathF.Max(StartWidth, EndWidth) * 0.5f);
            return Bounds.FromMinMax(min - half, max + half);
        }
    }

    internal void Refresh()
    {
        _worldCount = Positions.Count;
        if (_world.Length < _worldCount)
        {
            Array.Resize(ref _world, Math.Max(_worldCount, _world.Length * 2));
        }

        ReadOnlySpan<Vector3> source = CollectionsMarshal.AsSpan(Positions);
        if (UseWorldSpace)
        {
            source.CopyTo(_world);
            return;
        }

        Matrix4x4 toWorld = Transform.LocalToWorld;
        for (int i = 0; i < source.Length; i++)
        {
            _world[i] = Vector3.Transform(source[i], toWorld);
        }
    }

    /// <summary>Joins the renderers the host draws.</summary>
    protected internal override void OnEnable() => World.Rendering.Add(this);

    /// <summary>Leaves the renderers the host draws.</summary>
    protected internal override void OnDisable() => World.Rendering.Remove(this);
}
