using System.Numerics;

using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Rendering;

/// <summary>A flat picture at the object's position that always faces the camera (a billboard).</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The picture's name; the host decides how each name looks (empty: a plain soft dot).</summary>
    public string Sprite { get; set; } = "";

    /// <summary>Multiplies the picture's colours.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units (before the object's scale).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Added to what lies behind instead of covering it (glows, flashes).</summary>
    public bool Additive { get; set; }

    /// <summary>A cube as wide as the larger side: the picture turns to face the camera.</summary>
    public override Bounds Bounds
    {
        get
        {
            Vector3 scale = Vector3.Abs(Transform.LossyScale);
            float side = MathF.Max(Size.X * scale.X, Size.Y * scale.Y);
            return new Bounds(Transform.Position, new Vector3(side));
        }
    }

    /// <summary>Joins the renderers the host draws.</summary>
    protected internal override void OnEnable() => World.Rendering.Add(this);

    /// <summary>Leaves the renderers the host draws.</summary>
    protected internal override void OnDisable() => World.Rendering.Remove(this);
}
