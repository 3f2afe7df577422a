using System.Globalization;
using System.Numerics;

using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

using Elemancer.Game.Enemies;
using Elemancer.Game.Skins;

namespace Elemancer.Game.Tests.Screens;

/// <summary>
/// Looks at what a window shows, as a player would, and writes down every layout fault it sees. The UI is read from
/// the draw list: each visible graphic's box (an image's rectangle, a text's glyphs as the engine lays them out with
/// <see cref="EstimatedGlyphWidths"/>). A graphic may lie on one that holds it whole (a label on a panel), and a
/// see-through image may lie over what it holds whole (a lock dimming a button); any other overlap is a fault. Whatever
/// a graphic covering the whole window lies over is behind a modal layer and is not looked at.
/// </summary>
internal sealed class ScreenCheck(GameFixture game, bool comfortable)
{
    /// <summary>Pixels two boxes may share, or one pass the other's edge, before it counts (rounding).</summary>
    const float Slack = 1f;

    /// <summary>A text drawn smaller than this share of its size does not fit the box its screen gives it.</summary>
    const float LeastShrink = 0.8f;

    /// <summary>On the window sizes players use, a button's shorter side in pixels, at least.</summary>
    const float SmallestButton = 32f;

    /// <summary>On the window sizes players use, the size of the smallest text in pixels, at least.</summary>
    const float SmallestText = 10f;

    readonly TextLayout _layout = new();

    public List<string> Problems { get; } = [];

    Vector2 Window => game.World.Input.ScreenSize;

    /// <summary>Checks the screen now showing, naming it <paramref name="screen"/> in the problems.</summary>
    public void Screen(string screen)
    {
        List<Shown> shown = Visible();
        for (int i = 0; i < shown.Count; i++)
        {
            Shown a = shown[i];
            if (!Inside(a.Box, new PixelRect(0f, 0f, Window.X, Window.Y)))
            {
                Problem(screen, $"{a.Name} {Show(a.Box)} leaves the window");
            }

            for (int j = i + 1; j < shown.Count; j++)
            {
                Shown b = shown[j];
                if (Overlap(a.Box, b.Box) && !Inside(b.Box, a.Box) && !(b.Veil && Inside(a.Box, b.Box)) && !OneSlider(a, b))
                {
                    Problem(screen, $"{b.Name} {Show(b.Box)} overlaps {a.Name} {Show(a.Box)}");
                }
            }
        }

        foreach (Shown text in shown.Where(s => s.Graphic is Text))
        {
            Fits(screen, (Text)text.Graphic);
        }

        Buttons(screen);
        if (comfortable)
        {
            Statistics(screen);
        }
    }

    /// <summary>
    /// The frame statistics' panel (F3), drawn over everything, leaves every button a press can reach uncovered. (On
    /// the small and odd window sizes some screens leave no corner free of buttons even for its smallest text.)
    /// </summary>
    void Statistics(string screen)
    {
        PixelRect panel = StatsPanel.Place(game.World.Input.Ui, Window).Box;
        foreach (Button button in game.World.Scene.FindObjectsOfType<Button>().Where(b => b.IsActiveAndEnabled && b.GetComponent<RectTransform>() is not null))
        {
            PixelRect box = button.GetComponent<RectTransform>()!.ScreenRect;
            if (box.Width > 0f && box.Height > 0f && Overlap(box, panel) && !Inside(new PixelRect(0f, 0f, Window.X, Window.Y), box) && Reached(button, box.Center))
            {
                Problem(screen, $"the statistics panel {Show(panel)} covers button {NameOf(button.Transform)} {Show(box)}");
            }
        }
    }

    /// <summary>Checks the text's fit with <paramref name="content"/> in it (the texts a screen shows in turn), then puts its own back.</summary>
    public void TextWith(string screen, Text text, string content)
    {
        string own = text.Content;
        text.Content = content;
        Fits($"{screen} ('{content}')", text);
        text.Content = own;
    }

