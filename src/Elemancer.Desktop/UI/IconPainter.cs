/*
 * Each sprite is handed out as a name with a callback, and nothing is drawn until the caller runs
 * that callback on a Canvas32. Most shapes are signed distance functions: below zero is inside,
 * subtracting a number grows the shape by that many pixels, MathF.Min joins shapes, and MathF.Max
 * with a negated shape cuts one out. Positions go through P as fractions of the canvas with y
 * pointing down, while radii and stroke widths are plain pixels. Badge lays down the disc and then
 * calls the glyph painter, which usually goes through Shadowed. Later fills cover earlier ones, so
 * the order of calls in a painter matters.
 */
using System.Numerics;

namespace Elemancer.Desktop.UI;

/// <summary>
/// Paints the named sprites of the atlas: one badge per element (a glyph on the element's colour), the
/// special-skill badges and a set of plain white interface glyphs that images tint with their colour.
/// </summary>
internal static class IconPainter
{
    /// <summary>
    /// Side of the square canvas the coordinates assume, in pixels. P and Centre follow it but
    /// radii, offsets and stroke widths do not, so changing it alone would leave the glyphs out of
    /// proportion.
    /// </summary>
    public const int Size = 128;

    static readonly Vector4 White = new(1, 1, 1, 1);
    static readonly Vector4 Shade = new(0, 0, 0, 0.22f);

    /// <summary>The colour of each element, in the order of the game's element type: fire, lightning, earth, ice, poison, wind.</summary>
    static readonly Vector4[] Elements = [Rgb(0xff7a1a), Rgb(0xffcf1f), Rgb(0x9a6535), Rgb(0x4fcfee), Rgb(0x62c83a), Rgb(0xdfe9ee)];

    /// <summary>Every sprite, by name; the names are what an image's sprite field holds.</summary>
    public static IEnumerable<(string Name, Action<Canvas32> Paint)> All()
    {
        // Elements is read by position here, so these indices must stay in step with the order of
        // that array.
        yield return ("Icons/Fire", c => Badge(c, Elements[0], Flame));
        yield return ("Icons/Lightning", c => Badge(c, Elements[1], Bolt));
        yield return ("Icons/Earth", c => Badge(c, Elements[2], Rocks));
        yield return ("Icons/Ice", c => Badge(c, Elements[3], Snowflake));
        yield return ("Icons/Poison", c => Badge(c, Elements[4], Drop));
        // The wind badge is nearly white, so its glyph gets a dark blue-grey in place of the
        // default white, which would hardly show.
        yield return ("Icons/Wind", c => Badge(c, Elements[5], Gusts, Rgb(0x5b7a8c)));
        yield return ("Icons/Meteor", c => Badge(c, Rgb(0xd9482b), Meteor));
        yield return ("Icons/IceBall", c => Badge(c, Rgb(0x3aa6e0), IceBall));
        yield return ("Icons/EdoTensei", c => Badge(c, Rgb(0x7d5ba6), Tomb));
        yield return ("Icons/Chains", c => Badge(c, Rgb(0x7a8794), Chains));
        yield return ("Icons/Gift", c => Badge(c, Rgb(0xe0457b), Gift));
        yield return ("UI/Circle", c => c.Circle(Centre, 62, White));
        yield return ("UI/Ring", c => c.Ring(Centre, 56, 10, White));
        yield return ("UI/Lock", c => Lock(c, White));
        yield return ("UI/Coin", Coin);
        yield return ("UI/Star", c => Star(c, White));
        yield return ("UI/Heart", c => Heart(c, White));
        yield return ("UI/Play", c => c.Polygon([P(0.32f, 0.2f), P(0.82f, 0.5f), P(0.32f, 0.8f)], White));
        yield return ("UI/Pause", c => { c.RoundedRect(P(0.26f, 0.2f), P(0.42f, 0.8f), 6, White); c.RoundedRect(P(0.58f, 0.2f), P(0.74f, 0.8f), 6, White); });
        yield return ("UI/Back", c => c.Path([P(0.58f, 0.2f), P(0.28f, 0.5f), P(0.58f, 0.8f)], 18, White));
        yield return ("UI/Next", c => c.Path([P(0.42f, 0.2f), P(0.72f, 0.5f), P(0.42f, 0.8f)], 18, White));
        yield return ("UI/Close", c => { c.Line(P(0.25f, 0.25f), P(0.75f, 0.75f), 18, White); c.Line(P(0.75f, 0.25f), P(0.25f, 0.75f), 18, White); });
        yield return ("UI/Check", c => c.Path([P(0.2f, 0.52f), P(0.42f, 0.74f), P(0.8f, 0.28f)], 18, White));
        yield return ("UI/Gear", c => Gear(c, White));
        yield return ("UI/Sound", c => Speaker(c, White));
        yield return ("UI/Music", c => Note(c, White));
        yield return ("UI/Vibration", c => Vibration(c, White));
        yield return ("UI/Home", c => House(c, White));
        yield return ("UI/Retry", c => Retry(c, White));
        yield return ("UI/Power", c => Power(c, White));
        yield return ("UI/Book", c => Book(c, White));
    }

