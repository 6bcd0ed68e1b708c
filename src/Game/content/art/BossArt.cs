/*
 * Draws three bosses and their mounted parts through a table of designs, each pairing a canvas
 * size with a delegate that paints it. The delegates are wrapped by Finished, which runs the
 * painter and then a closing Finish pass. Painters work in pixels with y down and lay shapes from
 * back to front, so statement order decides what hides what. Bodies and parts are painted apart
 * but have to fit: a part's centre lands at the body's centre plus its offset, and several body
 * features are placed to meet it. Loops over side = -1 and 1 mirror features about the centre
 * line.
 */
using Mirrowisp.Platform.Rendering;
using static Mirrowisp.Game.Content.Art.Kit;

namespace Mirrowisp.Game.Content.Art;

/// <summary>A boss part: drawn centred on its pivot; (OffsetX, OffsetY) is its place from the body centre in pixels, y down.</summary>
internal sealed record PartDesign(string Name, int Width, int Height, Action<PixelCanvas> Draw, float OffsetX, float OffsetY);

/// <summary>
/// Width and Height cannot change alone: body painters hard-code their centre line, such as x = 220
/// for the 440 px oni, and part offsets count from the canvas centre.
/// </summary>
internal sealed record BossDesign(string Name, string Title, int Width, int Height, Action<PixelCanvas> Draw, PartDesign[] Parts);

/// <summary>
/// Bosses face down. Turret parts are round mounts with their barrel pointing down, so they can spin
/// about their centre to aim.
/// </summary>
internal static class BossArt
{
    /// <summary>
    /// To check a mount, add its offset to half the body's size: HornLeft lands at (220 - 130, 190
    /// - 118) = (90, 72), the left socket's centre in OniBody. The dragon's Segment lands at (210,
    /// -5), just above the canvas, so it continues the body upward. Lambdas bind a side or a plate
    /// colour, letting one painter serve a left and a right part.
    /// </summary>
    public static readonly BossDesign[] All =
    {
        new("boss.oni", "Oni", 440, 380, Finished(OniBody, Hex(0xff6a3a, 0.55f)), new[]
        {
            new PartDesign("HornLeft", 140, 140, Finished(c => HornTurret(c, -1), Hex(0xffd070, 0.5f), 2.4f), -130, -118),
            new PartDesign("HornRight", 140, 140, Finished(c => HornTurret(c, 1), Hex(0xffd070, 0.5f), 2.4f), 130, -118),
            new PartDesign("Core", 84, 84, Finished(OniCore, Hex(0xff4a8a, 0.7f), 2.4f), 0, -96),
        }),
        new("boss.dragon", "Dragon", 420, 420, Finished(DragonBody, Hex(0x5affc0, 0.45f)), new[]
        {
            new PartDesign("CannonLeft", 110, 110, Finished(c => Cannon(c, Hex(0x2a8a6a)), Hex(0x8affd0, 0.45f), 2.4f), -150, -40),
            new PartDesign("CannonRight", 110, 110, Finished(c => Cannon(c, Hex(0x2a8a6a)), Hex(0x8affd0, 0.45f), 2.4f), 150, -40),
            new PartDesign("Core", 84, 84, Finished(DragonPearl, Hex(0x9ae8ff, 0.7f), 2.4f), 0, 150),
            new PartDesign("Segment", 170, 150, Finished(DragonSegment, Hex(0x5affc0, 0.4f), 2.6f), 0, -215),
        }),
        new("boss.gate", "Gate Fortress", 480, 380, Finished(GateBody, Hex(0xff9a4a, 0.45f)), new[]
        {
            new PartDesign("TurretLeft", 112, 112, Finished(c => Cannon(c, Hex(0x4a4f5a)), Hex(0xffc070, 0.45f), 2.4f), -160, -96),
            new PartDesign("TurretRight", 112, 112, Finished(c => Cannon(c, Hex(0x4a4f5a)), Hex(0xffc070, 0.45f), 2.4f), 160, -96),
            new PartDesign("Core", 112, 112, Finished(SacredMirror, Hex(0xfff0a0, 0.7f), 2.4f), 0, 40),
        }),
    };

