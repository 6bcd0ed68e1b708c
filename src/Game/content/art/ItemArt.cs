/*
 * Paints the item boxes, the option unit, the power-up burst and small helper sprites onto
 * canvases supplied by the caller. ItemBox uses its kind as an index into both the colour and the
 * icon table, then lays the result of Icon over the box. Icon paints on a layer of its own, so
 * that its outline follows the icon and not the box. OptionBody serves both the option sprite and
 * the icon of the one kind that has no weapon design. The coordinates are mostly fixed numbers, so
 * a size constant and the drawing that goes with it must change together.
 */
using Mirrowisp.Platform.Rendering;
using static Mirrowisp.Game.Content.Art.Kit;

namespace Mirrowisp.Game.Content.Art;

/// <summary>Item boxes, the option unit, the power-up burst and the plain helper sprites.</summary>
internal static class ItemArt
{
    /// <summary>
    /// Also the size of the layer made by Icon, which is drawn at (0, 0) and so has to line up with
    /// the box canvas pixel for pixel.
    /// </summary>
    public const int BoxSize = 64;

    /// <summary>Lacquer colour per item kind, in item kind order.</summary>
    public static readonly Color[] KindColors =
    {
        Hex(0x3f7fd0), // shuriken: steel blue
        Hex(0x1f9c8f), // kunai: teal
        Hex(0x4f9a2e), // kama: green
        Hex(0x8a6a3a), // makibishi: bronze
        Hex(0xe0522a), // bomb: orange red
        Hex(0xb8203a), // knife: crimson
        Hex(0x8a4fd8), // option: violet
        Hex(0x3a46b8), // wide shuriken: indigo
        Hex(0xd9a21e), // arrow: gold
        Hex(0xd03c9a), // chakram: magenta
    };

    // The option box has no weapon: it shows the option unit instead.
    private static readonly BulletArt.Design?[] KindIcons =
    {
        BulletArt.Shuriken1, BulletArt.Kunai1, BulletArt.Kama1, BulletArt.Makibishi1, BulletArt.Bomb1,
        BulletArt.Knife1, null, BulletArt.Shuriken2, BulletArt.Arrow1, BulletArt.Cakram1,
    };