    static Vector2 Centre => new(Size / 2f);

    /// <summary>
    /// Turns fractions of the canvas into pixels: P(0.5f, 0.25f) is (64, 32), the middle of the
    /// upper half.
    /// </summary>
    static Vector2 P(float x, float y) => new(x * Size, y * Size);

    /// <summary>
    /// Unpacks 0xRRGGBB into channels from 0 to 1 with full opacity: 0xff7a1a gives 255/255,
    /// 122/255 and 26/255, about (1, 0.48, 0.10, 1).
    /// </summary>
    static Vector4 Rgb(int hex) => new(((hex >> 16) & 0xff) / 255f, ((hex >> 8) & 0xff) / 255f, (hex & 0xff) / 255f, 1);

    /// <summary>A round badge in <paramref name="color"/> with a darker rim and a soft top light, and a glyph on it.</summary>
    static void Badge(Canvas32 c, Vector4 color, Action<Canvas32, Vector4> glyph, Vector4? glyphColor = null)
    {
        // Only the three colour channels are darkened; the alpha is set to 1 again so the rim
        // stays opaque.
        var rim = new Vector4(new Vector3(color.X, color.Y, color.Z) * 0.62f, 1);
        // The shadow sits 2 pixels low with radius 61, so it ends at y = 64 + 2 + 61 = 127, just
        // inside the canvas.
        c.Circle(Centre + new Vector2(0, 2), 61, new Vector4(0, 0, 0, 0.25f));
        c.Circle(Centre, 60, rim);
        // Radius 53 over the rim's 60 leaves 7 pixels of rim showing.
        c.Circle(Centre, 53, color);
        c.Fill(p => Vector2.Distance(p, P(0.5f, 0.36f)) - 38, new Vector4(1, 1, 1, 0.14f), 14);
        // The glyph comes last, so neither the disc nor the light covers it.
        glyph(c, glyphColor ?? White);
    }

    /// <summary>A glyph with a faint drop shadow under it.</summary>
    static void Shadowed(Canvas32 c, Func<Vector2, float> shape, Vector4 color)
    {
        // Sampling the shape 3 pixels above p moves its picture 3 pixels down. It is filled before
        // the glyph, so only the part sticking out below remains visible.
        c.Fill(p => shape(p - new Vector2(0, 3)), Shade, 2);
        c.Fill(shape, color);
    }

    static float Circle(Vector2 p, Vector2 centre, float r) => Sdf.Circle(p, centre, r);

    static float Poly(Vector2 p, params Vector2[] points) => Sdf.Polygon(p, points);

    /// <summary>
    /// Distance to a line without width; callers subtract half the stroke they want, so "- 5" draws
    /// a round-ended stroke 10 pixels wide.
    /// </summary>
    static float Segment(Vector2 p, Vector2 a, Vector2 b) => Sdf.Segment(p, a, b);

