namespace Elemancer.Engine.UI;

/// <summary>A text label drawn inside its rectangle.</summary>
public sealed class Text : Graphic
{
    /// <summary>A dark grey label that lets presses through to what lies under it.</summary>
    public Text()
    {
        Color = new Color(0.2f, 0.2f, 0.2f);
        RaycastTarget = false;
    }

    /// <summary>The text shown.</summary>
    public string Content = "";

    /// <summary>Glyph height in reference pixels.</summary>
    public float FontSize = 32f;

    /// <summary>Where the text sits in its rectangle.</summary>
    public Alignment Alignment = Alignment.UpperLeft;

    /// <summary>Whether the glyphs are drawn bold.</summary>
    public bool Bold;

    /// <summary>Breaks lines at word boundaries to fit the rectangle's width.</summary>
    public bool WordWrap = true;

    /// <summary>Colour of an outline around the glyphs; fully transparent (the default): none.</summary>
    public Color OutlineColor = Color.Clear;

    /// <summary>Outline thickness in reference pixels.</summary>
    public float OutlineWidth = 2f;

    /// <summary>The font size in window pixels.</summary>
    public float ScreenFontSize => FontSize * (RectTransform?.ScreenScale.Y ?? 1f);
}
