using System.Numerics;

namespace Elemancer.Desktop.Rendering;

/// <summary>How finely a built-in shape is divided.</summary>
internal enum MeshDetail
{
    /// <summary>For what is near the eye.</summary>
    Fine,

    /// <summary>About half the fine triangles: for what is far, and for big shadow casters.</summary>
    Coarse,

    /// <summary>
    /// Coarser still, for what is twice as far and for the shadow map: a texel there is some 6 cm and the lit
    /// shader softens shadow edges over three of them, so the outline of a six-sided ring and of a round one cast
    /// the same shadow for a caster up to about two metres across.
    /// </summary>
    Coarsest,
}

/// <summary>
/// Builds the engine's built-in shapes at the sizes <see cref="Engine.Rendering.PrimitiveMesh"/> gives them,
/// at each <see cref="MeshDetail"/>: on a software renderer every triangle costs. The shapes share the steps
/// of each detail, so that their outlines are about as smooth at the distances it is drawn from.
/// Curved surfaces have smooth normals, edges are hard.
/// </summary>
internal static class PrimitiveGeometry
{
    /// <summary>The number of <see cref="MeshDetail"/> levels.</summary>
    public const int Details = 3;

    public static MeshGeometry Build(Engine.Rendering.PrimitiveMesh mesh, MeshDetail detail)
    {
        // Steps around the axis, from pole to pole of a sphere, over each cap of a capsule, and around a torus
        // (a third more, its ring being wider) and its tube.
        (int around, int rings, int capRings, int ringAround, int tube) = detail switch
        {
            MeshDetail.Fine => (12, 8, 3, 16, 8),
            MeshDetail.Coarse => (8, 5, 2, 10, 6),
            _ => (6, 4, 2, 8, 4),
        };
        return mesh switch
        {
            Engine.Rendering.PrimitiveMesh.Sphere => Sphere(around, rings),
            Engine.Rendering.PrimitiveMesh.Capsule => Capsule(around, capRings),
            Engine.Rendering.PrimitiveMesh.Cylinder => Cylinder(around),
            Engine.Rendering.PrimitiveMesh.Cone => Cone(around),
            Engine.Rendering.PrimitiveMesh.Plane => Plane(),
            Engine.Rendering.PrimitiveMesh.Quad => Quad(),
            Engine.Rendering.PrimitiveMesh.Torus => Torus(ringAround, tube),
            _ => Cube(),
        };
    }

    /// <summary>
    /// Whether the shape encloses its inside, so that from any side only its front faces can be seen: the planes
    /// are one-sided sheets.
    /// </summary>
    public static bool IsClosed(Engine.Rendering.PrimitiveMesh mesh) =>
        mesh is not (Engine.Rendering.PrimitiveMesh.Plane or Engine.Rendering.PrimitiveMesh.Quad);

    static MeshGeometry Cube()
    {
        var mesh = new MeshGeometry();
        ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach ((Vector3 n, Vector3 u, Vector3 v) in faces)
        {
            Vector3 c = n * 0.5f;
            int a = mesh.AddVertex(c + ((-u - v) * 0.5f), n);
            mesh.AddVertex(c + ((u - v) * 0.5f), n);
            mesh.AddVertex(c + ((u + v) * 0.5f), n);
            mesh.AddVertex(c + ((-u + v) * 0.5f), n);
            mesh.AddQuad(a, a + 1, a + 2, a + 3);
        }

        return mesh;
    }

    static MeshGeometry Plane()
    {
        var mesh = new MeshGeometry();
        int a = mesh.AddVertex(new Vector3(-5, 0, -5), Vector3.UnitY);
        mesh.AddVertex(new Vector3(-5, 0, 5), Vector3.UnitY);
        mesh.AddVertex(new Vector3(5, 0, 5), Vector3.UnitY);
        mesh.AddVertex(new Vector3(5, 0, -5), Vector3.UnitY);
        mesh.AddQuad(a, a + 1, a + 2, a + 3);
        return mesh;
    }

