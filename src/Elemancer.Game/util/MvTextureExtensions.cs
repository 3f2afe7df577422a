using Elemancer.Engine;
using Elemancer.Engine.Rendering;

namespace Elemancer.Game.Util;

/// <summary>Copies of textures and colour replacement in their pixels.</summary>
public static class MvTextureExtensions
{
    /// <summary>A new texture of the same size holding the same pixels; <paramref name="that"/> must be readable.</summary>
    public static Texture Duplicate(this Texture that)
    {
        var copy = new Texture(that.Width, that.Height) { Name = that.Name, FilterMode = that.FilterMode };
        copy.SetPixels(that.GetPixels());
        copy.Apply();
        return copy;
    }

    /// <summary>A readable copy of any texture, drawn into a new texture of the same size.</summary>
    public static Texture DuplicateReadable(this Texture that)
    {
        var copy = new Texture(that.Width, that.Height) { Name = that.Name, FilterMode = that.FilterMode };
        Texture.Blit(that, copy);
        return copy;
    }

    /// <summary>Every pixel equal to <paramref name="color"/> becomes <paramref name="colorReplace"/>; the pixels are applied.</summary>
    public static void ReplaceColor(this Texture that, Color color, Color colorReplace)
    {
        Color[] pixels = that.GetPixels();
        for (int i = 0; i < pixels.Length; i++)
        {
            Color p = pixels[i];
            float dr = p.R - color.R;
            float dg = p.G - color.G;
            float db = p.B - color.B;
            float da = p.A - color.A;
            if ((dr * dr) + (dg * dg) + (db * db) + (da * da) < 1e-10f)
            {
                pixels[i] = colorReplace;
            }
        }

        that.SetPixels(pixels);
        that.Apply();
    }
}
