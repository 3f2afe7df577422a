/*
 * Assembles a small showcase world out of primitives, one generated mesh, particles, lines and UI.
 * Create makes the World, then adds the camera and light, the ground, the figures and props, the
 * effects and last the screen UI, mostly through the SceneKit helpers. The private methods here
 * build the pieces needing more steps: the charge bar, the goblin, the boulder and the bolt. All
 * of it is set up once; later movement comes from the animator, the particle system and the bar's
 * looping tween. The boulder and the bolt use fixed random seeds, so they don't follow the setup's
 * seed.
 */
using System.Numerics;
using Elemancer.Engine;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Tweening;
using Elemancer.Engine.UI;
using Elemancer.Game;
using static Elemancer.Desktop.Scenes.SceneKit;

namespace Elemancer.Desktop.Scenes;

/// <summary>
/// A small lit scene built in code (--demo): a meadow with a few toy shapes, a breathing wizard with a glowing
/// orb and a charging bar floating over its head (a world-space canvas), a goblin frozen as a whole (its renderers
/// tinted and glowing together), a spark fountain, a lightning bolt, and a UI with a title, the element panel and
/// a play button. It shows what the host draws without the game.
/// </summary>
internal static class DemoScene
{
    /// <summary>
    /// Returns the filled world for the caller to run. The seed falls back to 1 when the setup has
    /// none.
    /// </summary>
    public static World Create(GameSetup setup)
    {
        var world = new World(new WorldOptions { Seed = setup.Seed ?? 1, Log = setup.Log, Bindings = Controls.Load(setup.DataFolder, setup.Log) });
        AddCamera(world, new Vector3(0, 9, -13), new Vector3(0, 1.2f, 3), Color.FromHex("#9ccbe8"));
        AddSun(world, 52, -35);
        world.Rendering.AmbientColor = Color.FromHex("#8795ad");

        AddMesh(world, PrimitiveMesh.Plane, new Vector3(0, 0, 40), new Vector3(20, 1, 20), Paint("#7cc36b"));
        AddMesh(world, PrimitiveMesh.Cylinder, new Vector3(0, 0.1f, 2), new Vector3(7, 0.1f, 7), Paint("#d8c9a3"));
        // An empty parent for the body, head, hat and orb. Their positions are local to it, so the
        // orb at (0.9, 1.6, 0.3) stands at z 1.3 in the world, and moving or animating the parent
        // carries them all along.
        Transform wizard = world.CreateObject("Wizard").Transform;
        wizard.Position = new Vector3(0, 0, 1);
        Animate(wizard.SceneObject, "Idle", 2.4f);
        AddMesh(world, PrimitiveMesh.Capsule, new Vector3(0, 1.2f, 0), new Vector3(1, 1, 1), Paint("#5b5fd6"), wizard);
        AddMesh(world, PrimitiveMesh.Sphere, new Vector3(0, 2.5f, 0), new Vector3(0.8f), Paint("#f2d0b0"), wizard);
        AddMesh(world, PrimitiveMesh.Cone, new Vector3(0, 3.25f, 0), new Vector3(1.1f, 1.1f, 1.1f), Paint("#3a3fb0"), wizard);
        // The light sits on the orb's own object, so that it follows the orb and lights what is
        // around it.
        Light glow = AddMesh(world, PrimitiveMesh.Sphere, new Vector3(0.9f, 1.6f, 0.3f), new Vector3(0.45f), Glow("#ffb347", "#ff7a1a"), wizard).SceneObject.AddComponent<Light>();
        glow.Type = LightType.Point;
        glow.Color = Color.FromHex("#ff9a3c");
        glow.Intensity = 1.6f;
        glow.Range = 4.5f;

        AddChargeBar(world, wizard);
        AddFrozenGoblin(world, new Vector3(-2.4f, 0, 1.2f));

        AddMesh(world, PrimitiveMesh.Cube, new Vector3(-4, 0.75f, 4), new Vector3(1.5f), Paint("#e46b4f")).Transform.LocalEulerAngles = new Vector3(0, 25, 0);
        AddMesh(world, PrimitiveMesh.Cube, new Vector3(-3.6f, 1.9f, 4.2f), new Vector3(0.8f), Paint("#f3c14b")).Transform.LocalEulerAngles = new Vector3(0, -10, 0);
        AddMesh(world, PrimitiveMesh.Torus, new Vector3(4.2f, 0.35f, 5), new Vector3(2.4f), Paint("#c25bd6"));
        AddMesh(world, PrimitiveMesh.Cylinder, new Vector3(-5, 1.5f, 9), new Vector3(0.9f, 1.5f, 0.9f), Paint("#9a6535"));
        AddMesh(world, PrimitiveMesh.Sphere, new Vector3(-5, 4, 9), new Vector3(3.2f), Paint("#4f9e4a"));
        AddMesh(world, PrimitiveMesh.Cone, new Vector3(5.5f, 1.5f, 10), new Vector3(2.4f, 3, 2.4f), Paint("#3f8a57"));
        AddMesh(world, PrimitiveMesh.Cube, new Vector3(2.5f, 1, -1.5f), new Vector3(1.4f, 2, 1.4f), Paint("#7fe3ff", 0.45f));

        // Painted white because the boulder's greys and greens come from the vertex colours of the
        // mesh set next. Its centre is only 0.45 above the ground, so the lower part is sunk into
        // the meadow.
        MeshRenderer rock = AddMesh(world, PrimitiveMesh.Cube, new Vector3(-2.6f, 0.45f, -1.8f), new Vector3(0.9f), Paint("#ffffff"));
        rock.MeshData = Rock(new Random(7));
        // At 90 sparks a second living at most 2.2 seconds, about 198 are alive at once, well
        // below the limit of 400.
        AddFountain(world, new Vector3(3.5f, 0.2f, 1.5f), new Color(1f, 0.85f, 0.3f, 1f), new Color(1f, 0.25f, 0.05f, 0f), 90, 400, additive: true);
        AddBolt(world, new Vector3(-2.5f, 6, 1), new Vector3(-1.6f, 0.2f, 2));
        SpriteRenderer icon = world.CreateObject("Icon").AddComponent<SpriteRenderer>();
        icon.Transform.Position = new Vector3(-1.3f, 4.2f, 1);
        icon.Sprite = "Icons/Fire";
        icon.Size = new Vector2(1.1f, 1.1f);

        RectTransform canvas = AddCanvas(world);
        RectTransform title = AddRect(world, "Title", canvas.Transform, new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(1100, 260));
        AddText(world, title.Transform, "Elemancer", 190, Color.White, bold: true, outline: Color.FromHex("#2b2f6b"));
        RectTransform subtitle = AddRect(world, "Subtitle", canvas.Transform, new Vector2(0.5f, 1), new Vector2(0, -430), new Vector2(1100, 100));
        AddText(world, subtitle.Transform, "Combine two elements to cast a spell", 64, Color.FromHex("#1d2440"));
        AddElementPanel(world, canvas.Transform);
        // Spans 425 to 615 above the bottom edge, which clears the element panel, whose slots end
        // at 295.
        AddButton(world, canvas.Transform, "PLAY", new Vector2(0.5f, 0), new Vector2(0, 520), new Vector2(560, 190), Color.FromHex("#ff8a2a"));
        return world;
    }