    /// <summary>
    /// Like Segment, a curve without width. Angles are in radians from the right, and as y points
    /// down they grow clockwise: -PI to 0 is the upper half.
    /// </summary>
    static float Arc(Vector2 p, Vector2 centre, float radius, float from, float to) => Sdf.Arc(p, centre, radius, from, to);

    static void Flame(Canvas32 c, Vector4 color)
    {
        static float Outer(Vector2 p) => MathF.Min(Circle(p, P(0.5f, 0.62f), 22), Poly(p, P(0.31f, 0.6f), P(0.5f, 0.17f), P(0.69f, 0.6f)) - 2);
        static float Inner(Vector2 p) => MathF.Min(Circle(p, P(0.5f, 0.68f), 11), Poly(p, P(0.41f, 0.67f), P(0.52f, 0.42f), P(0.6f, 0.67f)));
        Shadowed(c, Outer, color);
        // The inner flame has its own yellow and ignores the glyph colour passed in.
        c.Fill(Inner, new Vector4(1, 0.82f, 0.3f, 1));
    }

    static void Bolt(Canvas32 c, Vector4 color) =>
        Shadowed(c, p => Poly(p, P(0.56f, 0.14f), P(0.3f, 0.55f), P(0.47f, 0.55f), P(0.4f, 0.86f), P(0.7f, 0.42f), P(0.53f, 0.42f), P(0.62f, 0.14f)) - 1.5f, color);

    static void Rocks(Canvas32 c, Vector4 color)
    {
        // The 3 is taken off after the join, so both peaks grow and get rounded corners.
        Shadowed(c, p => MathF.Min(Poly(p, P(0.18f, 0.74f), P(0.4f, 0.3f), P(0.62f, 0.74f)), Poly(p, P(0.42f, 0.74f), P(0.62f, 0.4f), P(0.84f, 0.74f))) - 3, color);
        c.Fill(p => Poly(p, P(0.34f, 0.42f), P(0.4f, 0.3f), P(0.46f, 0.42f), P(0.4f, 0.46f)), new Vector4(0.55f, 0.35f, 0.18f, 0.8f));
    }

    static void Snowflake(Canvas32 c, Vector4 color)
    {
        static float Shape(Vector2 p)
        {
            // Starts at the largest float so that the first stroke measured replaces it.
            float best = float.MaxValue;
            // Six arms, 60 degrees apart. For i = 0, dir is (0, -1), straight up, and side is (1,
            // 0): the arm runs from (64, 64) to (64, 24), and its right twig from (64, 40) to (75,
            // 30).
            for (int i = 0; i < 6; i++)
            {
                (float s, float co) = MathF.SinCos(i * MathF.PI / 3);
                var dir = new Vector2(s, -co);
                var side = new Vector2(co, s);
                Vector2 tip = Centre + (dir * 40);
                Vector2 mid = Centre + (dir * 24);
                best = MathF.Min(best, Segment(p, Centre, tip) - 5);
                best = MathF.Min(best, Segment(p, mid, mid + (dir * 10) + (side * 11)) - 4);
                best = MathF.Min(best, Segment(p, mid, mid + (dir * 10) - (side * 11)) - 4);
            }

            return best;
        }

        Shadowed(c, Shape, color);
    }

    static void Drop(Canvas32 c, Vector4 color)
    {
        // The triangle's base is about as wide as the circle (38.4 to 81.9 against 38.2 to 82.2),
        // so the sides run into the round part without a step.
        Shadowed(c, p => MathF.Min(Circle(p, P(0.47f, 0.6f), 22), Poly(p, P(0.3f, 0.56f), P(0.47f, 0.16f), P(0.64f, 0.56f))), color);
        c.Circle(P(0.72f, 0.36f), 8, color);
        c.Circle(P(0.76f, 0.62f), 5, color);
        c.Circle(P(0.41f, 0.62f), 6, new Vector4(1, 1, 1, 0.55f));
    }