    /// <summary>
    /// Returns a new delegate and draws nothing itself. Finish has to come after draw because it
    /// works on the completed picture. Bodies take the default outline of 3, while the smaller
    /// parts pass 2.4 or 2.6.
    /// </summary>
    private static Action<PixelCanvas> Finished(Action<PixelCanvas> draw, Color halo, float outline = 3f) => c =>
    {
        draw(c);
        Finish(c, outline, halo, 4f, 0.7f);
    };

    // ---- oni ----

    private static void OniBody(PixelCanvas c)
    {
        const float x = 220;
        Color red = Hex(0xc8302a), redLight = Hex(0xf05a40);
        // mane of wild hair
        var rng = new Rng(3);
        var locks = new List<Shape>();
        for (int i = 0; i < 22; i++)
        {
            // The 22 locks fan over a half circle from 180 to 360 degrees in steps of 180 / 21,
            // about 8.6, so both ends are included. The jitter comes from a fixed seed, so the
            // mane is the same each run.
            float ang = 180 + i * (180f / 21) + rng.Range(-4, 4);
            var (tx, ty) = Polar(x, 190, 162 + rng.Range(-8, 10), ang);
            locks.Add(Shape.Capsule(x, 190, tx, ty, 40, 12));
        }
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 4; i++)
            {
                // The two sides mirror each other: for i = 0 to 3 the right uses 18, 36, 54 and 72
                // degrees, and the left 180 minus those, 162 down to 108. Length falls from 196 to
                // 178 px on the way.
                var (tx, ty) = Polar(x, 200, 196 - i * 6, side < 0 ? 180 - 18 - i * 18 : 18 + i * 18);
                locks.Add(Shape.Capsule(x, 200, tx, ty, 36, 10));
            }
        // Joining the locks first gives the mane one silhouette; passing them to Piece singly
        // would treat each lock as a piece of its own.
        var mane = Shape.Union(locks.ToArray());
        Piece(c, mane, Hex(0x3a2a4a), 14, 2.6f);
        // Removing a copy moved 10 px down leaves a thin strip along the upper edges, which is
        // tinted as a highlight.
        c.Fill(mane.Subtract(mane.Translate(0, 10)), A(Hex(0x7a6a9a), 0.6f));
        // horn sockets
        foreach (int side in new[] { -1, 1 })
        {
            // Centred at (220 ± 130, 72), exactly where the HornLeft and HornRight offsets land.
            // Move both together or the turrets leave their sockets.
            Piece(c, Shape.Circle(x + side * 130, 72, 40), Hex(0x5a5468), 6, 2.6f);
            c.Fill(Shape.Circle(x + side * 130, 72, 26), Hex(0x2a2434));
        }
        // The smooth union melts the skull ellipse into the jaw ellipse, so no crease shows at the
        // cheeks.
        var face = Shape.Ellipse(x, 180, 150, 130).SmoothUnion(Shape.Ellipse(x, 290, 100, 70), 40);
        c.Fill(face, Paint.Radial(x - 40, 130, 260, (0f, redLight), (0.5f, red), (1f, Hex(0x8a1a1e))));
        // The copy is moved up and left, so what remains is a crescent at the lower right, shaded
        // to agree with the highlight at the upper left.
        c.Fill(face.Subtract(face.Translate(-8, -14)), A(Hex(0x6a0a16), 0.55f));
        c.Stroke(face, 3, Ink);
        // forehead wrinkles and the jewel seat
        for (int i = 0; i < 3; i++) c.Fill(Shape.Arc(x, 160 + i * 12, 90 - i * 8, 232, 76, 3), A(Hex(0x7a1216), 0.7f));
        // The Core offset of -96 from the centre at 190 lands on this y of 94. The seat's radius
        // of 34 exceeds the gem's 28, so gold stays visible around it.
        Piece(c, Shape.Circle(x, 94, 34), Hex(0xf0bd45), 5, 2.6f);
        for (int side = -1; side <= 1; side += 2)
        {
            // heavy brows and blazing eyes
            var brow = Shape.SmoothStroke(20, 10, x + side * 14, 150, x + side * 60, 128, x + side * 118, 134);
            Piece(c, brow, Hex(0x241624), 5, 2.6f);
            var eye = Shape.Ellipse(x + side * 62, 176, 36, 26, side * 16);
            // The glow goes under the eye's fill, so it shows as light around the eye while the
            // iris keeps its own colours.
            c.Glow(eye, 16, Hex(0xffb020, 0.6f));
            c.Fill(eye, Paint.Radial(x + side * 62, 176, 36, Hex(0xfff6b0), Hex(0xffb020)));
            // The pupil sits 58 px from the centre line and the eye 62, so both eyes look slightly
            // inward.
            c.Fill(Shape.Ellipse(x + side * 58, 178, 6, 20), Ink);
            c.Stroke(eye, 3.2f, Ink);
            c.Fill(Shape.Ellipse(x + side * 100, 226, 22, 14), A(Hex(0xff8a6a), 0.4f));
        }
        // nose
        var nose = Shape.Ellipse(x, 232, 34, 24);
        Piece(c, nose, Hex(0xb02428), 6, 2.4f);
        c.Fill(Shape.Ellipse(x - 14, 240, 9, 6), Hex(0x3a0a10));
        c.Fill(Shape.Ellipse(x + 14, 240, 9, 6), Hex(0x3a0a10));
        // roaring mouth with fangs and a fiery throat
        var mouth = Shape.SmoothPolygon(x - 96, 276, x - 40, 266, x, 272, x + 40, 266, x + 96, 276, x + 74, 322, x, 346, x - 74, 322);
        c.Fill(mouth, Paint.Radial(x, 310, 90, (0f, Hex(0xffb040)), (0.5f, Hex(0xc0301a)), (1f, Hex(0x3a0810))));
        for (int side = -1; side <= 1; side += 2)
        {
            // Upper fangs point down from about y = 274 to 322, and lower ones, nearer the middle,
            // point up from about 337 to 296, so the two pairs interlock.
            c.Fill(Shape.Polygon(x + side * 78, 276, x + side * 56, 272, x + side * 66, 322).Expand(1.5f), Hex(0xfaf4e4));
            c.Fill(Shape.Polygon(x + side * 30, 340, x + side * 50, 334, x + side * 42, 296).Expand(1.5f), Hex(0xfaf4e4));
            // Teeth are 12 px wide with centres at 8 and 24 px on either side, which leaves even
            // gaps of 4 px, also across the centre line.
            for (int t = 0; t < 2; t++)
                c.Fill(Shape.Box(x + side * (8 + t * 16) - 6, 268, x + side * (8 + t * 16) + 6, 284, 2), Hex(0xfaf4e4));
        }
        // The outline comes after the teeth so that it runs over their roots at the lip.
        c.Stroke(mouth, 3, Ink);
    }

    /// <summary>
    /// Side mirrors just the horn; barrel and mount are symmetric. The pivot (70, 70) is the middle
    /// of the 140 px canvas, so the turret turns in place. Barrel and horn are drawn first and the
    /// round mount last, hiding where both begin.
    /// </summary>
    private static void HornTurret(PixelCanvas c, int side)
    {
        const float x = 70, y = 70;
        // barrel pointing down
        Piece(c, Shape.Box(x - 10, y + 6, x + 10, y + 62, 4), Hex(0x3a3f4a), 4, 2.2f);
        Piece(c, Shape.Box(x - 13, y + 50, x + 13, y + 64, 3), Hex(0x2a2e38), 2, 2f);
        // the horn curling up and outward
        var horn = Shape.SmoothStroke(24, 3, x, y, x + side * 14, y - 34, x + side * 40, y - 52, x + side * 60, y - 66);
        c.Fill(horn, Paint.Linear(x, y, x + side * 60, y - 66, Hex(0xfff0c0), Hex(0xd89a3a)));
        // Ridges climb from (6, -18) to (42, -57) relative to the pivot, mirrored by side. They
        // are drawn longer than the horn is wide and then clipped to it, so they meet its edges
        // whatever its thickness there.
        for (int r = 0; r < 4; r++)
        {
            var (rx, ry) = (x + side * (6 + r * 12), y - 18 - r * 13);
            c.Fill(Shape.Capsule(rx - 14, ry + side * 2, rx + 14, ry - side * 2, 1.6f).Rotate(side * 30, rx, ry) & horn, A(Hex(0x8a5a1a), 0.8f));
        }
        c.Stroke(horn, 2, Ink);
        var mount = Shape.Circle(x, y, 24);
        c.Fill(mount, Paint.Radial(x - 6, y - 6, 30, Hex(0x8a8498), Hex(0x3a3448)));
        c.Stroke(Shape.Circle(x, y, 16), 3, Hex(0xf0bd45));
        c.Glow(Shape.Circle(x, y, 6), 8, Hex(0xff5a2a, 0.8f));
        c.Fill(Shape.Circle(x, y, 6), Hex(0xffd0a0));
    }

    private static void OniCore(PixelCanvas c)
    {
        const float x = 42, y = 42;
        c.Glow(Shape.Circle(x, y, 20), 14, Hex(0xff3a8a, 0.6f), CompositeMode.Add);
        // The extra 22.5 degrees, half of an octagon's 45 degree step, puts a flat edge at the top
        // instead of a corner. The facet lines below use the same angle and radius so they end at
        // the corners.
        var gem = Shape.RegularPolygon(x, y, 28, 8, -90 + 22.5f);
        c.Fill(gem, Paint.Radial(x - 8, y - 10, 40, (0f, Hex(0xffe0f0)), (0.35f, Hex(0xff4a9a)), (1f, Hex(0x7a0a3a))));
        for (int i = 0; i < 8; i++)
        {
            var (px, py) = Polar(x, y, 28, -90 + 22.5f + i * 45);
            c.Fill(Shape.Capsule(x, y, px, py, 0.8f), A(White, 0.3f));
        }
        c.Fill(Shape.RegularPolygon(x, y, 14, 8, -90 + 22.5f), A(Hex(0xffb0d8), 0.5f));
        c.Fill(Shape.Ellipse(x - 8, y - 10, 6, 3.5f, -35), A(White, 0.9f));
        // The gradient runs from y = 10 to 74, a little past the gem's 14 to 70, so the gold
        // border goes from light at the top to dark at the bottom.
        c.Stroke(gem, 4, Paint.Linear(0, 10, 0, 74, Hex(0xfff0b0), Hex(0xa8701e)));
    }

    // ---- dragon ----

    private static void DragonBody(PixelCanvas c)
    {
        // Antlers, whiskers and fins are drawn before the head because their roots lie inside its
        // outline and are covered by it. Plates, rivets, ridge, eyes and jaws then build up on
        // top.
        const float x = 210;
        Color jade = Hex(0x2f9a78), jadeDark = Hex(0x155a4a), bronze = Hex(0xd8a040);
        // antlers sweeping back (up)
        for (int side = -1; side <= 1; side += 2)
        {
            var antler = Shape.SmoothStroke(12, 4, x + side * 50, 120, x + side * 90, 70, x + side * 110, 20, x + side * 104, 2);
            var tine1 = Shape.SmoothStroke(7, 2, x + side * 86, 76, x + side * 130, 60, x + side * 150, 30);
            var tine2 = Shape.SmoothStroke(6, 2, x + side * 104, 40, x + side * 136, 16);
            // The three strokes are merged so the piece is outlined as one antler, with no lines
            // across the forks.
            Piece(c, antler | tine1 | tine2, bronze, 4, 2.4f);
            // whiskers flowing out
            c.Fill(Shape.SmoothStroke(5, 1.5f, x + side * 50, 330, x + side * 110, 350, x + side * 160, 320, x + side * 200, 350), Hex(0xf2e6b0));
            c.Stroke(Shape.SmoothStroke(5, 1.5f, x + side * 50, 330, x + side * 110, 350, x + side * 160, 320, x + side * 200, 350), 1.6f, Ink);
            // side fins
            var fin = Shape.Polygon(x + side * 80, 160, x + side * 200, 110, x + side * 176, 170, x + side * 196, 200, x + side * 90, 230);
            Piece(c, fin.Expand(3), jadeDark, 6, 2.4f);
            for (int i = 0; i < 3; i++) c.Fill(Shape.Capsule(x + side * 90, 190, x + side * (190 - i * 8), 120 + i * 36, 2) & fin, A(Hex(0x5ad0a8), 0.7f));
        }
        var head = Shape.SmoothPolygon(x, 90, x + 80, 110, x + 104, 180, x + 92, 260, x + 62, 340, x, 380, x - 62, 340, x - 92, 260, x - 104, 180, x - 80, 110);
        // The gradient's ends, y = 90 and 380, are the top and bottom points of the head, so the
        // whole colour range is used on it.
        c.Fill(head, Paint.Linear(0, 90, 0, 380, Light(jade, 0.25f), jadeDark));
        c.Fill(head.Subtract(head.Translate(-6, -10)), A(Hex(0x0a3a2e), 0.6f));
        // armour plates and rivets
        for (int i = 0; i < 4; i++)
        {
            float py = 130 + i * 44;
            // Four plate edges step down 44 px at a time with radii shrinking from 80 to 62 as the
            // snout narrows. The dark line is followed by a lighter one 3 px lower, which reads as
            // a bevel, and both are clipped to the head.
            c.Fill(Shape.Arc(x, py - 40, 80 - i * 6, 50, 80, 3.2f) & head, A(Hex(0x0a3a2e), 0.8f));
            c.Fill(Shape.Arc(x, py - 37, 80 - i * 6, 50, 80, 2) & head, A(Hex(0x7ae8c0), 0.6f));
        }
        // Rivets move inward 8 px for every 40 px down, from 70 to 46 px off the centre line,
        // following the head's taper.
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 4; i++) Piece(c, Shape.Circle(x + side * (70 - i * 8), 150 + i * 40, 4.5f), bronze, 1.5f, 1.4f);
        c.Stroke(head, 3, Ink);
        // crest ridge down the middle
        var ridge = Shape.Polygon(x - 14, 96, x + 14, 96, x + 8, 250, x, 270, x - 8, 250);
        Piece(c, ridge, bronze, 4, 2.2f);
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = Shape.Polygon(x + side * 30, 236, x + side * 80, 212, x + side * 70, 250, x + side * 38, 254).Expand(2);
            // The full eye shape is filled with ink and the lit part is a copy shrunk by 5, so a
            // dark rim remains without a separate stroke.
            c.Fill(eye, Ink);
            c.Glow(eye.Expand(-5), 14, Hex(0xff5a3a, 0.8f));
            // The gradient runs from the inner to the outer corner, and as both ends use side, the
            // bright end faces the snout on both eyes.
            c.Fill(eye.Expand(-5), Paint.Linear(x + side * 30, 0, x + side * 80, 0, Hex(0xfff0a0), Hex(0xff6a2a)));
            c.Fill(Shape.SmoothStroke(7, 3, x + side * 24, 220, x + side * 60, 198, x + side * 92, 200), bronze);
            c.Stroke(Shape.SmoothStroke(7, 3, x + side * 24, 220, x + side * 60, 198, x + side * 92, 200), 1.6f, Ink);
            c.Fill(Shape.Ellipse(x + side * 22, 330, 8, 5, side * 20), Hex(0x0a2a20));
        }
        // open jaws with a glowing throat where the pearl sits
        var jaw = Shape.SmoothPolygon(x - 46, 320, x, 304, x + 46, 320, x + 36, 376, x, 400, x - 36, 376);
        // The throat is brightest at (210, 360), which is where the Core offset of 150 from the
        // centre at 210 puts the pearl.
        c.Fill(jaw, Paint.Radial(x, 360, 60, (0f, Hex(0xd8fff0)), (0.5f, Hex(0x2ac0a0)), (1f, Hex(0x0a2a28))));
        // Towards the middle each tooth sits 12 px further in and 8 px lower than the one before.
        for (int side = -1; side <= 1; side += 2)
            for (int t = 0; t < 3; t++)
                c.Fill(Shape.Polygon(x + side * (40 - t * 12), 322 + t * 8, x + side * (30 - t * 12), 318 + t * 8, x + side * (34 - t * 12), 338 + t * 8).Expand(1), Hex(0xf8f2e4));
        c.Stroke(jaw, 2.6f, Ink);
    }

    private static void Cannon(PixelCanvas c, Color plate)
    {
        // The centre comes from the canvas because the painter serves two sizes: 55 on the
        // dragon's 110 px parts and 56 on the gate's 112 px ones. Barrel lengths are fixed, so a
        // much smaller canvas would cut the muzzle off.
        float x = c.Width / 2f, y = c.Height / 2f;
        Piece(c, Shape.Box(x - 11, y + 4, x + 11, y + 52, 4), Hex(0x3a3f4a), 4, 2.2f);
        Piece(c, Shape.Box(x - 14, y + 40, x + 14, y + 54, 3), Hex(0x2a2e38), 2, 2f);
        c.Fill(Shape.Box(x - 6, y + 48, x + 6, y + 54, 2), Hex(0x0a0a10));
        // Drawn after the barrel so that the mount hides where it begins, 4 px below the centre.
        var body = Shape.RegularPolygon(x, y, 34, 8, -90 + 22.5f).Expand(3);
        Piece(c, body, plate, 6, 2.4f);
        c.Stroke(Shape.Circle(x, y, 24), 2, A(Ink, 0.5f));
        for (int i = 0; i < 8; i++)
        {
            // Bolts use the octagon's own angles, which puts one at each corner, and a radius of
            // 30 against its 34 keeps them on the plate.
            var (rx, ry) = Polar(x, y, 30, -90 + 22.5f + i * 45);
            Piece(c, Shape.Circle(rx, ry, 3.2f), Hex(0xd8a040), 1, 1.2f);
        }
        var dome = Shape.Circle(x, y, 17);
        c.Fill(dome, Paint.Radial(x - 5, y - 6, 24, Light(plate, 0.5f), Dark(plate, 0.4f)));
        c.Stroke(dome, 2, Ink);
        c.Glow(Shape.Circle(x, y, 5), 8, Hex(0xffb040, 0.8f));
        c.Fill(Shape.Circle(x, y, 5), Hex(0xfff0c0));
    }

    private static void DragonPearl(PixelCanvas c)
    {
        const float x = 42, y = 42;
        c.Glow(Shape.Circle(x, y, 22), 14, Hex(0x6ae8ff, 0.6f), CompositeMode.Add);
        var pearl = Shape.Circle(x, y, 26);
        c.Fill(pearl, Paint.Radial(x - 8, y - 9, 38, (0f, White), (0.35f, Hex(0xc8f6ff)), (0.8f, Hex(0x5ac0e8)), (1f, Hex(0x2a6ab0))));
        // a swirling flame mark inside
        c.Fill(Shape.Arc(x, y, 14, 200, 220, 4) & pearl, A(White, 0.55f));
        c.Fill(Shape.Ellipse(x - 9, y - 11, 7, 4, -35), A(White, 0.95f));
        for (int i = 0; i < 3; i++)
        {
            // Three flames start at radius 30, just outside the 26 px pearl, and taper to its
            // centre. Shifting the middle point 6 px to the right bends them, and additive
            // blending brightens the pearl instead of covering it.
            var (fx, fy) = Polar(x, y, 30, -90 + i * 120);
            c.Fill(Shape.SmoothStroke(5, 1, fx, fy, (fx + x) / 2 + 6, (fy + y) / 2, x, y), A(Hex(0xbff8ff), 0.5f), CompositeMode.Add);
        }
    }

    private static void DragonSegment(PixelCanvas c)
    {
        const float x = 85, y = 75;
        // These three colours repeat those in DragonBody and should change with them, or the
        // segment no longer matches the head.
        Color jade = Hex(0x2f9a78), jadeDark = Hex(0x155a4a), bronze = Hex(0xd8a040);
        for (int side = -1; side <= 1; side += 2)
        {
            var fin = Shape.Polygon(x + side * 40, y - 20, x + side * 82, y - 40, x + side * 72, y, x + side * 82, y + 28, x + side * 40, y + 20);
            Piece(c, fin, jadeDark, 5, 2.2f);
        }
        var plate = Shape.Ellipse(x, y, 56, 62);
        c.Fill(plate, Paint.Linear(0, y - 62, 0, y + 62, Light(jade, 0.25f), jadeDark));
        // Scale lines are spaced 34 px apart and clipped to the plate, so the arcs may run wider
        // than it. The outline and spine follow on top and cover their ends.
        for (int i = 0; i < 3; i++) c.Fill(Shape.Arc(x, y - 70 + i * 34, 56, 50, 80, 3) & plate, A(Hex(0x0a3a2e), 0.8f));
        c.Stroke(plate, 2.6f, Ink);
        Piece(c, Shape.Polygon(x - 10, y - 58, x + 10, y - 58, x, y + 50), bronze, 3, 2);
        for (int side = -1; side <= 1; side += 2) Piece(c, Shape.Circle(x + side * 36, y, 5), bronze, 1.5f, 1.4f);
    }

    // ---- gate fortress ----

    private static void GateBody(PixelCanvas c)
    {
        const float x = 240;
        Color vermilion = Hex(0xe2452e), vermDark = Hex(0x8a1e18), stone = Hex(0x8a8a90), stoneDark = Hex(0x4e4e58), roof = Hex(0x2e3a52);
        // stone wall with block courses
        var wall = Shape.Box(10, 200, 470, 372, 10);
        c.Fill(wall, Paint.Linear(0, 200, 0, 372, Light(stone, 0.1f), stoneDark));
        // Six courses of 28 px starting at y = 204 end at 204 + 168 = 372, the wall's lower edge.
        // A different row height needs a different count to fit.
        for (int row = 0; row < 6; row++)
        {
            float y = 204 + row * 28;
            c.Fill(Shape.Box(10, y + 26, 470, y + 28) & wall, A(Hex(0x2a2a32), 0.7f));
            // Odd rows start 30 px later, half of a 60 px block, which staggers the joints as in
            // real masonry.
            for (float bx = 10 + (row % 2) * 30; bx < 470; bx += 60)
                c.Fill(Shape.Box(bx - 1, y, bx + 1, y + 26) & wall, A(Hex(0x2a2a32), 0.7f));
        }
        c.Stroke(wall, 3, Ink);
        // towers at both sides with tiled roofs (the turrets sit on them)
        foreach (int side in new[] { -1, 1 })
        {
            // The towers stand at x = 80 and 400, the same ±160 as the turret offsets. The turrets
            // land at y = 190 - 96 = 94, on the roofs.
            float tx = x + side * 160;
            Piece(c, Shape.Box(tx - 50, 120, tx + 50, 250, 4), Hex(0xf2ece0), 6, 2.6f);
            // Darkens the part of the tower below y = 200, where the wall begins, so it seems to
            // sink into the stone.
            c.Fill(Shape.Box(tx - 50, 200, tx + 50, 250), A(stoneDark, 0.6f));
            var tRoof = Shape.SmoothPolygon(tx - 72, 148, tx - 52, 118, tx, 76, tx + 52, 118, tx + 72, 148, tx + 46, 136, tx - 46, 136);
            Piece(c, tRoof, roof, 8, 2.6f);
            // Ribs fan out from 8 px apart near the ridge to 22 px at the eaves, then are clipped
            // to the curved roof.
            for (int i = -3; i <= 3; i++) c.Fill(Shape.Capsule(tx + i * 8, 84, tx + i * 22, 140, 1.4f) & tRoof, A(Hex(0x5a6a8a), 0.7f));
            for (int w = -1; w <= 1; w += 2) c.Fill(Shape.Box(tx + w * 22 - 8, 160, tx + w * 22 + 8, 184, 2), Hex(0x2a2430));
        }
        // the great torii
        for (int side = -1; side <= 1; side += 2)
        {
            // The posts reach from 79 to 105 px off the centre line. The portal drawn later is 78
            // px to each side, so it fills the space between them without covering them.
            Piece(c, Shape.Box(x + side * 92 - 13, 60, x + side * 92 + 13, 300, 4), vermilion, 8, 2.6f);
            Piece(c, Shape.Box(x + side * 92 - 20, 290, x + side * 92 + 20, 312, 4), Hex(0x2a2430), 3, 2.4f);
        }
        var nuki = Shape.Box(x - 130, 96, x + 130, 116, 3);
        // The crossbeam goes over the posts, and the top beams and plaque follow over it, so the
        // overlaps look like joined timber.
        Piece(c, nuki, vermilion, 5, 2.6f);
        var kasagi = Shape.SmoothPolygon(x - 170, 44, x - 100, 54, x, 58, x + 100, 54, x + 170, 44, x + 160, 66, x, 74, x - 160, 66);
        Piece(c, kasagi, Hex(0x1e1a24), 5, 2.6f);
        c.Fill(Shape.Box(x - 140, 66, x + 140, 82, 3), vermilion);
        c.Stroke(Shape.Box(x - 140, 66, x + 140, 82, 3), 2.4f, Ink);
        Piece(c, Shape.Box(x - 20, 72, x + 20, 104, 2), Hex(0x1e1a24), 2, 2.2f);
        c.Fill(Shape.Box(x - 14, 76, x + 14, 100, 1.5f), Hex(0xf0bd45));
        // dark shrine gate between the posts, lit by the mirror
        var portal = Shape.Box(x - 78, 118, x + 78, 296, 6);
        // A dim glow fades to near black, a dark ground for the mirror, which lands at (240, 190 +
        // 40) = (240, 230).
        c.Fill(portal, Paint.Radial(x, 200, 120, Hex(0x5a2a5a), Hex(0x120a1a)));
        c.Stroke(portal, 2.4f, Ink);
        // shimenawa rope with paper streamers
        var rope = Shape.SmoothStroke(9, 9, x - 80, 128, x - 40, 146, x, 152, x + 40, 146, x + 80, 128);
        Piece(c, rope, Hex(0xe8d49a), 3, 2.4f);
        // Strands sit highest at the ends, by 2 px for each step from the middle, because the rope
        // sags. Clipping to the rope turns the slanted lines into twists.
        for (int i = -6; i <= 6; i++) c.Fill(Shape.Capsule(x + i * 12, 128 + MathF.Abs(i) * -2 + 18, x + i * 12 + 6, 142 + MathF.Abs(i) * -2 + 18, 1.4f) & rope, A(Hex(0x8a6a3a), 0.8f));
        foreach (float sx in new[] { -52f, 0f, 52f })
        {
            var shide = Shape.Polygon(x + sx - 6, 156, x + sx + 6, 156, x + sx + 6, 170, x + sx - 2, 170, x + sx + 8, 186, x + sx - 4, 186, x + sx - 6, 176).Expand(0.8f);
            Piece(c, shide, Hex(0xfbf9f2), 2, 1.8f);
        }
    }

    private static void SacredMirror(PixelCanvas c)
    {
        const float x = 56, y = 56;
        c.Glow(Shape.Circle(x, y, 30), 18, Hex(0xfff0a0, 0.6f), CompositeMode.Add);
        // Twelve rays stand 30 degrees apart, each with its tip at radius 50 and its base corners
        // at 38. The rim of radius 40 is drawn afterwards and hides the bases. The gradient spans
        // the canvas, not the single ray, so upper rays are lighter than lower ones.
        for (int i = 0; i < 12; i++)
        {
            var (fx, fy) = Polar(x, y, 50, i * 30);
            var (lx, ly) = Polar(x, y, 38, i * 30 - 10);
            var (rx, ry) = Polar(x, y, 38, i * 30 + 10);
            c.Fill(Shape.Polygon(fx, fy, lx, ly, rx, ry).Expand(1), Paint.Linear(0, 0, 0, 112, Hex(0xfff0b0), Hex(0xb07a1e)));
        }
        var rim = Shape.Circle(x, y, 40);
        c.Fill(rim, Paint.Linear(16, 16, 96, 96, Hex(0xfff0b0), Hex(0x9a6418)));
        c.Stroke(Shape.Circle(x, y, 34), 1.6f, A(Hex(0x7a4a10), 0.8f));
        var glass = Shape.Circle(x, y, 30);
        c.Fill(glass, Paint.Radial(x - 8, y - 10, 44, (0f, White), (0.4f, Hex(0xd8f0ff)), (1f, Hex(0x6a9ad8))));
        // Both glints lean by the same 35 degrees and are clipped to the glass, so they read as
        // one reflection and do not spill onto the rim.
        c.Fill(Shape.Rect(x - 6, y - 4, 5, 30, 2.5f, 35) & glass, A(White, 0.7f));
        c.Fill(Shape.Rect(x + 8, y + 2, 2.5f, 26, 1.2f, 35) & glass, A(White, 0.5f));
        c.Stroke(glass, 2, Ink);
    }
}
