using System.Numerics;

using Elemancer.Engine.Rendering;
using Elemancer.Engine.UI;

namespace Elemancer.Game.Util;

/// <summary>Copies of sprites.</summary>
public static class MvSpriteExtensions
{
    /// <summary>A new sprite over a copy of the sprite's texture, covering the whole texture, pivot at the centre.</summary>
    public static Sprite Duplicate(this Sprite that)
    {
        Texture texture = that.Texture.Duplicate();
        return new Sprite(texture, new PixelRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
    }
}