    static void Gusts(Canvas32 c, Vector4 color)
    {
        static float Shape(Vector2 p)
        {
            // Each curl ends where a gust line ends: this one at 90 degrees, 10 pixels below its
            // centre, at about (76.8, 52.2), which meets the line at y = 0.41. Moving a line means
            // moving its arc.
            float a = Arc(p, P(0.6f, 0.33f), 10, -MathF.PI, MathF.PI / 2);
            float b = Arc(p, P(0.66f, 0.62f), 12, -MathF.PI / 2, MathF.PI);
            float lines = MathF.Min(Segment(p, P(0.2f, 0.41f), P(0.6f, 0.41f)), Segment(p, P(0.16f, 0.53f), P(0.66f, 0.53f)));
            lines = MathF.Min(lines, Segment(p, P(0.26f, 0.65f), P(0.5f, 0.65f)));
            return MathF.Min(MathF.Min(a, b), lines) - 5;
        }

        Shadowed(c, Shape, color);
    }

    static void Meteor(Canvas32 c, Vector4 color)
    {
        // The tails are drawn first so that the rock covers their lower ends and drops its shadow
        // on them.
        Shadowed(c, p => MathF.Min(MathF.Min(Segment(p, P(0.3f, 0.3f), P(0.55f, 0.55f)) - 5, Segment(p, P(0.22f, 0.48f), P(0.46f, 0.66f)) - 4), Segment(p, P(0.48f, 0.22f), P(0.64f, 0.44f)) - 4), new Vector4(1, 0.85f, 0.5f, 1));
        Shadowed(c, p => Circle(p, P(0.62f, 0.62f), 21), color);
    }

    static void IceBall(Canvas32 c, Vector4 color)
    {
        Shadowed(c, p => Circle(p, Centre, 34), color);
        // The strokes repeat the badge colour given in All, which makes them look cut through the
        // ball; change both together. The same holds for the cross in Tomb and the ribbon in Gift.
        c.Fill(p => MathF.Min(MathF.Min(Segment(p, P(0.5f, 0.32f), P(0.5f, 0.68f)), Segment(p, P(0.34f, 0.41f), P(0.66f, 0.59f))), Segment(p, P(0.34f, 0.59f), P(0.66f, 0.41f))) - 4, Rgb(0x3aa6e0));
    }

    static void Tomb(Canvas32 c, Vector4 color)
    {
        Shadowed(c, p => MathF.Min(Circle(p, P(0.5f, 0.42f), 24), Poly(p, P(0.31f, 0.42f), P(0.69f, 0.42f), P(0.69f, 0.78f), P(0.31f, 0.78f))), color);
        c.Fill(p => MathF.Min(Segment(p, P(0.5f, 0.34f), P(0.5f, 0.62f)), Segment(p, P(0.41f, 0.44f), P(0.59f, 0.44f))) - 4, Rgb(0x7d5ba6));
    }

    static void Chains(Canvas32 c, Vector4 color)
    {
        Shadowed(c, p => MathF.Min(Capsule(p, P(0.3f, 0.36f), P(0.5f, 0.56f), 15, 6), Capsule(p, P(0.5f, 0.44f), P(0.7f, 0.64f), 15, 6)), color);
    }

    static void Gift(Canvas32 c, Vector4 color)
    {
        Shadowed(c, p => MathF.Min(Poly(p, P(0.26f, 0.46f), P(0.74f, 0.46f), P(0.74f, 0.78f), P(0.26f, 0.78f)), Poly(p, P(0.22f, 0.34f), P(0.78f, 0.34f), P(0.78f, 0.46f), P(0.22f, 0.46f))) - 2, color);
        c.Fill(p => Poly(p, P(0.46f, 0.34f), P(0.54f, 0.34f), P(0.54f, 0.78f), P(0.46f, 0.78f)), Rgb(0xe0457b));
        c.Fill(p => MathF.Min(Circle(p, P(0.42f, 0.27f), 8), Circle(p, P(0.58f, 0.27f), 8)) + 0, color);
    }