    /// <summary>
    /// Checks that the wizard, the aim ring and every enemy of the first wave stand wholly in the window and that no
    /// visible graphic of the interface covers any part of them.
    /// </summary>
    public void Fight(string screen)
    {
        List<Shown> ui = Visible();
        SceneObject wizard = game.Find("Player") ?? throw new InvalidOperationException("no wizard");
        var things = new List<(string, PixelRect)>
        {
            ("the wizard", BoxOf(wizard.GetComponentInChildren<Skin>()!.GetComponentsInChildren<Renderer>())),
            ("the aim ring", BoxOf([wizard.Transform.Find("AimMarker/Ring")!.SceneObject.GetComponent<Renderer>()!])),
        };
        foreach (Enemy enemy in game.Game.map!.enemiesSets[0].enemySet)
        {
            things.Add(($"the first wave's {enemy.SceneObject.Name}", BoxOf(enemy.SceneObject.GetComponentsInChildren<Renderer>())));
        }

        foreach ((string name, PixelRect box) in things)
        {
            if (!Inside(box, new PixelRect(0f, 0f, Window.X, Window.Y)))
            {
                Problem(screen, $"{name} {Show(box)} is not wholly in view");
            }

            foreach (Shown g in ui.Where(g => Overlap(g.Box, box)))
            {
                Problem(screen, $"{g.Name} {Show(g.Box)} covers {name} {Show(box)}");
            }
        }
    }

    void Fits(string screen, Text text)
    {
        float size = text.ScreenFontSize;
        _layout.Lay(text.Content, text.Bold, size, text.ScreenRect, text.Alignment, text.WordWrap, EstimatedGlyphWidths.Instance);
        if (_layout.FontSize < size * LeastShrink)
        {
            Problem(screen, $"{NameOf(text.Transform)} '{text.Content}' is squeezed from {size:0.#} to {_layout.FontSize:0.#} px to fit {Show(text.ScreenRect)}");
        }

        if (comfortable && _layout.FontSize < SmallestText)
        {
            Problem(screen, $"{NameOf(text.Transform)} '{text.Content}' is {_layout.FontSize:0.#} px high");
        }
    }

    /// <summary>
    /// No two buttons a press can reach at their centres share pixels (a backdrop under a panel's buttons holds them
    /// whole); on the sizes players use, each button that shows (not a see-through area over a label) is big enough.
    /// </summary>
    void Buttons(string screen)
    {
        List<(string Name, PixelRect Box, Button Button)> buttons = [.. game.World.Scene.FindObjectsOfType<Button>()
            .Where(b => b.IsActiveAndEnabled && b.IsInteractable && b.GetComponent<RectTransform>() is not null)
            .Select(b => (NameOf(b.Transform), b.GetComponent<RectTransform>()!.ScreenRect, b))
            .Where(b => b.Item2.Width > 0f && b.Item2.Height > 0f && Reached(b.Item3, b.Item2.Center))];
        for (int i = 0; i < buttons.Count; i++)
        {
            (string name, PixelRect box, Button button) = buttons[i];
            if (comfortable && button.GetComponent<Image>() is { DrawColor.A: > 0.02f } && MathF.Min(box.Width, box.Height) < SmallestButton)
            {
                Problem(screen, $"button {name} {Show(box)} is smaller than {SmallestButton} px");
            }

            for (int j = i + 1; j < buttons.Count; j++)
            {
                (string other, PixelRect otherBox, _) = buttons[j];
                if (Overlap(box, otherBox) && !Inside(box, otherBox) && !Inside(otherBox, box))
                {
                    Problem(screen, $"buttons {name} {Show(box)} and {other} {Show(otherBox)} overlap");
                }
            }
        }
    }

    bool Reached(Button button, Vector2 at) =>
        game.World.Input.Ui.Raycast(at) is { } hit && hit.SceneObject.GetComponentInParent<InteractiveWidget>() == button;

