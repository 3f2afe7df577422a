/*
 * Shared building blocks with which scenes are put together in code. The helpers for the 3D world
 * create an object in the given World, set its transform and add one configured component, which
 * they return for further changes. The UI helpers build on each other: AddCanvas gives the root,
 * AddRect places a box under a parent, AddImage and AddText fill it, and AddButton and
 * AddElementPanel combine these. Paint and Glow only make materials, to be passed to AddMesh. No
 * state is kept between calls.
 */
using System.Numerics;
using Elemancer.Engine;
using Elemancer.Engine.Animation;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

namespace Elemancer.Desktop.Scenes;

/// <summary>Small builders for the scenes the host makes in code (the demo and the benchmark scene).</summary>
internal static class SceneKit
{
    /// <summary>
    /// Adds the camera under the main camera's tag. The position has to be set before LookAt, which
    /// works out the direction from where the object stands.
    /// </summary>
    public static Camera AddCamera(World world, Vector3 position, Vector3 target, Color sky)
    {
        SceneObject obj = world.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = position;
        obj.Transform.LookAt(target);
        Camera camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 50;
        camera.ClearColor = sky;
        return camera;
    }

    /// <summary>A shadow-casting sun, pitched down by <paramref name="pitch"/> degrees and turned by <paramref name="yaw"/>.</summary>
    public static Light AddSun(World world, float pitch, float yaw)
    {
        SceneObject obj = world.CreateObject("Sun");
        obj.Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0);
        // No Type is set, so the sun keeps the default of Light; a point light has to ask for its
        // kind, as the demo's orb does.
        Light light = obj.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.05f;
        light.Shadows = true;
        return light;
    }

    /// <summary>
    /// Position and scale are local: relative to the parent if one is given, otherwise to the
    /// world. The material is assigned as shared, so one instance can serve many objects, as the
    /// benchmark does with its twelve kinds.
    /// </summary>
    public static MeshRenderer AddMesh(World world, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Material material, Transform? parent = null)
    {
        SceneObject obj = world.CreateObject(mesh.ToString(), parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>An animator playing one looping state called <paramref name="state"/> (the host poses it from the name).</summary>
    public static Animator Animate(SceneObject obj, string state, float length)
    {
        Animator animator = obj.AddComponent<Animator>();
        animator.Controller = new AnimatorController { States = [new AnimatorState { Name = state, Length = length, Loop = true }] };
        return animator;
    }

    /// <summary>
    /// The alpha argument replaces whatever alpha the hex string held, so see-through paint must be
    /// asked for here: Paint("#7fe3ff", 0.45f) has alpha 0.45.
    /// </summary>
    public static Material Paint(string hex, float alpha = 1f) => new() { Color = Color.FromHex(hex) with { A = alpha } };

    public static Material Glow(string hex, string emission) => new() { Color = Color.FromHex(hex), EmissionColor = Color.FromHex(emission), EmissionEnabled = true };

    /// <summary>A fountain of soft sparks rising from <paramref name="position"/>.</summary>
    public static ParticleSystem AddFountain(World world, Vector3 position, Color from, Color to, float rate, int max, bool additive)
    {
        SceneObject obj = world.CreateObject("Fountain");
        obj.Transform.Position = position;
        // A positive pitch tips an object's forward direction down, as with the sun, so -90 points
        // it straight up and the sparks rise.
        obj.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        ParticleSystem ps = obj.AddComponent<ParticleSystem>();
        ps.MaxParticles = max;
        ps.RateOverTime = rate;
        ps.StartLifetime = new FloatRange(1.2f, 2.2f);
        ps.StartSpeed = new FloatRange(4f, 6.5f);
        ps.StartSize = new FloatRange(0.25f, 0.5f);
        ps.ShapeAngle = 18;
        ps.ShapeRadius = 0.2f;
        ps.GravityModifier = 0.6f;
        ps.Additive = additive;
        // Sparks go from the first colour to the second over their life. An end colour with alpha
        // 0 makes them fade out instead of vanishing at once.
        ps.ColorOverLifetime = new Gradient { Keys = [new GradientKey(0, from), new GradientKey(1, to)] };
        // Grows from 60% to full size in the first 30% of the life, then shrinks to 20%.
        ps.SizeOverLifetime = new Curve { Keys = [new CurveKey(0, 0.6f), new CurveKey(0.3f, 1f), new CurveKey(1, 0.2f)] };
        return ps;
    }

    public static RectTransform AddCanvas(World world)
    {
        RectTransform root = world.Input.Ui.CreateObject("Canvas");
        root.SceneObject.AddComponent<Canvas>();
        root.SceneObject.AddComponent<CanvasScaler>();
        return root;
    }

    /// <summary>A UI rectangle anchored at <paramref name="anchor"/> of its parent, centred there plus <paramref name="offset"/> (reference pixels, y up).</summary>
    public static RectTransform AddRect(World world, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        RectTransform rect = world.Input.Ui.CreateObject(name, parent);
        // With both anchors on one point, SizeDelta is the box's real size and doesn't depend on
        // the parent's. For example anchor (0.5, 1), offset (0, -110) and height 150 put a bar
        // between 35 and 185 units below the top edge.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// Adds the picture to the rectangle's own object. With no sprite, only the colour and the
    /// corner radius shape it.
    /// </summary>
    public static Image AddImage(RectTransform rect, Color color, string? sprite = null, float cornerRadius = 0)
    {
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>
    /// Puts the text on a child stretched over the parent, so the parent can hold an image of its
    /// own and the text is centred in it. Without an outline colour the outline is clear; its width
    /// is still 5, which a caller can change on the returned text.
    /// </summary>
    public static Text AddText(World world, Transform parent, string content, float size, Color color, bool bold = false, Color? outline = null)
    {
        RectTransform rect = world.Input.Ui.CreateObject("Text", parent);
        rect.Stretch();
        Text text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = Alignment.MiddleCenter;
        text.OutlineColor = outline ?? Color.Clear;
        text.OutlineWidth = 5;
        return text;
    }

    /// <summary>A rounded button with a centred label.</summary>
    public static Button AddButton(World world, Transform parent, string label, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        // The label also becomes the object's name.
        RectTransform rect = AddRect(world, label, parent, anchor, offset, size);
        // Corners and label scale with the button: at 560 by 190 the radius is 57 and the font
        // size 79.8.
        AddImage(rect, color, cornerRadius: Math.Min(size.X, size.Y) * 0.3f);
        Button button = rect.SceneObject.AddComponent<Button>();
        AddText(world, rect.Transform, label, size.Y * 0.42f, Color.White, bold: true, outline: new Color(0, 0, 0, 0.25f));
        return button;
    }

    /// <summary>The row of six element buttons along the bottom, the last one cooling down.</summary>
    public static void AddElementPanel(World world, Transform canvas)
    {
        string[] elements = ["Fire", "Lightning", "Earth", "Ice", "Poison", "Wind"];
        for (int i = 0; i < elements.Length; i++)
        {
            // Subtracting 2.5 centres the six slots, at -475 to 475 in steps of 190. At 170 wide
            // they leave gaps of 20. A change in the number of elements needs a new middle here
            // and a new last index below.
            RectTransform slot = AddRect(world, elements[i], canvas, new Vector2(0.5f, 0), new Vector2((i - 2.5f) * 190, 210), new Vector2(170, 170));
            AddImage(slot, Color.White, "Icons/" + elements[i]);
            slot.SceneObject.AddComponent<Button>();
            if (i == 5)
            {
                Image cooldown = AddImage(AddRect(world, "Cooldown", slot.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(170, 170)), new Color(0, 0, 0, 0.55f), "UI/Circle");
                cooldown.FillMethod = ImageFillMethod.Radial360;
                cooldown.FillOrigin = 2;
                cooldown.FillAmount = 0.62f;
                // The shade covers the whole slot, so it must let the pointer through to the
                // button beneath.
                cooldown.RaycastTarget = false;
            }
        }
    }
}
