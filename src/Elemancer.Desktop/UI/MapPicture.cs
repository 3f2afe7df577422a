using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;
using Elemancer.Game;
using Elemancer.Game.Enemies;
using Elemancer.Game.Level;

using Raylib_cs;

using Color = Elemancer.Engine.Color;
using Transform = Elemancer.Engine.Scenes.Transform;

namespace Elemancer.Desktop.UI;

/// <summary>
/// A map seen from straight above (--map-picture), painted on the CPU without a window: every shape of its terrain
/// and decor as its outline on the ground in its material's colour, the higher drawn over the lower and lighter; over
/// them the wizard's walk from checkpoint to checkpoint (yellow, each checkpoint a white ring with its number), each
/// enemy where it stands in the colour of its kind (a blue ring for a shield) with a thin line to the checkpoint of
/// its set, the hostages (white), the spawners (squares), and a red cross on whatever the content check refuses.
/// North (+z) is up and one unit is <see cref="PixelsPerUnit"/> pixels, so pictures of two maps compare in size.
/// </summary>
internal static class MapPicture
{
    public const float PixelsPerUnit = 8f;

    /// <summary>Ground shown around the map's own, in units.</summary>
    const float Margin = 3f;

    static readonly Vector4 Void = new(0.08f, 0.09f, 0.12f, 1f);
    static readonly Vector4 Outline = new(0.05f, 0.05f, 0.07f, 0.85f);
    static readonly Vector4 Walk = new(1f, 0.84f, 0.2f, 1f);
    static readonly Vector4 Fault = new(1f, 0.1f, 0.1f, 1f);
    static readonly Vector4 Shield = new(0.35f, 0.65f, 1f, 1f);

    /// <summary>Draws <see cref="CommandLine.MapPath"/> into <see cref="CommandLine.ImagePath"/>; the exit code (1 when the map cannot be loaded or the picture saved).</summary>
    public static int Save(CommandLine options, TextWriter output, TextWriter errors)
    {
        var world = new World(new WorldOptions
        {
            Seed = 1,
            Log = new Log { WriteToConsole = false },
            ContentRoot = options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        world.Content.RegisterComponentAssembly(typeof(GameBoot).Assembly);
        try
        {
            using MapLayout layout = MapLayout.Build(world, world.Content.Load<Template>(options.MapPath!));
            IReadOnlyList<MapFault> faults = layout.Faults();
            foreach (MapFault fault in faults)
            {
                errors.WriteLine(fault.Error);
            }

            Canvas32 canvas = Paint(layout, faults);
            if (!Export(canvas, options.ImagePath!))
            {
                errors.WriteLine($"Elemancer: could not save a picture to {options.ImagePath}");
                return 1;
            }

            output.WriteLine($"{options.MapPath}: {canvas.Width} x {canvas.Height} picture in {options.ImagePath}{(faults.Count == 0 ? "" : $", {faults.Count} fault(s) marked")}");
            return 0;
        }
        catch (ContentException e)
        {
            errors.WriteLine($"Elemancer: {options.MapPath} cannot be drawn: {e.Message}");
            return 1;
        }
        finally
        {
            world.Shutdown();
        }
    }

    static Canvas32 Paint(MapLayout layout, IReadOnlyList<MapFault> faults)
    {
        HashSet<SceneObject> checkpoints = [.. layout.Checkpoints.Select(c => c.SceneObject)];
        var shapes = new List<(Vector2[] Outline, float Top, Vector4 Color, bool Ground)>();
        foreach (MeshRenderer renderer in layout.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            SceneObject obj = renderer.SceneObject;
            if (layout.Plays(obj) && layout.StandsIn(obj) is null && !UnderAny(obj, checkpoints))
            {
                Color c = renderer.SharedMaterial.Color;
                shapes.Add((Footprint(renderer), renderer.Bounds.Max.Y, new Vector4(c.R, c.G, c.B, c.A), obj.Layer == Layers.IndexOf("Ground")));
            }
        }

        // The frame: the ground's shapes and everything standing on the map, with a margin.
        List<Vector2> framed = [.. shapes.Where(s => s.Ground).SelectMany(s => s.Outline)];
        framed.AddRange(layout.Checkpoints.Concat(layout.Placeholders.Select(p => p.Transform)).Select(t => Flat(t.Position)));
        if (framed.Count == 0)
        {
            framed.AddRange(shapes.SelectMany(s => s.Outline).DefaultIfEmpty(Vector2.Zero));
        }

        Vector2 min = framed.Aggregate(Vector2.Min) - new Vector2(Margin);
        Vector2 max = framed.Aggregate(Vector2.Max) + new Vector2(Margin);
        var canvas = new Canvas32(Math.Max(1, (int)MathF.Ceiling((max.X - min.X) * PixelsPerUnit)), Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) * PixelsPerUnit)));
        Vector2 Pixel(Vector2 ground) => new((ground.X - min.X) * PixelsPerUnit, (max.Y - ground.Y) * PixelsPerUnit);
        Vector2 At(Transform t) => Pixel(Flat(t.Position));