    /// <summary>
    /// The kind must be 0 to 9, and anything else throws an index error. A new kind needs an entry
    /// at the same position in both tables.
    /// </summary>
    public static void ItemBox(PixelCanvas c, int kind)
    {
        Color lac = KindColors[kind];
        Color gold = Hex(0xf2c453), goldDark = Hex(0x9a6418);
        var body = Shape.Box(6, 9, 58, 58, 9);
        c.Fill(body, Paint.Linear(0, 9, 0, 58, (0f, Light(lac, 0.35f)), (0.45f, lac), (1f, Dark(lac, 0.45f))));
        c.Fill(body.Subtract(body.Translate(-2, -3)), A(Dark(lac, 0.55f), 0.8f));
        // The cutting box is larger than the body on three sides, so only its lower edge at y 20
        // matters and the lid keeps the body's rounded corners.
        var lid = body & Shape.Box(0, 0, 64, 20);
        c.Fill(lid, A(Light(lac, 0.45f), 0.6f));
        c.Fill(Shape.Box(6, 19.5f, 58, 21.5f), Paint.Linear(6, 0, 58, 0, gold, goldDark));
        // gold corner fittings
        foreach (var (fx, fy) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
        {
            // The signs place one fitting per corner, with centres at x 10.5 or 53.5 and y 14 or
            // 53. They also turn the triangle so that its right angle faces outwards.
            float cx = 32 - fx * 21.5f, cy = 33.5f - fy * 19.5f;
            var corner = Shape.Polygon(cx - fx * 5, cy - fy * 5, cx + fx * 5, cy - fy * 5, cx - fx * 5, cy + fy * 5).Expand(1.2f) & body;
            c.Fill(corner, Paint.Linear(cx - 6, cy - 6, cx + 6, cy + 6, Hex(0xfff0b0), goldDark));
        }
        // label disc holding the weapon icon
        c.Fill(Shape.Circle(32, 37.5f, 16.5f), Paint.Radial(28, 33, 20, Hex(0xfffaf0), Hex(0xe6d8b8)));
        c.Stroke(Shape.Circle(32, 37.5f, 16.5f), 2.2f, Paint.Linear(16, 22, 48, 54, Hex(0xfff0b0), goldDark));
        // The icon is already positioned inside its layer, so no offset is needed. The shine
        // strips come afterwards and cross the icon as well as the lacquer.
        c.Draw(Icon(kind), 0, 0);
        // lacquer shine
        c.Fill(body & Shape.Rect(19, 12, 3, 30, 1.5f, 35), A(White, 0.28f));
        c.Fill(body & Shape.Rect(26, 12, 1.2f, 30, 0.6f, 35), A(White, 0.22f));
        Finish(c, 1.6f, A(Light(lac, 0.3f), 0.85f), 3.2f, 0.9f);
    }

    private static PixelCanvas Icon(int kind)
    {
        var design = KindIcons[kind];
        // Only the option kind has a null entry. Its body is centred on (24, 24), so the
        // transform, read from right to left, moves that point to the origin, scales by 0.58 and
        // moves it to the disc centre.
        if (design == null)
            return Layer(BoxSize, BoxSize, CanvasTransform.Translation(32, 37.5f).Scaled(0.58f).Translated(-24, -24), OptionBody).Also(l => l.Outline(1, Ink));
        // Long designs are turned by 40 degrees, which lets them be drawn larger. A 20 by 40
        // design is tall and is scaled by 35 / 40 = 0.875, while a 40 by 40 one gets 27 / 40 =
        // 0.675.
        bool tall = design.Height > design.Width * 1.5f;
        float fit = tall ? 35f : 27f;
        float s = fit / MathF.Max(design.Width, design.Height);
        // Applied to a point from right to left: centre the design on the origin, scale, rotate,
        // then move to the disc centre. With the centring anywhere but last in the chain, the icon
        // would swing or drift off the disc.
        var t = CanvasTransform.Translation(32, 37.5f).Rotated(tall ? 40 : 0).Scaled(s).Translated(-design.Width * 0.5f, -design.Height * 0.5f);
        var layer = Layer(BoxSize, BoxSize, t, design.Draw);
        // Outlined after scaling, so the line is one pixel wide whatever the size of the design.
        layer.Outline(1f, Ink);
        return layer;
    }

    /// <summary>
    /// Runs the action and hands the value back, which lets the outline call sit inside a single
    /// return expression.
    /// </summary>
    private static T Also<T>(this T value, Action<T> a) { a(value); return value; }

    public const int OptionSize = 48;

    /// <summary>A spirit orb circled by a golden ring, glowing cyan.</summary>
    public static void Option(PixelCanvas c)
    {
        // Kept out of OptionBody so that the box icon, which shares the body, does not get this
        // glow.
        c.Glow(Shape.Circle(24, 24, 9), 12, Hex(0x4fd8ff, 0.55f), CompositeMode.Add);
        OptionBody(c);
        c.Outline(1.2f, Ink);
        c.OuterGlow(3, Hex(0x8ae8ff, 0.8f), 0.9f);
    }

    private static void OptionBody(PixelCanvas c)
    {
        const float x = 24, y = 24;
        var goldPaint = Paint.Linear(6, 6, 42, 42, Hex(0xfff0b0), Hex(0xb07a1e));
        // four small fins on a golden ring, like a charm that flies by itself
        for (int i = 0; i < 4; i++)
        {
            float ang = 45 + 90 * i;
            // The fin's base points lie at radius 15, on the centre line of the ring, which is
            // painted after the loop and covers them.
            var tip = Polar(x, y, 22.5f, ang); var l = Polar(x, y, 15, ang - 16); var r = Polar(x, y, 15, ang + 16);
            c.Fill(Shape.Polygon(tip.x, tip.y, l.x, l.y, r.x, r.y).Expand(0.6f), goldPaint);
            var mid = Polar(x, y, 18.5f, ang);
            c.Fill(Shape.Capsule(mid.x, mid.y, tip.x, tip.y, 0.7f, 0.2f), A(Hex(0xfff6d0), 0.9f));
        }
        c.Fill(Shape.Ring(x, y, 15, 3.4f), goldPaint);
        var orb = Shape.Circle(x, y, 12);
        c.Fill(orb, Paint.Radial(x - 3, y - 4, 16, (0f, White), (0.3f, Hex(0xb8f4ff)), (0.7f, Hex(0x3fb8f0)), (1f, Hex(0x1f5ab8))));
        // a swirl inside, like a magatama
        var swirl = Shape.Circle(x + 1.5f, y + 1.5f, 6.5f).Subtract(Shape.Circle(x + 4, y - 1, 4.2f)) | Shape.Circle(x - 1.2f, y + 4.6f, 2.4f);
        // The swirl is a disc with a smaller disc cut from it plus a dot, clipped so that it stays
        // inside the orb.
        c.Fill(swirl & orb, A(White, 0.5f));
        c.Fill(Shape.Ellipse(x - 4, y - 5, 3.4f, 2.2f, -30), A(White, 0.9f));
        c.Stroke(Shape.Circle(x, y, 12), 1f, A(Hex(0x12306a), 0.8f));
    }

    public const int PowerUpSize = 64;

    /// <summary>A bright upward arrow over a starburst.</summary>
    public static void PowerUp(PixelCanvas c)
    {
        const float x = 32, y = 32;
        for (int i = 0; i < 12; i++)
        {
            // Ray 0 points straight up, and even rays are 30 long against 22 for odd ones. Each
            // base spans 18 degrees of a 30 degree step, so neighbouring rays stay separate.
            float ang = i * 30 - 90, len = i % 2 == 0 ? 30 : 22;
            var a = Polar(x, y, len, ang); var l = Polar(x, y, 7, ang - 9); var r = Polar(x, y, 7, ang + 9);
            c.Fill(Shape.Polygon(a.x, a.y, l.x, l.y, r.x, r.y), A(Hex(0xfff0a0), 0.45f), CompositeMode.Add);
        }
        c.Glow(Shape.Circle(x, y, 8), 22, Hex(0xffd84a, 0.5f), CompositeMode.Add);
        var arrow = Shape.Polygon(32, 7, 54, 30, 42, 30, 42, 54, 22, 54, 22, 30, 10, 30).Expand(1.5f);
        // The arrow gets its own layer because the outline and outer glow should follow the arrow
        // alone. Applied to the main canvas they would trace the rays as well.
        var arrowLayer = new PixelCanvas(64, 64);
        arrowLayer.Fill(arrow, Paint.Linear(0, 6, 0, 56, (0f, Hex(0xffffe0)), (0.4f, Hex(0xffe04a)), (1f, Hex(0xff8a1a))));
        arrowLayer.Fill(arrow.Subtract(arrow.Translate(-2, -3)), A(Hex(0xd0501a), 0.7f));
        arrowLayer.Stroke(arrow.Expand(-3.5f), 1.4f, A(White, 0.7f));
        arrowLayer.Outline(2f, Hex(0x6a2a10));
        arrowLayer.OuterGlow(3, White, 1.2f);
        c.Draw(arrowLayer, 0, 0);
        c.Fill(Shape.Star(49, 14, 6, 1.2f, 4), White, CompositeMode.Add);
        c.Fill(Shape.Star(14, 45, 4, 0.9f, 4), A(White, 0.8f), CompositeMode.Add);
    }

    public const int GlowSize = 64;
    public const int FocusRingSize = 96;

    /// <summary>The ring drawn around the character's hit point while the focus key is held: thin, white, with four ticks.</summary>
    public static void FocusRing(PixelCanvas c)
    {
        // The centre follows the size constant but the radius does not. The ticks reach radius 43
        // of 48, which leaves five pixels for outline and glow.
        const float x = FocusRingSize / 2f, y = FocusRingSize / 2f, r = 38f;
        c.Fill(Shape.Ring(x, y, r, 2.4f), A(White, 0.9f));
        for (int i = 0; i < 4; i++)
        {
            // The ticks sit on the diagonals and run from radius 31 to 43, crossing the ring at
            // 38.
            var a = Polar(x, y, r - 7, 90 * i + 45);
            var b = Polar(x, y, r + 5, 90 * i + 45);
            c.Fill(Shape.Stroke(new[] { (a.x, a.y), (b.x, b.y) }, 1.6f, 1.6f), A(White, 0.9f));
        }
        c.Outline(1.4f, A(Hex(0x1a1030), 0.8f));
        c.OuterGlow(4, Hex(0xff9ad8, 0.8f), 0.8f);
    }

    /// <summary>A soft round white glow falling off like a Gaussian, fully clear at the edge.</summary>
    public static void Glow(PixelCanvas c)
    {
        c.FillAll(Paint.Custom((x, y) =>
        {
            // Scales the distance so that d2 is 0 at the centre and 1 at the canvas edge. The 32
            // is half of GlowSize and has to follow it.
            float dx = (x - 32) / 32, dy = (y - 32) / 32, d2 = dx * dx + dy * dy;
            // The exponential alone would still be about 0.011 at the edge, so the factor (1 - d2)
            // brings it to zero. Halfway out, d2 is 0.25 and the alpha is about 0.325 * 0.75 =
            // 0.24. In the corners d2 exceeds 1 and the factor would turn negative, hence the
            // cut-off.
            float a = d2 >= 1 ? 0 : MathF.Exp(-d2 * 4.5f) * (1 - d2);
            return A(White, a);
        }));
    }

    public static void Pixel(PixelCanvas c) => c.Clear(White);
}
