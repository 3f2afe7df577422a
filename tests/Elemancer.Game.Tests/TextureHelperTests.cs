/*
 * Checks the helpers that duplicate textures and sprites and replace colours. The texture tests
 * share a small picture from Picture, which can be made readable or locked, and compare pixels
 * before and after the helper has run.
 */
using Elemancer.Engine;
using Elemancer.Engine.Rendering;
using Elemancer.Game.Util;

namespace Elemancer.Game.Tests;

public sealed class TextureHelperTests
{
    /// <summary>
    /// Two pixels are opaque red and one is red at half alpha, so a colour match that ignored alpha
    /// would be noticed.
    /// </summary>
    static Texture Picture(bool readable)
    {
        var t = new Texture(2, 2, readable) { Name = "Pic", FilterMode = FilterMode.Point };
        t.SetPixels([Color.Red, Color.White, new Color(1f, 0f, 0f, 0.5f), Color.Red]);
        t.Apply();
        return t;
    }

    [Fact]
    public void Duplicates_hold_the_same_pixels_in_a_texture_of_their_own()
    {
        Texture original = Picture(readable: true);
        Texture copy = original.Duplicate();
        // Changing the copy shows whether the pixels are shared. The comparison below skips this
        // first pixel, because it now differs.
        copy.SetPixel(0, 0, Color.Blue);

        Assert.Equal(Color.Red, original.GetPixel(0, 0));
        Assert.Equal(("Pic", FilterMode.Point), (copy.Name, copy.FilterMode));
        Assert.Equal(original.GetPixels()[1..], copy.GetPixels()[1..]);
    }

    [Fact]
    public void Only_the_readable_duplicate_copies_a_texture_whose_pixels_cannot_be_read()
    {
        Texture locked = Picture(readable: false);

        Assert.Throws<InvalidOperationException>(() => locked.Duplicate());
        Texture copy = locked.DuplicateReadable();

        Assert.True(copy.IsReadable);
        Assert.Equal(locked.Pixels.ToArray(), copy.GetPixels());
    }

    [Fact]
    public void ReplaceColor_changes_exactly_the_matching_pixels_and_applies_them()
    {
        Texture t = Picture(readable: true);
        // A higher version afterwards shows that the change was applied and not just written to
        // the pixels.
        int version = t.Version;

        t.ReplaceColor(Color.Red, Color.Green);

        // The half-transparent red differs in alpha, so it is not the same colour.
        Assert.Equal([Color.Green, Color.White, new Color(1f, 0f, 0f, 0.5f), Color.Green], t.GetPixels());
        Assert.True(t.Version > version);
    }

    [Fact]
    public void A_duplicated_sprite_covers_its_whole_new_texture_with_a_centred_pivot()
    {
        var sheet = new Texture(4, 4) { Name = "Sheet" };
        // The part covers a 2 by 2 corner with its pivot at zero, yet the copy takes in the whole
        // 4 by 4 sheet and has its pivot at one half.
        var part = new Sprite(sheet, new Engine.UI.PixelRect(2, 2, 2, 2), System.Numerics.Vector2.Zero);

        Sprite copy = part.Duplicate();

        Assert.NotSame(sheet, copy.Texture);
        Assert.Equal(new Engine.UI.PixelRect(0, 0, 4, 4), copy.Rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f), copy.Pivot);
        Assert.NotEqual(part.Name, copy.Name);
    }
}