    /// <summary>1 x 1 in the xy plane, facing -z.</summary>
    static MeshGeometry Quad()
    {
        var mesh = new MeshGeometry();
        Vector3 n = -Vector3.UnitZ;
        int a = mesh.AddVertex(new Vector3(-0.5f, -0.5f, 0), n);
        mesh.AddVertex(new Vector3(-0.5f, 0.5f, 0), n);
        mesh.AddVertex(new Vector3(0.5f, 0.5f, 0), n);
        mesh.AddVertex(new Vector3(0.5f, -0.5f, 0), n);
        mesh.AddQuad(a, a + 1, a + 2, a + 3);
        return mesh;
    }

    static MeshGeometry Sphere(int around, int rings)
    {
        var profile = new List<ProfilePoint>();
        AddArc(profile, Vector2.Zero, 0.5f, 0, MathF.PI, rings);
        return Revolve([profile], around);
    }

    static MeshGeometry Capsule(int around, int capRings)
    {
        var profile = new List<ProfilePoint>();
        AddArc(profile, new Vector2(0, 0.5f), 0.5f, 0, MathF.PI / 2, capRings);
        AddArc(profile, new Vector2(0, -0.5f), 0.5f, MathF.PI / 2, MathF.PI, capRings);
        return Revolve([profile], around);
    }

    static MeshGeometry Cylinder(int around) => Revolve(
    [
        [new(0, 1, 0, 1), new(0.5f, 1, 0, 1)],
        [new(0.5f, 1, 1, 0), new(0.5f, -1, 1, 0)],
        [new(0.5f, -1, 0, -1), new(0, -1, 0, -1)],
    ], around);

    static MeshGeometry Cone(int around)
    {
        Vector2 side = Vector2.Normalize(new Vector2(1, 0.5f));
        return Revolve(
        [
            [new(0, 0.5f, side.X, side.Y), new(0.5f, -0.5f, side.X, side.Y)],
            [new(0.5f, -0.5f, 0, -1), new(0, -0.5f, 0, -1)],
        ], around);
    }

    static MeshGeometry Torus(int around, int steps)
    {
        const float major = 0.5f;
        const float minor = 0.15f;
        var profile = new List<ProfilePoint>();
        for (int i = 0; i <= steps; i++)
        {
            float a = (MathF.PI / 2) - (2 * MathF.PI * i / steps);
            (float s, float c) = MathF.SinCos(a);
            profile.Add(new ProfilePoint(major + (minor * c), minor * s, c, s));
        }

        return Revolve([profile], around);
    }

    /// <summary>A point of a profile in the (radius, height) plane with its outward normal there.</summary>
    readonly record struct ProfilePoint(float R, float Y, float NR, float NY);

    /// <summary>Points of a circle arc from the angle <paramref name="from"/> (0 is the top) to <paramref name="to"/>.</summary>
    static void AddArc(List<ProfilePoint> profile, Vector2 centre, float radius, float from, float to, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            (float s, float c) = MathF.SinCos(from + ((to - from) * i / steps));
            profile.Add(new ProfilePoint(centre.X + (radius * s), centre.Y + (radius * c), s, c));
        }
    }

    /// <summary>
    /// Turns each profile (walked along the outside from top to bottom) around the y axis; separate profiles
    /// meet at hard edges.
    /// </summary>
    static MeshGeometry Revolve(List<ProfilePoint>[] profiles, int around)
    {
        var mesh = new MeshGeometry();
        foreach (List<ProfilePoint> profile in profiles)
        {
            int first = mesh.VertexCount;
            foreach (ProfilePoint p in profile)
            {
                for (int j = 0; j <= around; j++)
                {
                    (float s, float c) = MathF.SinCos(2 * MathF.PI * j / around);
                    mesh.AddVertex(new Vector3(p.R * c, p.Y, p.R * s), Vector3.Normalize(new Vector3(p.NR * c, p.NY, p.NR * s)));
                }
            }

            for (int k = 0; k + 1 < profile.Count; k++)
            {
                for (int j = 0; j < around; j++)
                {
                    int a = first + (k * (around + 1)) + j;
                    int d = a + around + 1;
                    if (profile[k].R > 0)
                    {
                        mesh.AddTriangle(a, a + 1, d + 1);
                    }

                    if (profile[k + 1].R > 0)
                    {
                        mesh.AddTriangle(a, d + 1, d);
                    }
                }
            }
        }

        return mesh;
    }
}
