/*
 * Turns an icon kind into a short run of raylib shape calls, issued straight away into whatever
 * target is being drawn to, so a frame or texture mode must already be open. The entry point picks
 * one drawing routine per kind, and those routines place their shapes as fractions of the side
 * through a shared mapping, so an icon scales with its square. Small helpers handle triangle
 * winding, round line ends and lighter, darker or fainter versions of the caller's colour. Nothing
 * is kept between calls, and within an icon the later shapes cover the earlier ones, so the order
 * of calls is part of the picture.
 */
using System.Numerics;
using Ironweb.Engine.Interface;
using Raylib_cs;

namespace Ironweb.Desktop.Interface;

/// <summary>Draws the built-in icons from shapes, in a square of side <c>s</c> centred on <c>c</c>.</summary>
internal static class IconPainter
{
    public static void Draw(IconKind icon, Vector2 c, float s, Color color)
    {
        // There is no default case: a kind not listed here draws nothing and raises no error.
        switch (icon)
        {
            case IconKind.Coin: Coin(c, s, color); break;
            case IconKind.Lock: Lock(c, s, color); break;
            case IconKind.Crosshair: Crosshair(c, s, color); break;
            case IconKind.Heart: Heart(c, s, color); break;
            case IconKind.ArrowLeft: Chevron(c, s, color, -1f); break;
            case IconKind.ArrowRight: Chevron(c, s, color, 1f); break;
            case IconKind.Gear: Gear(c, s, color); break;
            case IconKind.Music: Music(c, s, color); break;
            case IconKind.Sound: Speaker(c, s, color, waves: true); break;
            case IconKind.SoundOff: Speaker(c, s, color, waves: false); break;
            // The bar goes on after the notes and in the same colour, so it shows only where it
            // passes outside their shapes.
            case IconKind.MusicOff: Music(c, s, color); Slash(c, s, color); break;
            case IconKind.Info: Info(c, s, color); break;
            case IconKind.Exit: Exit(c, s, color); break;
            case IconKind.Pause: Pause(c, s, color); break;
            case IconKind.Play: Play(c, s, color); break;
            case IconKind.Star: Star(c, s, color); break;
            case IconKind.Close: Close(c, s, color); break;
            case IconKind.Check: Check(c, s, color); break;
        }
    }

    /// <summary>
    /// Maps fractions of the side, measured from the centre with y growing downwards, to pixels:
    /// with c at (50, 50) and s = 40, (0.25, -0.5) gives (60, 30). Values within ±0.5 stay inside
    /// the icon's square.
    /// </summary>
    private static Vector2 P(Vector2 c, float s, float x, float y) => new(c.X + (x * s), c.Y + (y * s));

    /// <summary>
    /// Radii under about 16 pixels get the minimum of 12 segments and those of 60 or more get 48; a
    /// radius of 30 gives 24.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.8f), 12, 48);

