/*
 * Assembles a world of fixed content for measuring the renderer. Create makes the World from the
 * game setup, then fills it through the SceneKit helpers in turn: camera and light, ground, the
 * field of objects, fountains, beams and UI. The layout comes from loop indices and a seeded
 * Random, so the same seed asks for the same scene each time. Once the world is returned, the
 * per-frame code here is Spinner.Update, which turns each object of the field.
 */
using System.Numerics;
using Elemancer.Engine;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;
using Elemancer.Game;
using static Elemancer.Desktop.Scenes.SceneKit;

namespace Elemancer.Desktop.Scenes;

/// <summary>
/// The busy scene the renderer is measured on: 300 lit, shadow-casting objects of twelve mesh-and-material
/// kinds (two see-through, two glowing) turning in place, one in five also running on the spot, four particle
/// systems holding 2,000 particles, two beams and a full game screen of UI.
/// </summary>
internal static class BenchScene
{
    /// <summary>
    /// Must stay a multiple of 60 for an even mix: at 300 there are 25 objects of each of the
    /// twelve kinds, 5 of them running. Each further ten objects add a row 1.8 units deeper.
    /// </summary>
    public const int Objects = 300;

    /// <summary>
    /// Returns a filled world that the caller has to run. A setup without a seed falls back to 1,
    /// both for the world and for the layout below, so unseeded runs can be compared too.
    /// </summary>
    public static World Create(GameSetup setup)
    {
        var world = new World(new WorldOptions { Seed = setup.Seed ?? 1, Log = setup.Log, Bindings = Controls.Load(setup.DataFolder, setup.Log) });
        AddCamera(world, new Vector3(0, 14, -20), new Vector3(0, 0, 6), Color.FromHex("#9ccbe8"));
        AddSun(world, 50, -30);
        world.Rendering.AmbientColor = Color.FromHex("#8795ad");
        AddMesh(world, PrimitiveMesh.Plane, new Vector3(0, 0, 8), new Vector3(8, 1, 8), Paint("#7cc36b"));

        (PrimitiveMesh Mesh, Material Material)[] kinds =
        [
            (PrimitiveMesh.Cube, Paint("#e46b4f")), (PrimitiveMesh.Cube, Paint("#f3c14b")),
            (PrimitiveMesh.Sphere, Paint("#5b8fd6")), (PrimitiveMesh.Sphere, Glow("#ffb347", "#ff7a1a")),
            (PrimitiveMesh.Capsule, Paint("#5b5fd6")), (PrimitiveMesh.Capsule, Paint("#9a6535")),
            (PrimitiveMesh.Cylinder, Paint("#d8c9a3")), (PrimitiveMesh.Cone, Paint("#3f8a57")),
            (PrimitiveMesh.Torus, Paint("#c25bd6")), (PrimitiveMesh.Torus, Glow("#7fe3ff", "#2aa8ff")),
            (PrimitiveMesh.Cube, Paint("#7fe3ff", 0.45f)), (PrimitiveMesh.Sphere, Paint("#b6ff8a", 0.5f)),
        ];
        // One generator serves the whole loop, and the order of its draws is part of the layout:
        // size, start angle, turning speed and, for every fifth object, the length of its run.
        // Adding or moving a draw changes all the objects after it.
        var random = new Random(setup.Seed ?? 1);
        for (int i = 0; i < Objects; i++)
        {
            (PrimitiveMesh mesh, Material material) = kinds[i % kinds.Length];
            // Thirty rows of ten going away from the camera, each row as wide as the view there.
            float z = -4f + ((i / 10) * 1.8f);
            // The root is the distance from the camera, at height 14 (196 is 14 squared) and z
            // -20, to the ground at the middle of the row. The first row, z -4, gets 0.22 * 21.3 =
            // 4.7 units to each side; the last, z 48.2, gets 0.22 * 69.6 = 15.3.
            float halfWidth = 0.22f * MathF.Sqrt(((z + 20) * (z + 20)) + 196);
            // Columns 0 to 9 map to -1 to 1, so the outer two stand exactly at the half width.
            var position = new Vector3(((i % 10) - 4.5f) / 4.5f * halfWidth, 0.8f, z);
            MeshRenderer r = AddMesh(world, mesh, position, new Vector3(0.8f + (0.5f * (float)random.NextDouble())), material);
            r.Transform.LocalEulerAngles = new Vector3(0, random.Next(360), 0);
            r.SceneObject.AddComponent<Spinner>().DegreesPerSecond = 20 + random.Next(60);
            // Picks columns 0 and 5 of each row, 60 objects in all.
            if (i % 5 == 0)
            {
                Animate(r.SceneObject, "Run", 0.6f + (0.2f * (float)random.NextDouble()));
            }
        }

        for (int i = 0; i < 4; i++)
        {
            bool additive = i % 2 == 0;
            // The even fountains are additive and stand at z 4, the odd ones at z 12. At 600
            // particles a second, living at least 1.2 seconds, each would pass its limit of 500
            // after about 0.83 seconds, so the limit and not the rate sets the load.
            AddFountain(
                world,
                new Vector3((i - 1.5f) * 9, 0.3f, 4 + (i % 2 * 8)),
                additive ? new Color(1f, 0.85f, 0.3f) : new Color(0.9f, 0.95f, 1f, 0.8f),
                additive ? new Color(1f, 0.25f, 0.05f, 0f) : new Color(0.6f, 0.7f, 0.9f, 0f),
                rate: 600,
                max: 500,
                additive);
        }

        AddBeam(world, new Vector3(-8, 1.5f, 0), new Vector3(8, 1.5f, 14));
        AddBeam(world, new Vector3(8, 1.5f, 0), new Vector3(-8, 1.5f, 14));
        AddScreen(world);
        return world;
    }