    static void Lock(Canvas32 c, Vector4 color)
    {
        c.Fill(p => Arc(p, P(0.5f, 0.42f), 20, -MathF.PI, 0) - 7, color);
        // The legs carry the arc's ends, at x = 64 - 20 and 64 + 20, down into the body, which is
        // painted afterwards over their feet.
        c.Fill(p => Segment(p, P(0.34f, 0.42f), P(0.34f, 0.5f)) - 7, color);
        c.Fill(p => Segment(p, P(0.66f, 0.42f), P(0.66f, 0.5f)) - 7, color);
        c.RoundedRect(P(0.22f, 0.48f), P(0.78f, 0.86f), 10, color);
        c.Fill(p => MathF.Min(Circle(p, P(0.5f, 0.62f), 7), Segment(p, P(0.5f, 0.62f), P(0.5f, 0.74f)) - 4), new Vector4(0, 0, 0, 0.45f));
    }

    static void Coin(Canvas32 c)
    {
        // A darker disc 3 pixels lower shows below the face as the coin's edge.
        c.Circle(Centre + new Vector2(0, 3), 58, Rgb(0xb07a10));
        c.Circle(Centre, 58, Rgb(0xf4c025));
        c.Ring(Centre, 44, 6, Rgb(0xd89b12));
        c.Fill(p => Poly(p, Star5(Centre, 26, 11)), Rgb(0xfff0a8));
    }

    /// <summary>
    /// The star reaches 58 pixels above its centre but only 58 * cos(36°), about 47, below it, so
    /// it is moved down 4 to look centred. Adding 2 shrinks the outline by 2 pixels.
    /// </summary>
    static void Star(Canvas32 c, Vector4 color) => c.Fill(p => Poly(p, Star5(Centre + new Vector2(0, 4), 58, 24)) + 2, color);

    static void Heart(Canvas32 c, Vector4 color) =>
        c.Fill(p => MathF.Min(MathF.Min(Circle(p, P(0.34f, 0.38f), 24), Circle(p, P(0.66f, 0.38f), 24)), Poly(p, P(0.13f, 0.46f), P(0.87f, 0.46f), P(0.5f, 0.86f))), color);

    static void Gear(Canvas32 c, Vector4 color)
    {
        var teeth = new Vector2[32];
        for (int i = 0; i < teeth.Length; i++)
        {
            // Points go in pairs, two at 56 and two at 42, so four points make a tooth and its
            // gap, and 32 points make 8 teeth.
            float r = (i / 2) % 2 == 0 ? 56 : 42;
            (float s, float co) = MathF.SinCos((i + 0.5f) * 2 * MathF.PI / teeth.Length);
            teeth[i] = Centre + (new Vector2(co, s) * r);
        }

        // The negated circle cuts a hole of radius 18 that stays transparent.
        c.Fill(p => MathF.Max(Poly(p, teeth), -Circle(p, Centre, 18)), color);
    }

    static void Speaker(Canvas32 c, Vector4 color)
    {
        c.Polygon([P(0.16f, 0.4f), P(0.32f, 0.4f), P(0.52f, 0.22f), P(0.52f, 0.78f), P(0.32f, 0.6f), P(0.16f, 0.6f)], color);
        // Both waves are centred on the cone's wide edge and open 0.9 radians, about 52 degrees,
        // to either side of straight right.
        c.Fill(p => Arc(p, P(0.52f, 0.5f), 16, -0.9f, 0.9f) - 5, color);
        c.Fill(p => Arc(p, P(0.52f, 0.5f), 32, -0.9f, 0.9f) - 5, color);
    }

    static void Note(Canvas32 c, Vector4 color)
    {
        c.Fill(p => MathF.Min(Circle(p, P(0.33f, 0.72f), 14), Circle(p, P(0.71f, 0.64f), 14)), color);
        c.Fill(p => MathF.Min(Segment(p, P(0.43f, 0.72f), P(0.43f, 0.24f)), Segment(p, P(0.81f, 0.64f), P(0.81f, 0.16f))) - 5, color);
        c.Polygon([P(0.39f, 0.2f), P(0.85f, 0.12f), P(0.85f, 0.24f), P(0.39f, 0.32f)], color);
    }