    /// <summary>A filled triangle whatever the order of its corners (raylib wants one winding).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // With y pointing down, a positive cross product means the corners run clockwise on
        // screen, which raylib would cull, so the last two are swapped. For (0,0), (1,0), (0,1)
        // the product is 1, and they are drawn as (0,0), (0,1), (1,0).
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0f)
            Raylib.DrawTriangle(a, c, b, color);
        else
            Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>
    /// Round caps reach half the thickness beyond both ends, which also fills the notch where two
    /// strokes share an end point. Flat ends stop exactly at the points given.
    /// </summary>
    private static void Line(Vector2 a, Vector2 b, float thick, Color color, bool roundCaps = true)
    {
        Raylib.DrawLineEx(a, b, thick, color);
        if (roundCaps)
        {
            Raylib.DrawCircleV(a, thick * 0.5f, color);
            Raylib.DrawCircleV(b, thick * 0.5f, color);
        }
    }

    private static Color Shade(Color color, float amount)
    {
        // A positive amount moves the channel that share of the way to 255, a negative one scales
        // it towards 0: 100 becomes 177 at 0.5 and 50 at -0.5. Amounts must stay within -1 and 1
        // for the result to fit a byte. White cannot get lighter, so highlights vanish on a white
        // icon.
        float Ch(byte v) => amount >= 0 ? v + ((255 - v) * amount) : v * (1f + amount);
        return new Color((byte)Ch(color.R), (byte)Ch(color.G), (byte)Ch(color.B), color.A);
    }

    /// <summary>
    /// Scales the opacity the colour already has, so faded icons keep their proportions: 255 at 0.9
    /// becomes 229. The factor must lie between 0 and 1.
    /// </summary>
    private static Color Alpha(Color color, float factor) => new(color.R, color.G, color.B, (byte)(color.A * factor));

    private static void Coin(Vector2 c, float s, Color color)
    {
        var r = s * 0.46f;
        // Sits 0.04 of the side lower than the face, so only a crescent shows below it; 0.46 +
        // 0.04 brings it exactly to the bottom of the square.
        Raylib.DrawCircleV(c + new Vector2(0, s * 0.04f), r, Alpha(Shade(color, -0.55f), 0.9f)); // rim depth
        Raylib.DrawCircleV(c, r, Shade(color, -0.18f));
        Raylib.DrawCircleV(c, r * 0.8f, color);
        Raylib.DrawRing(c, r * 0.62f, r * 0.7f, 0f, 360f, Segments(r), Shade(color, -0.22f));
        // The stamped bar in the middle and a glint.
        Raylib.DrawRectangleRounded(new Rectangle(c.X - (s * 0.05f), c.Y - (s * 0.2f), s * 0.1f, s * 0.4f), 1f, 6, Shade(color, -0.3f));
        // Angles run clockwise from the right, so 200 to 250 degrees falls at the upper left, on
        // the rim outside the face's 0.8 radius.
        Raylib.DrawRing(c, r * 0.84f, r * 0.94f, 200f, 250f, 10, Alpha(Shade(color, 0.7f), 0.8f));
    }

    private static void Lock(Vector2 c, float s, Color color)
    {
        var arcCentre = P(c, s, 0f, -0.12f);
        Raylib.DrawRing(arcCentre, s * 0.15f, s * 0.24f, 180f, 360f, 24, Shade(color, -0.15f));
        // The legs continue the arc's ends, 0.15 to 0.24 of the side from the middle. They start
        // half a pixel above the arc's centre so no gap opens at the join, and run on below the
        // body's top edge, which the body then covers.
        Raylib.DrawRectangleRec(new Rectangle(c.X - (s * 0.24f), arcCentre.Y - 0.5f, s * 0.09f, s * 0.14f), Shade(color, -0.15f));
        Raylib.DrawRectangleRec(new Rectangle(c.X + (s * 0.15f), arcCentre.Y - 0.5f, s * 0.09f, s * 0.14f), Shade(color, -0.15f));
        var body = new Rectangle(c.X - (s * 0.33f), c.Y - (s * 0.04f), s * 0.66f, s * 0.48f);
        Raylib.DrawRectangleRounded(body, 0.3f, 8, color);
        var hole = Shade(color, -0.6f);
        Raylib.DrawCircleV(P(c, s, 0f, 0.15f), s * 0.07f, hole);
        Triangle(P(c, s, -0.045f, 0.17f), P(c, s, 0.045f, 0.17f), P(c, s, 0f, 0.3f), hole);
    }

    private static void Crosshair(Vector2 c, float s, Color color)
    {
        var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f));
        // The thickness never drops below two pixels, which takes over for sides under about 29.
        var t = Math.Max(2f, s * 0.07f);
        // The whole shadow is drawn before any of the coloured shape, so no shadow lands on a
        // coloured arm. Being two pixels thicker, it shows one pixel along each side of an arm.
        for (var pass = 0; pass < 2; pass++)
        {
            var col = pass == 0 ? shadow : color;
            var thick = pass == 0 ? t + 2f : t;
            Line(P(c, s, 0f, -0.46f), P(c, s, 0f, -0.14f), thick, col, roundCaps: false);
            Line(P(c, s, 0f, 0.14f), P(c, s, 0f, 0.46f), thick, col, roundCaps: false);
            Line(P(c, s, -0.46f, 0f), P(c, s, -0.14f, 0f), thick, col, roundCaps: false);
            Line(P(c, s, 0.14f, 0f), P(c, s, 0.46f, 0f), thick, col, roundCaps: false);
            Raylib.DrawCircleV(c, (pass == 0 ? t + 2f : t) * 0.6f, col);
        }
    }

    private static void Heart(Vector2 c, float s, Color color)
    {
        // Slightly more than the lobes' 0.21 offset from the middle, so the two circles overlap
        // there.
        var r = s * 0.235f;
        var left = P(c, s, -0.21f, -0.1f);
        var right = P(c, s, 0.21f, -0.1f);
        Raylib.DrawCircleV(left, r, color);
        Raylib.DrawCircleV(right, r, color);
        // The point: tangent-ish to both lobes.
        Triangle(P(c, s, -0.435f, -0.03f), P(c, s, 0.435f, -0.03f), P(c, s, 0f, 0.42f), color);
        Triangle(left, right, P(c, s, 0f, 0.1f), color);
        Raylib.DrawCircleV(P(c, s, -0.25f, -0.15f), s * 0.06f, Alpha(Shade(color, 0.75f), 0.7f));
    }

    private static void Chevron(Vector2 c, float s, Color color, float dir)
    {
        var t = s * 0.14f;
        // The direction mirrors only x: with -1 the tip lies at -0.17 and the open ends at 0.13,
        // so it points left.
        var tip = P(c, s, 0.17f * dir, 0f);
        Line(P(c, s, -0.13f * dir, -0.3f), tip, t, color);
        Line(tip, P(c, s, -0.13f * dir, 0.3f), t, color);
    }

    private static void Gear(Vector2 c, float s, Color color)
    {
        const int Teeth = 8;
        var toothW = s * 0.17f;
        for (var i = 0; i < Teeth; i++)
        {
            var angle = i * (360f / Teeth);
            // The rectangle is placed at the centre and turned about a pivot 0.46 of the side
            // below its own top. Each tooth thus spans 0.28 to 0.46 from the centre, and its root
            // is buried in the ring, which reaches 0.34.
            Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, toothW, s * 0.18f), new Vector2(toothW * 0.5f, s * 0.46f), angle, color);
        }
        // A ring, so whatever is behind shows through the hub.
        Raylib.DrawRing(c, s * 0.13f, s * 0.34f, 0f, 360f, 32, color);
    }

    private static void Music(Vector2 c, float s, Color color)
    {
        var t = s * 0.075f;
        var headA = P(c, s, -0.2f, 0.27f);
        var headB = P(c, s, 0.24f, 0.19f);
        // This raylib call takes whole-pixel centres, so the heads snap to the pixel grid while
        // the stems keep their fractions.
        Raylib.DrawEllipse((int)headA.X, (int)headA.Y, s * 0.15f, s * 0.11f, color);
        Raylib.DrawEllipse((int)headB.X, (int)headB.Y, s * 0.15f, s * 0.11f, color);
        var stemA = new Vector2(headA.X + (s * 0.12f), headA.Y);
        var stemB = new Vector2(headB.X + (s * 0.12f), headB.Y);
        var topA = new Vector2(stemA.X, c.Y - (s * 0.3f));
        var topB = new Vector2(stemB.X, c.Y - (s * 0.38f));
        Line(stemA, topA, t, color, roundCaps: false);
        Line(stemB, topB, t, color, roundCaps: false);
        // Widened by half a stem at both ends so the beam covers the stems' outer edges.
        Raylib.DrawLineEx(topA - new Vector2(t * 0.5f, 0), topB + new Vector2(t * 0.5f, 0), s * 0.13f, color);
    }

    private static void Speaker(Vector2 c, float s, Color color, bool waves)
    {
        Raylib.DrawRectangleRounded(new Rectangle(c.X - (s * 0.4f), c.Y - (s * 0.13f), s * 0.2f, s * 0.26f), 0.3f, 4, color);
        var a = P(c, s, -0.22f, -0.13f);
        var b = P(c, s, 0.02f, -0.36f);
        var d = P(c, s, 0.02f, 0.36f);
        var e = P(c, s, -0.22f, 0.13f);
        // The cone is a four-sided shape split along a to d; it starts at -0.22, just inside the
        // box's right edge at -0.2, so the two join.
        Triangle(a, b, d, color);
        Triangle(a, d, e, color);
        if (waves)
        {
            var o = P(c, s, 0.04f, 0f);
            Raylib.DrawRing(o, s * 0.15f, s * 0.22f, -50f, 50f, 16, color);
            Raylib.DrawRing(o, s * 0.3f, s * 0.37f, -50f, 50f, 20, color);
        }
        else
        {
            var t = s * 0.08f;
            Line(P(c, s, 0.14f, -0.15f), P(c, s, 0.42f, 0.15f), t, color);
            Line(P(c, s, 0.14f, 0.15f), P(c, s, 0.42f, -0.15f), t, color);
        }
    }

    private static void Info(Vector2 c, float s, Color color)
    {
        Raylib.DrawRing(c, s * 0.37f, s * 0.45f, 0f, 360f, 40, color);
        Raylib.DrawCircleV(P(c, s, 0f, -0.19f), s * 0.065f, color);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - (s * 0.055f), c.Y - (s * 0.07f), s * 0.11f, s * 0.3f), 0.5f, 4, color);
    }

    private static void Exit(Vector2 c, float s, Color color)
    {
        var t = s * 0.09f;
        var tl = P(c, s, -0.36f, -0.4f);
        var bl = P(c, s, -0.36f, 0.4f);
        Line(P(c, s, 0.06f, -0.4f), tl, t, color);
        Line(tl, bl, t, color);
        Line(bl, P(c, s, 0.06f, 0.4f), t, color);
        // The shaft ends at 0.26, inside the head that begins at 0.2, so its flat end is hidden.
        Line(P(c, s, -0.12f, 0f), P(c, s, 0.26f, 0f), t * 1.1f, color, roundCaps: false);
        Triangle(P(c, s, 0.2f, -0.17f), P(c, s, 0.2f, 0.17f), P(c, s, 0.45f, 0f), color);
    }

    private static void Pause(Vector2 c, float s, Color color)
    {
        Raylib.DrawRectangleRounded(new Rectangle(c.X - (s * 0.27f), c.Y - (s * 0.32f), s * 0.18f, s * 0.64f), 0.4f, 4, color);
        Raylib.DrawRectangleRounded(new Rectangle(c.X + (s * 0.09f), c.Y - (s * 0.32f), s * 0.18f, s * 0.64f), 0.4f, 4, color);
    }

    private static void Play(Vector2 c, float s, Color color) =>
        Triangle(P(c, s, -0.24f, -0.34f), P(c, s, -0.24f, 0.34f), P(c, s, 0.36f, 0f), color);

    private static void Star(Vector2 c, float s, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Even points are the tips and odd ones the notches, 36 degrees apart starting
            // straight up. Point 0 lands at (0, -0.45) of the side: a radius of 0.48 less the 0.03
            // downward shift.
            var r = (i % 2 == 0 ? 0.48f : 0.2f) * s;
            var angle = (-90f + (i * 36f)) * (MathF.PI / 180f);
            points[i] = new Vector2(c.X + (MathF.Cos(angle) * r), c.Y + (MathF.Sin(angle) * r) + (s * 0.03f));
        }
        // A fan about the equally shifted centre; the remainder joins point 9 back to point 0.
        for (var i = 0; i < 10; i++)
            Triangle(c + new Vector2(0, s * 0.03f), points[i], points[(i + 1) % 10], color);
    }

    private static void Close(Vector2 c, float s, Color color)
    {
        var t = s * 0.12f;
        Line(P(c, s, -0.28f, -0.28f), P(c, s, 0.28f, 0.28f), t, color);
        Line(P(c, s, -0.28f, 0.28f), P(c, s, 0.28f, -0.28f), t, color);
    }

    /// <summary>A bar struck through an icon: the "off" look.</summary>
    private static void Slash(Vector2 c, float s, Color color) => Line(P(c, s, -0.36f, 0.36f), P(c, s, 0.36f, -0.36f), s * 0.1f, color);

    private static void Check(Vector2 c, float s, Color color)
    {
        var t = s * 0.13f;
        // Both strokes end here, and their round caps close the corner.
        var corner = P(c, s, -0.08f, 0.26f);
        Line(P(c, s, -0.34f, 0f), corner, t, color);
        Line(corner, P(c, s, 0.36f, -0.28f), t, color);
    }
}