        Array.Fill(canvas.Pixels, Void);
        foreach ((Vector2[] outline, float top, Vector4 color, _) in shapes.OrderBy(s => s.Top))
        {
            Vector2[] points = [.. outline.Select(Pixel)];
            if (top > 0.3f)
            {
                Shape(canvas, p => Sdf.Polygon(p, points) - 1.2f, Outline, points);
            }

            float light = Math.Clamp(0.85f + (0.06f * top), 0.6f, 1.3f);
            Shape(canvas, p => Sdf.Polygon(p, points), new Vector4(Vector3.Min(new Vector3(color.X, color.Y, color.Z) * light, Vector3.One), color.W), points);
        }

        // Each enemy's way to the checkpoint of its set, under the walk and the markers.
        foreach (SceneObject placeholder in layout.Placeholders)
        {
            if (placeholder.GetComponent<EnemyPlaceHolder>() is { } enemy && enemy.set >= 0 && enemy.set < layout.Checkpoints.Count)
            {
                Line(canvas, At(placeholder.Transform), At(layout.Checkpoints[enemy.set]), 1.5f, KindColor(enemy) with { W = 0.55f });
            }
        }

        Vector2[] walk = [.. layout.Checkpoints.Select(At)];
        for (int i = 0; i + 1 < walk.Length; i++)
        {
            Line(canvas, walk[i], walk[i + 1], 7f, Outline);
            Line(canvas, walk[i], walk[i + 1], 4f, Walk);
        }

        for (int i = 0; i < walk.Length; i++)
        {
            Disc(canvas, walk[i], 9f, Outline);
            Ring(canvas, walk[i], 7f, 3f, Vector4.One);
            Number(canvas, i, walk[i] + new Vector2(14f, -8f), 16f);
        }

        foreach (SceneObject placeholder in layout.Placeholders)
        {
            Marker(canvas, placeholder, At(placeholder.Transform));
        }

        foreach (MapFault fault in faults)
        {
            Vector2 p = At(fault.Object.Transform);
            Line(canvas, p - new Vector2(8f), p + new Vector2(8f), 4f, Fault);
            Line(canvas, p + new Vector2(-8f, 8f), p + new Vector2(8f, -8f), 4f, Fault);
        }

