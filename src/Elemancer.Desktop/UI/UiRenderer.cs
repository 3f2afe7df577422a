using System.Numerics;
using Elemancer.Engine;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.UI;
using Raylib_cs;
using Image = Elemancer.Engine.UI.Image;
using RColor = Raylib_cs.Color;

namespace Elemancer.Desktop.UI;

/// <summary>
/// Draws the world's UI over the 3D view: the graphics of <see cref="UiSystem.CollectDrawList"/> in order,
/// images (plain, rounded, sprites, horizontal, vertical and radial fills) and texts, all from the atlas so that
/// raylib batches them into very few draw calls. The same drawing paints world-space canvases into their shared
/// texture (<see cref="WorldCanvasTextures"/>).
/// </summary>
internal sealed class UiRenderer(UiAtlas atlas) : IDisposable
{
    /// <summary>A pressed button and what it holds shrink a little towards the button's centre.</summary>
    const float PressedScale = 0.94f;

    /// <summary>A hovered button lightens by this share of the way to white.</summary>
    const float HoverLift = 0.12f;

    /// <summary>The focus ring: its gap from the button, its width and the dark edge around it, in canvas units.</summary>
    const float FocusGap = 10f;
    const float FocusWidth = 9f;
    const float FocusEdge = 3f;

    static readonly RColor FocusColor = new(255, 209, 102, 255);
    static readonly RColor FocusEdgeColor = new(20, 14, 40, 190);

    readonly TextDrawer _text = new(atlas);
    readonly TextureSprites _textureSprites = new();

    public TextDrawer Text => _text;

    /// <summary>Draws the overlays, as laid out by the last <see cref="UiSystem.CollectDrawList"/>.</summary>
    public void Draw(World world, IReadOnlyList<Graphic> list)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _textureSprites.ReleaseCollected();
        UiSystem ui = world.Input.Ui;
        Button? pressed = ui.PressedWidget is Button { State: ButtonState.Pressed } down ? down : null;
        Button? hovered = ui.HoveredWidget is Button { State: ButtonState.Highlighted } over ? over : null;
        DrawGraphics(list, pressed, hovered);
        if (ui.Focus.Shown is { } focused)
        {
            DrawFocusRing(focused);
        }