    /// <summary>
    /// Lays a beam of twelve points from one place to the other, waving up and down by at most 0.4.
    /// The sine is taken of the point's index in radians, so the first point lies on the start
    /// while the last ends about 0.4 below the given end.
    /// </summary>
    static void AddBeam(World world, Vector3 from, Vector3 to)
    {
        LineRenderer beam = world.CreateObject("Beam").AddComponent<LineRenderer>();
        for (int i = 0; i < 12; i++)
        {
            // Dividing by 11, one less than the number of points, brings the last point to t = 1.
            beam.SetPosition(i, Vector3.Lerp(from, to, i / 11f) + new Vector3(0, MathF.Sin(i) * 0.4f, 0));
        }

        beam.StartWidth = 0.4f;
        beam.EndWidth = 0.2f;
        beam.StartColor = new Color(0.6f, 0.9f, 1f);
        beam.EndColor = new Color(0.3f, 0.5f, 1f, 0.7f);
        beam.Additive = true;
    }

    /// <summary>An in-game screen: top bar with level, progress and coins, the element panel, skill buttons and a pause button.</summary>
    static void AddScreen(World world)
    {
        RectTransform canvas = AddCanvas(world);
        RectTransform top = AddRect(world, "TopBar", canvas.Transform, new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(1180, 150));
        AddImage(top, new Color(0.1f, 0.12f, 0.2f, 0.55f), cornerRadius: 40);
        RectTransform level = AddRect(world, "Level", top.Transform, new Vector2(0, 0.5f), new Vector2(170, 0), new Vector2(300, 120));
        AddText(world, level.Transform, "Level 12", 60, Color.White, bold: true);
        RectTransform bar = AddRect(world, "Progress", top.Transform, new Vector2(0.5f), new Vector2(40, 0), new Vector2(440, 44));
        AddImage(bar, new Color(0, 0, 0, 0.4f), cornerRadius: 22);
        Image fill = AddImage(AddRect(world, "Fill", bar.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(440, 44)), Color.FromHex("#ffd21f"), cornerRadius: 22);
        fill.FillMethod = ImageFillMethod.Horizontal;
        // Shows 65% of the bar, 286 of its 440 units.
        fill.FillAmount = 0.65f;
        RectTransform coins = AddRect(world, "Coins", top.Transform, new Vector2(1, 0.5f), new Vector2(-200, 0), new Vector2(260, 110));
        AddImage(AddRect(world, "Coin", coins.Transform, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(90, 90)), Color.White, "UI/Coin");
        AddText(world, AddRect(world, "Count", coins.Transform, new Vector2(0.6f, 0.5f), Vector2.Zero, new Vector2(160, 100)).Transform, "1,250", 56, Color.White, bold: true);
        RectTransform info = AddRect(world, "Info", canvas.Transform, new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(1000, 90));
        AddText(world, info.Transform, "Wave 3 of 5 - 12 enemies left", 52, Color.White, outline: new Color(0, 0, 0, 0.5f));
        AddElementPanel(world, canvas.Transform);
        string[] skills = ["Meteor", "IceBall", "EdoTensei", "Chains"];
        for (int i = 0; i < skills.Length; i++)
        {
            // Stacks the buttons upwards from the bottom right corner, centres 180 apart; at 150
            // high that leaves gaps of 30.
            RectTransform skill = AddRect(world, skills[i], canvas.Transform, new Vector2(1, 0), new Vector2(-110, 460 + (i * 180)), new Vector2(150, 150));
            AddImage(skill, Color.White, "Icons/" + skills[i]);
            skill.SceneObject.AddComponent<Button>();
            Image cooldown = AddImage(AddRect(world, "Cooldown", skill.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(150, 150)), new Color(0, 0, 0, 0.5f), "UI/Circle");
            cooldown.FillMethod = ImageFillMethod.Radial360;
            // Gives each button another fill: 0.225, 0.45, 0.675 and 0.9 from the bottom up.
            cooldown.FillAmount = 0.25f * (i + 1) * 0.9f;
        }

        Button pause = AddButton(world, canvas.Transform, "II", new Vector2(0, 1), new Vector2(110, -300), new Vector2(130, 130), Color.FromHex("#5b5fd6"));
        pause.Interactable = true;
    }
}

/// <summary>Turns its object about the vertical axis at a steady rate.</summary>
internal sealed class Spinner : Behaviour
{
    public float DegreesPerSecond = 45;

    /// <summary>
    /// Scaling by the frame's time keeps the speed independent of the frame rate. Turning about the
    /// world's axis keeps the spin upright even if the object is tilted.
    /// </summary>
    protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0), world: true);
}