    /// <summary>A phone outline with a buzz mark on either side.</summary>
    static void Vibration(Canvas32 c, Vector4 color)
    {
        c.Fill(p => MathF.Max(Sdf.RoundedRect(p, P(0.35f, 0.16f), P(0.65f, 0.84f), 10), -Sdf.RoundedRect(p, P(0.41f, 0.24f), P(0.59f, 0.72f), 4)), color);
        c.Circle(P(0.5f, 0.78f), 4, color);
        c.Path([P(0.25f, 0.32f), P(0.18f, 0.42f), P(0.25f, 0.52f), P(0.18f, 0.62f)], 7, color);
        c.Path([P(0.75f, 0.32f), P(0.82f, 0.42f), P(0.75f, 0.52f), P(0.82f, 0.62f)], 7, color);
    }

    static void House(Canvas32 c, Vector4 color)
    {
        c.Fill(p => Poly(p, P(0.14f, 0.5f), P(0.5f, 0.16f), P(0.86f, 0.5f)) - 3, color);
        // The door runs to 0.9, past the foot of the wall at 0.84, so the cut is open at the
        // bottom with no sliver left under it.
        c.Fill(p => MathF.Max(Poly(p, P(0.26f, 0.46f), P(0.74f, 0.46f), P(0.74f, 0.84f), P(0.26f, 0.84f)), -Poly(p, P(0.43f, 0.6f), P(0.57f, 0.6f), P(0.57f, 0.9f), P(0.43f, 0.9f))), color);
    }

    static void Retry(Canvas32 c, Vector4 color)
    {
        // The sweep of 1.7 PI leaves a gap of 54 degrees at the top; the arrowhead sits on the end
        // to the right of it.
        c.Fill(p => Arc(p, Centre, 34, -MathF.PI * 0.35f, MathF.PI * 1.35f) - 8, color);
        c.Polygon([P(0.62f, 0.08f), P(0.86f, 0.26f), P(0.6f, 0.38f)], color);
    }

    static void Power(Canvas32 c, Vector4 color)
    {
        // The gap, about 79 degrees wide, is centred at the top, where the bar passes through.
        c.Fill(p => Arc(p, P(0.5f, 0.54f), 34, -MathF.PI * 0.28f, MathF.PI * 1.28f) - 8, color);
        c.Line(P(0.5f, 0.14f), P(0.5f, 0.5f), 16, color);
    }

    /// <summary>An open book seen from above: two pages rising to the spine, a line of text on each.</summary>
    static void Book(Canvas32 c, Vector4 color)
    {
        // A side of 1 gives the left page and -1 its mirror image about x = 0.5; the inner edge
        // stops 0.03 short of the middle, which leaves the spine open.
        static float Page(Vector2 p, float side) => Poly(p, P(0.5f - (0.03f * side), 0.3f), P(0.5f - (0.4f * side), 0.22f), P(0.5f - (0.4f * side), 0.74f), P(0.5f - (0.03f * side), 0.82f)) - 2;
        static float Lines(Vector2 p, float side) => MathF.Min(Segment(p, P(0.5f - (0.3f * side), 0.38f), P(0.5f - (0.12f * side), 0.42f)), Segment(p, P(0.5f - (0.3f * side), 0.52f), P(0.5f - (0.12f * side), 0.56f))) - 3;
        // The text lines are cut out of the joined pages, so the background shows through them.
        c.Fill(p => MathF.Max(MathF.Min(Page(p, 1), Page(p, -1)), -MathF.Min(Lines(p, 1), Lines(p, -1))), color);
    }

    static Vector2[] Star5(Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            (float s, float co) = MathF.SinCos(i * MathF.PI / 5);
            // Ten points 36 degrees apart, clockwise from straight up: even ones are tips at the
            // outer radius, odd ones the notches between them at the inner.
            points[i] = centre + (new Vector2(s, -co) * (i % 2 == 0 ? outer : inner));
        }

        return points;
    }

    /// <summary>Distance to the outline ring of a stadium (a chain link) between <paramref name="a"/> and <paramref name="b"/>.</summary>
    static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius, float thickness) => MathF.Abs(Segment(p, a, b) - radius) - (thickness / 2);
}