        if (world.Input.ShowTouchMarkers && world.Input.PointerOnGestureLayer)
        {
            Vector2 p = world.Input.PointerPosition;
            float r = Math.Max(18f, world.Input.ScreenHeight * 0.028f);
            Raylib.DrawTexturePro(atlas.Texture, atlas.SoftDisc, new Rectangle(p.X - r, p.Y - r, 2 * r, 2 * r), Vector2.Zero, 0, new RColor(255, 255, 255, 120));
        }
    }

    /// <summary>Draws graphics at their screen rectangles, bottom first; those of the pressed or hovered button show it.</summary>
    public void DrawGraphics(IReadOnlyList<Graphic> list, Button? pressed, Button? hovered)
    {
        for (int i = 0; i < list.Count; i++)
        {
            Graphic graphic = list[i];
            var look = new Look(1f, 0f, default);
            if (pressed is not null && graphic.Transform.IsChildOf(pressed.Transform))
            {
                look = new Look(PressedScale, 0f, pressed.GetComponent<RectTransform>()?.ScreenRect.Center ?? default);
            }
            else if (hovered is not null && graphic.Transform.IsChildOf(hovered.Transform))
            {
                look = new Look(1f, HoverLift, default);
            }

            switch (graphic)
            {
                case Image image:
                    DrawImage(image, look);
                    break;
                case Text text:
                    DrawText(text, look);
                    break;
            }
        }
    }

    /// <summary>
    /// A ring a little outside the focused widget, bright on a dark edge: round a button, its corners rounded as the
    /// button's; round a slider's track and its knob at either end, its ends round.
    /// </summary>
    static void DrawFocusRing(InteractiveWidget widget)
    {
        if (widget.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        PixelRect r = rect.ScreenRect;
        if (widget is Slider { Handle: { IsAlive: true } handle })
        {
            // The knob stands half out of the track at either end: the ring goes round it there too.
            float half = handle.ScreenRect.Width / 2f;
            r = new PixelRect(r.X - half, r.Y, r.Width + (2f * half), r.Height);
        }

        float scale = rect.ScreenScale.Y;
        float corner = widget switch
        {
            Button { ResolvedTarget: Image image } => image.ScreenCornerRadius,
            Slider => r.Height / 2f,
            _ => 0f,
        };
        Ring(r, (FocusGap - FocusEdge) * scale, corner, (FocusWidth + (2 * FocusEdge)) * scale, FocusEdgeColor);
        Ring(r, FocusGap * scale, corner, FocusWidth * scale, FocusColor);

        // raylib draws the line outside the rectangle given, its inner corners of the radius the roundness makes.
        static void Ring(PixelRect r, float gap, float corner, float width, RColor color)
        {
            var inner = new Rectangle(r.X - gap, r.Y - gap, r.Width + (2 * gap), r.Height + (2 * gap));
            float shorter = MathF.Max(1f, MathF.Min(inner.Width, inner.Height));
            float roundness = corner > 0f ? MathF.Min(1f, 2f * (corner + gap) / shorter) : 0f;
            Raylib.DrawRectangleRoundedLinesEx(inner, roundness, 0, width, color);
        }
    }

    void DrawText(Text text, Look look)
    {
        Engine.Color color = look.Tint(text.DrawColor);
        if (color.A <= 0f || string.IsNullOrEmpty(text.Content))
        {
            return;
        }

        Engine.Color o = text.OutlineColor;
        RColor? outline = o.A > 0f ? (o with { A = o.A * text.GroupAlpha }).ToRaylib() : null;
        float outlineWidth = text.OutlineWidth * (text.RectTransform?.ScreenScale.Y ?? 1f) * look.Scale;
        _text.Draw(text.Content, text.Bold, text.ScreenFontSize * look.Scale, look.Place(text.ScreenRect), text.Alignment, text.WordWrap, color.ToRaylib(), outline, outlineWidth);
    }

    void DrawImage(Image image, Look look)
    {
        Engine.Color color = look.Tint(image.DrawColor);
        PixelRect r = look.Place(image.ScreenRect);
        if (color.A <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        RColor tint = color.ToRaylib();
        if (image.Sprite is { Length: > 0 } own && Sprite.TryFind(own, out Sprite? textureSprite))
        {
            PixelRect fitted = image.PreserveAspect ? Fit(r, textureSprite.Rect.Width / textureSprite.Rect.Height) : r;
            _textureSprites.Draw(textureSprite, new Rectangle(fitted.X, fitted.Y, fitted.Width, fitted.Height), tint);
            return;
        }

        Rectangle source = atlas.White;
        bool sprite = image.Sprite is { Length: > 0 } name && ResolveSprite(name, out source);
        if (sprite && image.PreserveAspect)
        {
            r = Fit(r, source.Width / source.Height);
        }

        float fill = image.FillMethod == ImageFillMethod.None ? 1f : image.ClampedFill;
        if (fill <= 0f)
        {
            return;
        }

        switch (image.FillMethod)
        {
            case ImageFillMethod.Horizontal when fill < 1f:
                (r, source) = image.FillOrigin == 1
                    ? (r with { X = r.Right - (r.Width * fill), Width = r.Width * fill }, sprite ? source with { X = source.X + (source.Width * (1 - fill)), Width = source.Width * fill } : source)
                    : (r with { Width = r.Width * fill }, sprite ? source with { Width = source.Width * fill } : source);
                break;
            case ImageFillMethod.Vertical when fill < 1f:
                (r, source) = image.FillOrigin == 1
                    ? (r with { Height = r.Height * fill }, sprite ? source with { Height = source.Height * fill } : source)
                    : (r with { Y = r.Bottom - (r.Height * fill), Height = r.Height * fill }, sprite ? source with { Y = source.Y + (source.Height * (1 - fill)), Height = source.Height * fill } : source);
                break;
            case ImageFillMethod.Radial360 when fill < 1f:
                DrawPie(r, source, fill, image.FillOrigin, image.FillClockwise, tint);
                return;
        }

        float radius = Math.Min(image.ScreenCornerRadius * look.Scale, Math.Min(r.Width, r.Height) / 2);
        if (!sprite && radius >= 1f)
        {
            DrawRoundedRect(r, radius, tint);
        }
        else
        {
            Raylib.DrawTexturePro(atlas.Texture, source, new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0, tint);
        }
    }

    /// <summary>The sprite's rectangle; the white block (a plain rectangle) for a name the atlas does not have.</summary>
    bool ResolveSprite(string name, out Rectangle source)
    {
        if (atlas.TryGetSprite(name, out source))
        {
            return true;
        }

        source = atlas.White;
        return false;
    }

    /// <summary>A rectangle with round corners from nine pieces of an anti-aliased disc.</summary>
    public void DrawRoundedRect(PixelRect r, float radius, RColor tint)
    {
        (float discRadius, Rectangle disc) = atlas.DiscFor(radius);
        float d = discRadius;
        float innerW = r.Width - (2 * radius);
        float innerH = r.Height - (2 * radius);
        Texture2D t = atlas.Texture;
        void Piece(Rectangle src, float x, float y, float w, float h)
        {
            if (w > 0f && h > 0f)
            {
                Raylib.DrawTexturePro(t, src, new Rectangle(x, y, w, h), Vector2.Zero, 0, tint);
            }
        }

        float x0 = r.X;
        float x1 = r.X + radius;
        float x2 = r.Right - radius;
        float y0 = r.Y;
        float y1 = r.Y + radius;
        float y2 = r.Bottom - radius;
        Piece(new Rectangle(disc.X, disc.Y, d, d), x0, y0, radius, radius);
        Piece(new Rectangle(disc.X + d, disc.Y, d, d), x2, y0, radius, radius);
        Piece(new Rectangle(disc.X, disc.Y + d, d, d), x0, y2, radius, radius);
        Piece(new Rectangle(disc.X + d, disc.Y + d, d, d), x2, y2, radius, radius);
        Piece(new Rectangle(disc.X + d - 0.5f, disc.Y, 1, d), x1, y0, innerW, radius);
        Piece(new Rectangle(disc.X + d - 0.5f, disc.Y + d, 1, d), x1, y2, innerW, radius);
        Piece(new Rectangle(disc.X, disc.Y + d - 0.5f, d, 1), x0, y1, radius, innerH);
        Piece(new Rectangle(disc.X + d, disc.Y + d - 0.5f, d, 1), x2, y1, radius, innerH);
        Piece(atlas.White, x1, y1, innerW, innerH);
    }

    /// <summary>
    /// The part of the image swept by a hand turning from the middle of the origin edge through
    /// <paramref name="fill"/> of a turn: triangles from the centre to the outline, one per eighth of a turn so
    /// that each outer side lies along one edge.
    /// </summary>
    void DrawPie(PixelRect r, Rectangle source, float fill, int origin, bool clockwise, RColor tint)
    {
        // Screen angles, y down: 0 points right and growing angles turn clockwise.
        float start = (origin & 3) switch
        {
            0 => MathF.PI / 2,
            1 => 0,
            2 => -MathF.PI / 2,
            _ => MathF.PI,
        };
        float sweep = 2 * MathF.PI * fill;
        float sign = clockwise ? 1 : -1;
        Vector4 uv = atlas.Uv(source);
        Rlgl.SetTexture(atlas.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vector2 previous = EdgePoint(start);
        for (float done = 0; done < sweep;)
        {
            done = MathF.Min(sweep, done + (MathF.PI / 4));
            Vector2 next = EdgePoint(start + (sign * done));
            Emit(r, uv, Vector2.Zero);
            Emit(r, uv, previous);
            Emit(r, uv, next);
            Emit(r, uv, next);
            previous = next;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where a ray from the centre of the square [-1, 1]² (y down) at screen angle <paramref name="angle"/> leaves it.</summary>
    static Vector2 EdgePoint(float angle)
    {
        (float s, float c) = MathF.SinCos(angle);
        var d = new Vector2(c, s);
        return d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
    }

    static void Emit(PixelRect r, Vector4 uv, Vector2 unit)
    {
        float u = (unit.X * 0.5f) + 0.5f;
        float v = (unit.Y * 0.5f) + 0.5f;
        Rlgl.TexCoord2f(uv.X + ((uv.Z - uv.X) * u), uv.Y + ((uv.W - uv.Y) * v));
        Rlgl.Vertex2f(r.X + (r.Width * u), r.Y + (r.Height * v));
    }

    /// <summary>How the state of the button a graphic belongs to changes its look: a scale about a centre, a lift towards white.</summary>
    readonly record struct Look(float Scale, float Lift, Vector2 Centre)
    {
        public PixelRect Place(PixelRect r) => Scale == 1f
            ? r
            : new PixelRect(Centre.X + ((r.X - Centre.X) * Scale), Centre.Y + ((r.Y - Centre.Y) * Scale), r.Width * Scale, r.Height * Scale);

        public Engine.Color Tint(Engine.Color c) => Lift == 0f
            ? c
            : new Engine.Color(c.R + ((1 - c.R) * Lift), c.G + ((1 - c.G) * Lift), c.B + ((1 - c.B) * Lift), c.A);
    }

    public void Dispose() => _textureSprites.Dispose();

    static PixelRect Fit(PixelRect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return r with { X = r.X + ((r.Width - w) / 2), Width = w };
        }

        float h = r.Width / aspect;
        return r with { Y = r.Y + ((r.Height - h) / 2), Height = h };
    }
}