        return canvas;
    }

    static void Marker(Canvas32 canvas, SceneObject placeholder, Vector2 at)
    {
        if (placeholder.GetComponent<EnemyPlaceHolder>() is { } enemy)
        {
            Disc(canvas, at, 7.5f, Outline);
            Disc(canvas, at, 6f, KindColor(enemy));
            if (enemy.isShield)
            {
                Ring(canvas, at, 7f, 2.2f, Shield);
            }
        }
        else if (placeholder.GetComponent<HittableComponentSpawner>() is not null)
        {
            Shape(canvas, p => Sdf.RoundedRect(p, at - new Vector2(7f), at + new Vector2(7f), 2f), Outline, [at - new Vector2(7f), at + new Vector2(7f)]);
            Shape(canvas, p => Sdf.RoundedRect(p, at - new Vector2(5f), at + new Vector2(5f), 1.5f), new Vector4(0.62f, 0.32f, 0.9f, 1f), [at - new Vector2(5f), at + new Vector2(5f)]);
        }
        else
        {
            Disc(canvas, at, 7.5f, Outline);
            Disc(canvas, at, 6f, Vector4.One);
            Disc(canvas, at, 2.5f, Shield);
        }
    }

    /// <summary>The colour an enemy's marker has, by the template it places.</summary>
    static Vector4 KindColor(EnemyPlaceHolder enemy) => enemy.prefab?.Path switch
    {
        "Enemies/EnemyCavalry" => new Vector4(1f, 0.55f, 0.1f, 1f),
        "Enemies/EnemyWizard" => new Vector4(0.75f, 0.35f, 1f, 1f),
        "Enemies/Invocator" => new Vector4(1f, 0.3f, 0.75f, 1f),
        "Enemies/EnemySplit" => new Vector4(0.45f, 0.95f, 0.35f, 1f),
        _ => new Vector4(0.95f, 0.2f, 0.2f, 1f),
    };

    /// <summary>Where a shape lies on the ground: the outline, from above, of its mesh's points (corners of a box, rings of a round shape).</summary>
    static Vector2[] Footprint(MeshRenderer renderer)
    {
        Bounds local = renderer.MeshData?.LocalBounds() ?? PrimitiveMeshes.LocalBounds(renderer.Mesh);
        Matrix4x4 toWorld = renderer.Transform.LocalToWorld;
        var points = new List<Vector2>();
        bool round = renderer.MeshData is null && renderer.Mesh is PrimitiveMesh.Sphere or PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder or PrimitiveMesh.Cone or PrimitiveMesh.Torus;
        foreach (float y in new[] { local.Min.Y, local.Center.Y, local.Max.Y })
        {
            for (int i = 0; i < (round ? 20 : 4); i++)
            {
                Vector2 across = round
                    ? new Vector2(MathF.Cos(i * MathF.Tau / 20), MathF.Sin(i * MathF.Tau / 20))
                    : new Vector2(i is 0 or 3 ? -1 : 1, i < 2 ? -1 : 1);
                var point = new Vector3(local.Center.X + (across.X * local.Extents.X), y, local.Center.Z + (across.Y * local.Extents.Z));
                points.Add(Flat(Vector3.Transform(point, toWorld)));
            }
        }

        return Hull(points);
    }

    /// <summary>The convex outline around <paramref name="points"/> (the monotone chain), counter-clockwise.</summary>
    static Vector2[] Hull(List<Vector2> points)
    {
        Vector2[] sorted = [.. points.OrderBy(p => p.X).ThenBy(p => p.Y)];
        if (sorted.Length < 3)
        {
            return sorted;
        }

        var hull = new Vector2[sorted.Length * 2];
        int k = 0;
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));
        for (int i = 0; i < sorted.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], sorted[i]) <= 0)
            {
                k--;
            }

            hull[k++] = sorted[i];
        }

        for (int i = sorted.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], sorted[i]) <= 0)
            {
                k--;
            }

            hull[k++] = sorted[i];
        }

        return hull[..Math.Max(1, k - 1)];
    }

    static bool UnderAny(SceneObject obj, HashSet<SceneObject> roots)
    {
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            if (roots.Contains(t.SceneObject))
            {
                return true;
            }
        }

        return false;
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>A shape painted only over the box around <paramref name="extent"/>'s points.</summary>
    static void Shape(Canvas32 canvas, Func<Vector2, float> distance, Vector4 color, ReadOnlySpan<Vector2> extent, float reach = 2f)
    {
        Vector2 lo = extent[0], hi = extent[0];
        foreach (Vector2 p in extent)
        {
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }

        canvas.Fill(distance, color, 1f, (lo - new Vector2(reach), hi + new Vector2(reach)));
    }

    static void Disc(Canvas32 canvas, Vector2 at, float radius, Vector4 color) =>
        Shape(canvas, p => Sdf.Circle(p, at, radius), color, [at], radius + 1f);

    static void Ring(Canvas32 canvas, Vector2 at, float radius, float thickness, Vector4 color) =>
        Shape(canvas, p => MathF.Abs(Vector2.Distance(p, at) - radius) - (thickness / 2), color, [at], radius + thickness);

    static void Line(Canvas32 canvas, Vector2 a, Vector2 b, float thickness, Vector4 color) =>
        Shape(canvas, p => Sdf.Segment(p, a, b) - (thickness / 2), color, [a, b], thickness);

    /// <summary>Segments of the digits 0 to 9 as a seven-segment display lights them: top, upper right, lower right, bottom, lower left, upper left, middle.</summary>
    static readonly int[] Segments = [0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111];

    /// <summary><paramref name="value"/> in white seven-segment digits on a dark plate, from <paramref name="corner"/> (top left), <paramref name="height"/> pixels high.</summary>
    static void Number(Canvas32 canvas, int value, Vector2 corner, float height)
    {
        string digits = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float width = height * 0.5f, gap = height * 0.35f;
        Vector2 plateMin = corner - new Vector2(4f), plateMax = corner + new Vector2((digits.Length * (width + gap)) - gap + 4f, height + 4f);
        Shape(canvas, p => Sdf.RoundedRect(p, plateMin, plateMax, 3f), Outline with { W = 1f }, [plateMin, plateMax]);
        foreach (char digit in digits)
        {
            Vector2 topLeft = corner, topRight = corner + new Vector2(width, 0f), midLeft = corner + new Vector2(0f, height / 2), midRight = corner + new Vector2(width, height / 2);
            Vector2 bottomLeft = corner + new Vector2(0f, height), bottomRight = corner + new Vector2(width, height);
            (Vector2 From, Vector2 To)[] strokes = [(topLeft, topRight), (topRight, midRight), (midRight, bottomRight), (bottomLeft, bottomRight), (midLeft, bottomLeft), (topLeft, midLeft), (midLeft, midRight)];
            for (int s = 0; s < strokes.Length; s++)
            {
                if ((Segments[digit - '0'] & (1 << s)) != 0)
                {
                    Line(canvas, strokes[s].From, strokes[s].To, 2.4f, Vector4.One);
                }
            }

            corner.X += width + gap;
        }
    }

    /// <summary>Writes the canvas as a PNG file (its folder made when missing); false when it cannot be written.</summary>
    static unsafe bool Export(Canvas32 canvas, string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Image image = Raylib.GenImageColor(canvas.Width, canvas.Height, Raylib_cs.Color.Black);
        try
        {
            byte* data = (byte*)image.Data;
            for (int i = 0; i < canvas.Pixels.Length; i++)
            {
                Raylib_cs.Color c = new Color(canvas.Pixels[i].X, canvas.Pixels[i].Y, canvas.Pixels[i].Z).ToRaylib();
                data[(i * 4) + 0] = c.R;
                data[(i * 4) + 1] = c.G;
                data[(i * 4) + 2] = c.B;
                data[(i * 4) + 3] = 255;
            }

            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