    /// <summary>The graphics drawn at more than a trace of alpha over the last one that covers the whole window, bottom first.</summary>
    List<Shown> Visible()
    {
        var shown = new List<Shown>();
        foreach (Graphic g in game.World.Input.Ui.CollectDrawList())
        {
            if (g.DrawColor.A < 0.02f || g.ScreenRect.Width <= 0f || g.ScreenRect.Height <= 0f || g is Text { Content.Length: 0 })
            {
                continue;
            }

            PixelRect box = g.ScreenRect;
            if (g is Text text)
            {
                _layout.Lay(text.Content, text.Bold, text.ScreenFontSize, box, text.Alignment, text.WordWrap, EstimatedGlyphWidths.Instance);
                box = _layout.Ink;
            }

            if (Inside(new PixelRect(0f, 0f, Window.X, Window.Y), box))
            {
                shown.Clear();
            }

            shown.Add(new Shown(NameOf(g.Transform), box, g));
        }

        return shown;
    }

    /// <summary>Where <paramref name="renderers"/> show on the screen: the window box of their world bounds' corners.</summary>
    PixelRect BoxOf(IEnumerable<Renderer> renderers)
    {
        Camera camera = game.World.Rendering.MainCamera ?? throw new InvalidOperationException("no camera");
        Vector2 min = new(float.MaxValue);
        Vector2 max = new(float.MinValue);
        foreach (Renderer renderer in renderers.Where(r => r.IsActiveAndEnabled))
        {
            Bounds bounds = renderer.Bounds;
            for (int corner = 0; corner < 8; corner++)
            {
                var sign = new Vector3((corner & 1) == 0 ? -1f : 1f, (corner & 2) == 0 ? -1f : 1f, (corner & 4) == 0 ? -1f : 1f);
                Vector3 screen = camera.WorldToScreenPoint(bounds.Center + (bounds.Extents * sign));
                Vector2 pixel = screen.Z >= camera.Near ? game.World.Input.ToWindowPixel(new Vector2(screen.X, screen.Y)) : new Vector2(float.NaN);
                min = Vector2.Min(min, pixel);
                max = Vector2.Max(max, pixel);
            }
        }

        return new PixelRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    void Problem(string screen, string what) =>
        Problems.Add(string.Create(CultureInfo.InvariantCulture, $"{Window.X}x{Window.Y} {screen}: {what}"));

    static bool Overlap(PixelRect a, PixelRect b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > Slack && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > Slack;

    /// <summary><paramref name="inner"/> lies within <paramref name="outer"/>, give or take <see cref="Slack"/>.</summary>
    static bool Inside(PixelRect inner, PixelRect outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.Right <= outer.Right + Slack && inner.Bottom <= outer.Bottom + Slack;

    static string Show(PixelRect r) => string.Create(CultureInfo.InvariantCulture, $"[{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}]");

    /// <summary>The object's path below its canvas, for the problems.</summary>
    static string NameOf(Transform t)
    {
        string name = t.SceneObject.Name;
        for (Transform? p = t.Parent; p is not null && p.SceneObject.GetComponent<Canvas>() is null; p = p.Parent)
        {
            name = p.SceneObject.Name + "/" + name;
        }

        return name;
    }

    /// <summary>A graphic on the screen and the box it fills.</summary>
    /// <summary>Both are pieces of one slider: its knob rides on its bar by design.</summary>
    static bool OneSlider(Shown a, Shown b) =>
        a.Graphic.SceneObject.GetComponentInParent<Slider>() is { } slider && b.Graphic.SceneObject.GetComponentInParent<Slider>() == slider;

    readonly record struct Shown(string Name, PixelRect Box, Graphic Graphic)
    {
        /// <summary>A see-through image laid over what it holds (a lock or a cooldown dimming a button) rather than hiding it.</summary>
        public bool Veil => Graphic is Image && Graphic.DrawColor.A < 0.99f;
    }
}
