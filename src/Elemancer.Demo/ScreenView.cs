using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

using Elemancer.Game.Casting;
using Elemancer.Game.Combat;
using Elemancer.Game.Enemies;

namespace Elemancer.Demo;

/// <summary>Something the demo player sees in the level: where it stands, where it shows on the screen and how far away.</summary>
/// <param name="Pixel">Window pixel (y down) where it shows.</param>
/// <param name="Depth">Distance in front of the camera.</param>
internal readonly record struct Seen(SceneObject Body, Vector3 Position, Vector2 Pixel, float Depth, bool OnScreen);

/// <summary>
/// What a player sees of the game at one moment: which screens are up, which buttons are on them and would take a
/// press, which element buttons are locked, and where the enemies and hostages show on the screen. Nothing here
/// reads the game's own state: only what is drawn.
/// </summary>
internal sealed class ScreenView(World world)
{
    /// <summary>The element buttons' object names, in panel order.</summary>
    public static readonly string[] Elements = ["Fire", "Lightning", "Earth", "Ice", "Poison", "Wind"];

    public Vector2 Size => world.Input.ScreenSize;

    public Vector2 Centre => Size * 0.5f;

    /// <summary>The object with this name is on screen (it and its parents are active).</summary>
    public bool Shows(string objectName) => world.Scene.Find(objectName) is { ActiveInHierarchy: true };

    /// <summary>
    /// The centre of the button with this object name when a press there would reach it (with
    /// <paramref name="greyedToo"/>, also when it is greyed but shows no lock); null otherwise.
    /// </summary>
    public Vector2? Button(string objectName, bool greyedToo = false)
    {
        foreach (Button button in world.Scene.FindObjectsOfType<Button>())
        {
            if (button.SceneObject.Name == objectName && PressPoint(button, greyedToo) is { } point)
            {
                return point;
            }
        }

        return null;
    }

    /// <summary>The centres of every pressable button whose object name is one of <paramref name="names"/>, in the order found.</summary>
    public List<(string Name, Vector2 At)> Buttons(IReadOnlyCollection<string> names)
    {
        var found = new List<(string, Vector2)>();
        foreach (Button button in world.Scene.FindObjectsOfType<Button>())
        {
            if (names.Contains(button.SceneObject.Name) && PressPoint(button) is { } point)
            {
                found.Add((button.SceneObject.Name, point));
            }
        }

        return found;
    }

    /// <summary>Centres of the pressable buttons with this component beside them (skin buttons, bonus choices).</summary>
    public List<Vector2> ButtonsWith<T>(bool greyedToo = false) where T : Component
    {
        var found = new List<Vector2>();
        foreach (Button button in world.Scene.FindObjectsOfType<Button>())
        {
            if (button.GetComponent<T>() is not null && PressPoint(button, greyedToo) is { } point)
            {
                found.Add(point);
            }
        }

        return found;
    }

    /// <summary>
    /// The element buttons a press would cast with right now: shown, unlocked (no lock drawn over them), not greyed
    /// and on a panel drawn at full strength (a faded panel takes no presses).
    /// </summary>
    public Dictionary<Player.Type, Vector2> ReadyElements()
    {
        var ready = new Dictionary<Player.Type, Vector2>();
        foreach (Button button in world.Scene.FindObjectsOfType<Button>())
        {
            int index = Array.IndexOf(Elements, button.SceneObject.Name);
            if (index < 0 || PressPoint(button) is not { } point || Locked(button) || Faded(button))
            {
                continue;
            }

            ready[(Player.Type)index] = point;
        }

        return ready;
    }

    /// <summary>The element buttons drawn without a lock, whatever the panel's state.</summary>
    public int UnlockedElementCount() =>
        world.Scene.FindObjectsOfType<Button>().Count(b => Array.IndexOf(Elements, b.SceneObject.Name) >= 0 && !Locked(b));

    /// <summary>Enemies standing (not dying) in the level, in front of the camera or not.</summary>
    public List<Seen> Enemies() => Look("Enemy", enemiesOnly: true);

    /// <summary>Hostages in the level: to be spared.</summary>
    public List<Seen> Hostages() => Look("Ally", enemiesOnly: false);

    /// <summary>Where the main camera shows <paramref name="position"/>: window pixel (y down) and depth; null when behind it.</summary>
    public (Vector2 Pixel, float Depth)? Project(Vector3 position)
    {
        if (world.Rendering.MainCamera is not { } camera)
        {
            return null;
        }

        Vector3 screen = camera.WorldToScreenPoint(position);
        return screen.Z < camera.Near ? null : (world.Input.ToWindowPixel(new Vector2(screen.X, screen.Y)), screen.Z);
    }

    /// <summary>The point on screen with nothing of the interface over it nearest to <paramref name="wanted"/>, for a drag that turns the view.</summary>
    public Vector2 OpenGround(Vector2 wanted)
    {
        foreach (Vector2 offset in (ReadOnlySpan<Vector2>)[Vector2.Zero, new(0f, -0.08f), new(0f, 0.08f), new(-0.2f, 0f), new(0.2f, 0f), new(0f, -0.2f)])
        {
            Vector2 at = wanted + (offset * Size);
            if (world.Input.Ui.Raycast(at) is null)
            {
                return at;
            }
        }

        return wanted;
    }

    List<Seen> Look(string tag, bool enemiesOnly)
    {
        var seen = new List<Seen>();
        foreach (SceneObject body in world.Scene.FindAllWithTag(tag))
        {
            // A hittable that is dying plays its fall: a player no longer counts it (parts of a body share its tag).
            if (body.GetComponent<HittableComponent>() is not { } hittable || hittable.isDead || (enemiesOnly && hittable is not Enemy))
            {
                continue;
            }

            Vector3 position = body.Transform.Position + new Vector3(0f, 0.8f, 0f);
            if (Project(position) is { } shown)
            {
                bool inside = shown.Pixel.X >= 0f && shown.Pixel.Y >= 0f && shown.Pixel.X <= Size.X && shown.Pixel.Y <= Size.Y;
                seen.Add(new Seen(body, position, shown.Pixel, shown.Depth, inside));
            }
            else
            {
                seen.Add(new Seen(body, position, Centre, -1f, false));
            }
        }

        return seen;
    }

    Vector2? PressPoint(Button button, bool greyedToo = false)
    {
        bool pressable = button.IsInteractable || (greyedToo && button.IsActiveAndEnabled && !ShowsLock(button));
        if (!pressable || button.GetComponent<RectTransform>() is not { } rect)
        {
            return null;
        }

        Vector2 centre = rect.ScreenRect.Center;
        Graphic? hit = world.Input.Ui.Raycast(centre);
        return hit is not null && hit.SceneObject.GetComponentInParent<InteractiveWidget>() == button ? centre : null;
    }

    /// <summary>A lock is drawn over the button (a locked skin).</summary>
    static bool ShowsLock(Button button) => button.SceneObject.Transform.Children.Any(c => c.SceneObject.Name == "Lock" && c.SceneObject.ActiveSelf);

    static bool Locked(Button button) => button.SceneObject.Transform.Children.Any(c => c.SceneObject.Name == "Locked" && c.SceneObject.ActiveSelf);

    static bool Faded(Button button) =>
        button.SceneObject.GetComponentInParent<CanvasGroup>() is { } group && group.Alpha < 0.99f
        || button.GetComponent<Image>() is { } image && image.Color.R < 0.9f;
}
