using System.Numerics;
using Elemancer.Engine.Rendering;
using Raylib_cs;
using EngineTexture = Elemancer.Engine.Rendering.Texture;
using RTexture = Raylib_cs.Texture2D;

namespace Elemancer.Desktop.UI;

/// <summary>
/// Draws the game's own sprites (textures painted or loaded by the game, outside the atlas): each texture is
/// uploaded at its first draw and again whenever its version changes, and released once the game has let go of it.
/// </summary>
internal sealed unsafe class TextureSprites : IDisposable
{
    readonly UploadedTextures<RTexture> _uploaded = new(Upload, Raylib.UnloadTexture);

    /// <summary>Draws <paramref name="sprite"/> into the window rectangle <paramref name="destination"/>.</summary>
    public void Draw(Sprite sprite, Rectangle destination, Raylib_cs.Color tint)
    {
        var source = new Rectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
        Raylib.DrawTexturePro(_uploaded.Get(sprite.Texture), source, destination, Vector2.Zero, 0, tint);
    }

    /// <summary>Releases the uploads of textures the game no longer holds; once a frame.</summary>
    public void ReleaseCollected() => _uploaded.ReleaseCollected();

    static RTexture Upload(EngineTexture texture)
    {
        ReadOnlySpan<Engine.Color> pixels = texture.Pixels;
        var bytes = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            Raylib_cs.Color c = pixels[i].ToRaylib();
            bytes[(4 * i) + 0] = c.R;
            bytes[(4 * i) + 1] = c.G;
            bytes[(4 * i) + 2] = c.B;
            bytes[(4 * i) + 3] = c.A;
        }

        RTexture gpu;
        fixed (byte* data = bytes)
        {
            var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(gpu, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    public void Dispose() => _uploaded.Dispose();
}
