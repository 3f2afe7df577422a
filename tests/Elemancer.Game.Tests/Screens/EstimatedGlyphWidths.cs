using Elemancer.Engine.UI;

namespace Elemancer.Game.Tests.Screens;

/// <summary>
/// Glyph widths for laying text out where no font is loaded, as the layout checks do: four classes of characters, each as wide as the widest of its class in the sans-serif faces the desktop draws with
/// (measured on the widest of them), so that text laid out with these widths takes at least the room it takes on screen.
/// </summary>
internal sealed class EstimatedGlyphWidths : IGlyphWidths
{
    /// <summary>The one instance.</summary>
    public static readonly EstimatedGlyphWidths Instance = new();

    EstimatedGlyphWidths()
    {
    }

    /// <inheritdoc/>
    public float Advance(char c, bool bold, float size)
    {
        if (c < ' ')
        {
            return 0f;
        }

        (float regular, float heavy) = c switch
        {
            ' ' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' or 'i' or 'j' or 'l' or 'I' => (0.35f, 0.4f),
            'm' or 'w' or 'M' or 'W' or '@' or '%' => (0.86f, 0.95f),
            '(' or ')' or '[' or ']' or '{' or '}' or '-' or '/' or '\\' or '"' or '*' or '`' => (0.55f, 0.62f),
            _ when char.IsLower(c) || char.IsDigit(c) => (0.55f, 0.62f),
            _ => (0.72f, 0.75f),
        };
        return (bold ? heavy : regular) * size;
    }
}