    /// <summary>A bar over the wizard's hat, facing the camera: a dark frame, an orange fill that charges again and again, a label.</summary>
    static void AddChargeBar(World world, Transform wizard)
    {
        RectTransform bar = world.Input.Ui.CreateObject("ChargeBar", wizard);
        bar.Transform.LocalPosition = new Vector3(0, 4.05f, 0);
        // The bar is laid out in UI units, 200 by 40, and this scale brings it to 2 by 0.4 world
        // units. Without it the bar would dwarf the scene.
        bar.Transform.LocalScale = new Vector3(0.01f);
        bar.SizeDelta = new Vector2(200, 40);
        Canvas canvas = bar.SceneObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.FaceCamera = true;
        RectTransform frame = AddRect(world, "Frame", bar.Transform, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Takes the place of the centre anchor and zero size passed above: the frame now covers
        // the whole bar, whatever the bar's size.
        frame.Stretch();
        AddImage(frame, Color.FromHex("#1d2440e0"), cornerRadius: 12);
        RectTransform fillRect = AddRect(world, "Fill", bar.Transform, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        fillRect.Stretch();
        // Pulls the stretched fill in by 5 units on each side, to 190 by 30, so that the dark
        // frame shows as a border.
        fillRect.OffsetMin = new Vector2(5, 5);
        fillRect.OffsetMax = new Vector2(-5, -5);
        Image fill = AddImage(fillRect, Color.FromHex("#ff8a2a"));
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = 0f;
        // Runs from the empty fill set above to full in 2.5 seconds at an even pace; -1 repeats it
        // without end.
        fill.FillTo(1f, 2.5f).SetEase(Ease.Linear).SetLoops(-1);
        AddText(world, bar.Transform, "Charging", 26, Color.White, bold: true, outline: Color.FromHex("#2b2f6b")).OutlineWidth = 3;
    }

    /// <summary>A goblin of four primitives, tinted ice-blue and glowing as one figure by a renderer group.</summary>
    static void AddFrozenGoblin(World world, Vector3 position)
    {
        Transform goblin = world.CreateObject("Goblin").Transform;
        goblin.Position = position;
        AddMesh(world, PrimitiveMesh.Capsule, new Vector3(0, 0.9f, 0), new Vector3(0.8f, 0.75f, 0.8f), Paint("#4f8a3a"), goblin);
        AddMesh(world, PrimitiveMesh.Sphere, new Vector3(0, 1.95f, 0), new Vector3(0.7f), Paint("#8fc25a"), goblin);
        AddMesh(world, PrimitiveMesh.Cone, new Vector3(0, 2.5f, 0), new Vector3(0.7f, 0.6f, 0.7f), Paint("#8a3b2a"), goblin);
        AddMesh(world, PrimitiveMesh.Cylinder, new Vector3(0.55f, 0.9f, 0), new Vector3(0.12f, 0.8f, 0.12f), Paint("#6b4a2a"), goblin);
        // Made from the goblin's root after the four parts hang under it, so that one call reaches
        // the whole figure and the parts' own paints need no change.
        var frozen = new RendererGroup(goblin.SceneObject);
        frozen.Tint(Color.FromHex("#9fe6ff"));
        frozen.SetEmission(Color.FromHex("#1f5a80"));
    }

    /// <summary>A faceted boulder: an octahedron split twice, its corners pushed in and out, grey with mossy tops.</summary>
    static MeshData Rock(Random random)
    {
        // The six corners come in opposite pairs: 0 and 1 on the x axis, 2 and 3 on y, 4 and 5 on
        // z. Taking one of each pair gives the eight faces. Their winding is mixed at this stage
        // and is put right at the end.
        var vertices = new List<Vector3> { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        var triangles = new List<(int A, int B, int C)>();
        foreach (int x in new[] { 0, 1 })
        {
            foreach (int y in new[] { 2, 3 })
            {
                foreach (int z in new[] { 4, 5 })
                {
                    triangles.Add((x, y, z));
                }
            }
        }

        var middles = new Dictionary<(int, int), int>();
        // Returns the index of the middle of an edge, pushed out to the unit sphere, and creates
        // it on first use. The key is the sorted pair, so both triangles at an edge get the same
        // vertex. With two separate vertices, the random push below would move them apart and open
        // cracks.
        int Mid(int i, int j)
        {
            (int, int) edge = i < j ? (i, j) : (j, i);
            if (!middles.TryGetValue(edge, out int m))
            {
                vertices.Add(Vector3.Normalize(vertices[i] + vertices[j]));
                m = middles[edge] = vertices.Count - 1;
            }

            return m;
        }

        for (int split = 0; split < 2; split++)
        {
            // The new faces go to a second list, since adding to the one being walked would throw.
            // Two splits take 8 faces to 32 and then 128, and 6 vertices to 18 and then 66.
            var next = new List<(int, int, int)>();
            foreach ((int a, int b, int c) in triangles)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                // Three faces at the corners and one in the middle, each wound the same way as the
                // face they replace.
                next.AddRange([(a, ab, ca), (b, bc, ab), (c, ca, bc), (ab, bc, ca)]);
            }

            triangles = next;
        }

        // Scales each unit vertex by 0.8 to 1.15 along its own direction. The array is filled
        // once, so the colours and the winding test below read the same pushed positions.
        var mesh = new MeshData { Vertices = vertices.Select(v => v * (0.8f + (0.35f * (float)random.NextDouble()))).ToArray() };
        mesh.Colors = mesh.Vertices.Select(v => v.Y > 0.55f ? Color.FromHex("#6f9e4f") : Color.FromHex("#8c8f99")).ToArray();
        var indices = new List<int>();
        foreach ((int a, int b, int c) in triangles)
        {
            // Front faces are clockwise seen from outside: (b - a) x (c - a) points outwards.
            Vector3 outward = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            // The boulder surrounds the origin, so the sum of a face's corners points outwards,
            // and a negative product means the face is wound the wrong way. With the unsplit
            // corners, (0, 2, 4) has normal (1, 1, 1) and product 3 and is kept; (1, 2, 4) has
            // normal (1, -1, -1) against the sum (-1, 1, 1), product -3, and is turned.
            bool flip = Vector3.Dot(outward, mesh.Vertices[a] + mesh.Vertices[b] + mesh.Vertices[c]) < 0;
            indices.AddRange(flip ? [a, c, b] : [a, b, c]);
        }

        mesh.Indices = [.. indices];
        return mesh;
    }

    /// <summary>
    /// Draws a jagged line of nine points, evenly spaced before the jitter. The fixed seed gives
    /// the same zigzag on each run.
    /// </summary>
    static void AddBolt(World world, Vector3 from, Vector3 to)
    {
        LineRenderer bolt = world.CreateObject("Bolt").AddComponent<LineRenderer>();
        var random = new Random(3);
        const int points = 9;
        for (int i = 0; i < points; i++)
        {
            float t = i / (points - 1f);
            // The two ends stay in place so that the bolt meets its given points exactly. Those
            // between move by up to 0.45 sideways in x and z, never in height, so the bolt can't
            // double back upwards.
            Vector3 jitter = i is 0 or points - 1 ? Vector3.Zero : new Vector3((float)random.NextDouble() - 0.5f, 0, (float)random.NextDouble() - 0.5f) * 0.9f;
            bolt.SetPosition(i, Vector3.Lerp(from, to, t) + jitter);
        }

        bolt.StartWidth = 0.35f;
        bolt.EndWidth = 0.15f;
        bolt.StartColor = new Color(1f, 0.95f, 0.55f);
        bolt.EndColor = new Color(1f, 0.8f, 0.2f, 0.8f);
        bolt.Additive = true;
    }
}
