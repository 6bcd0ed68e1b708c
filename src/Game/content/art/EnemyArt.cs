/*
 * Paints the enemy sprites with code instead of loading images. The table in EnemyArt pairs each
 * sprite name with a canvas size and a draw routine, and nothing is painted until a caller passes
 * a canvas to that entry's Draw. Each routine works back to front in fixed pixel coordinates with
 * y growing downwards, so a later fill hides what lies under it and the order of statements is
 * part of the picture. Finished wraps each routine so that the outline and halo go on after the
 * whole figure is there. The routines share no changing state, and the two that scatter details
 * start their own generator from a fixed seed.
 */
using Mirrowisp.Platform.Rendering;
using static Mirrowisp.Game.Content.Art.Kit;

namespace Mirrowisp.Game.Content.Art;

/// <summary>
/// Draw uses absolute coordinates and does not read Width or Height, so the canvas passed to it has
/// to have that size. Changing either number moves the canvas edge but does not rescale the figure.
/// </summary>
internal sealed record EnemyDesign(string Name, int Width, int Height, Action<PixelCanvas> Draw);

/// <summary>Small and medium enemies, facing down (they enter from the top).</summary>
internal static class EnemyArt
{
    /// <summary>
    /// Has to stay above the table. Static fields are initialised in textual order, so the entries
    /// that pass Halo would otherwise capture a default colour.
    /// </summary>
    private static readonly Color Halo = Hex(0xff6a8a, 0.5f);

    /// <summary>
    /// Building the table only creates the wrapped delegates. The war kite, at 210 by 190 about
    /// twice the size of the others, passes an outline of 2.6 in place of the default 2.
    /// </summary>
    public static readonly EnemyDesign[] All =
    {
        new("enemy.papercrane", 96, 80, Finished(PaperCrane, Hex(0xffd0d0, 0.55f))),
        new("enemy.crow", 108, 86, Finished(Crow, Hex(0x9ab0ff, 0.5f))),
        new("enemy.kite", 84, 108, Finished(Kite, Halo)),
        new("enemy.lanternghost", 76, 100, Finished(LanternGhost, Hex(0xffb347, 0.7f))),
        new("enemy.strawhatninja", 92, 92, Finished(StrawHatNinja, Halo)),
        new("enemy.umbrellaghost", 88, 108, Finished(UmbrellaGhost, Hex(0xc08aff, 0.55f))),
        new("enemy.onimask", 104, 104, Finished(OniMask, Hex(0xff7a3a, 0.6f))),
        new("enemy.stonelantern", 96, 100, Finished(StoneLantern, Hex(0xffc070, 0.45f))),
        new("enemy.fandrone", 112, 84, Finished(FanDrone, Halo)),
        new("enemy.maskspirit", 88, 104, Finished(MaskSpirit, Hex(0x7ad8ff, 0.55f))),
        new("enemy.bladetop", 90, 90, Finished(BladeTop, Halo)),
        new("enemy.kabuto", 112, 104, Finished(Kabuto, Hex(0xff5a4a, 0.55f))),
        new("enemy.wisp", 64, 84, Finished(Wisp, Hex(0x6ae0ff, 0.7f))),
        new("enemy.warkite", 210, 190, Finished(WarKite, Halo, 2.6f)),
    };

    /// <summary>
    /// Returns a closure that keeps the routine, halo and outline width of one entry, so callers
    /// need only a canvas.
    /// </summary>
    private static Action<PixelCanvas> Finished(Action<PixelCanvas> draw, Color halo, float outline = 2f) => c =>
    {
        // The figure must be complete before Finish runs, because anything painted later would lie
        // on top of the outline and halo.
        draw(c);
        Finish(c, outline, halo, 3.2f, 0.75f);
    };

    private static void PaperCrane(PixelCanvas c)
    {
        Color red = Hex(0xe8414f), redDark = Hex(0xa82236), paper = Hex(0xf8f1e6), paperDark = Hex(0xcfc2b0);
        const float x = 48;
        // Each x offset is multiplied by side, so one set of numbers gives both wings. The tips
        // land at 48 - 44 = 4 and 48 + 44 = 92, equally far from the two edges of the 96 pixel
        // canvas.
        for (int side = -1; side <= 1; side += 2)
        {
            // each wing: two folded faces
            var near = Shape.Polygon(x, 30, x + side * 44, 12, x + side * 24, 38);
            // Shares the edge from (x, 30) to (x + side * 24, 38) with the near face, so the two
            // folds meet without a gap. Move those points in both polygons together.
            var far = Shape.Polygon(x, 30, x + side * 24, 38, x + side * 6, 48);
            c.Fill(near, Paint.Linear(x, 30, x + side * 44, 12, red, Light(red, 0.2f)));
            c.Fill(far, redDark);
            // A capsule of radius 0.1 is practically a line, so stroking it gives a thin highlight
            // along the upper wing edge.
            c.Stroke(Shape.Capsule(x, 30, x + side * 44, 12, 0.1f), 1.2f, A(Light(red, 0.5f), 0.8f));
            // a white dot pattern printed on the paper
            for (int i = 0; i < 3; i++)
            {
                // The dots climb towards the wing tip, at offsets 16, 24 and 32 with y 31, 28 and
                // 25. Intersecting each with the near face cuts off what would spill over the
                // fold.
                var (px, py) = (x + side * (16 + i * 8), 27 - i * 3 + 4);
                c.Fill(Shape.Circle(px, py, 1.6f) & near, A(paper, 0.8f));
            }
        }
        var body = Shape.Polygon(x, 20, x + 9, 38, x, 58, x - 9, 38);
        c.Fill(body, paper);
        // Covers only the right half of the body, and the straight edge left at x reads as the
        // paper's centre crease.
        c.Fill(Shape.Polygon(x, 20, x + 9, 38, x, 58), paperDark);
        c.Fill(Shape.Polygon(x - 2.5f, 52, x + 2.5f, 52, x + 1, 72, x - 4, 76).Expand(0.4f), paper);
        // Reuses the two end points of the neck, (x - 4, 76) and (x + 1, 72), so the red beak
        // joins it along that edge.
        c.Fill(Shape.Polygon(x - 4, 76, x + 1, 72, x - 8, 79), red);
        c.Fill(Shape.Polygon(x - 2.5f, 28, x + 2.5f, 28, x, 3).Expand(0.4f), paperDark);
    }

    private static void Crow(PixelCanvas c)
    {
        Color black = Hex(0x1c2034), sheen = Hex(0x4a5c92);
        const float x = 54;
        for (int side = -1; side <= 1; side += 2)
        {
            // Counts down so that feather 0, the longest, is painted last and overlaps its
            // neighbours.
            for (int i = 4; i >= 0; i--)
            {
                // primary feathers splayed at the wing tip
                float ang = side < 0 ? 180 + 8 + i * 11 : -8 - i * 11;
                // The feather roots sit inside the area of the wing, which is painted after this
                // loop and covers them.
                var root = (x: x + side * 30, y: 36f);
                var (tx, ty) = Polar(root.x, root.y, 22 - i * 1.5f, ang);
                // The tint rises from pure black at feather 0 to 40 percent sheen at feather 4,
                // which keeps the overlapping feathers apart to the eye.
                Piece(c, Shape.Capsule(root.x, root.y, tx, ty, 4.2f, 1.6f), Mix(black, sheen, 0.1f * i), 1.5f, 1.2f);
            }
            var wing = Shape.SmoothPolygon(x + side * 6, 30, x + side * 22, 26, x + side * 36, 30, x + side * 40, 42, x + side * 26, 46, x + side * 8, 48);
            Piece(c, wing, black, 3, 1.4f);
            c.Fill(Shape.SmoothStroke(1.4f, 0.4f, x + side * 10, 34, x + side * 24, 31, x + side * 36, 34) & wing, A(sheen, 0.8f));
        }
        // The five tail feathers all start at (x, 28). The body ellipse reaches up to y 21 and is
        // painted next, so it hides the point where they meet.
        for (int i = -2; i <= 2; i++) Piece(c, Shape.Capsule(x, 28, x + i * 5, 8, 4, 3), Mix(black, sheen, 0.15f), 1.5f, 1.2f);
        var body = Shape.Ellipse(x, 40, 11, 19);
        Piece(c, body, black, 3, 1.4f);
        c.Fill(Shape.Ellipse(x - 3, 34, 3, 9) & body, A(sheen, 0.6f));
        var head = Shape.Circle(x, 60, 9);
        Piece(c, head, black, 2, 1.4f);
        c.Fill(Shape.Polygon(x - 4.5f, 64, x + 4.5f, 64, x, 82).Expand(0.6f), Paint.Linear(0, 64, 0, 82, Hex(0x6a6e80), Hex(0x2a2c38)));
        for (int side = -1; side <= 1; side += 2)
        {
            // The glow goes under the pale eye disc, which keeps the eye's edge sharp. In the
            // opposite order the red would wash over it.
            c.Glow(Shape.Circle(x + side * 4.5f, 61, 1.6f), 4, Hex(0xff3a3a, 0.9f));
            c.Fill(Shape.Circle(x + side * 4.5f, 61, 1.8f), Hex(0xffd0a0));
        }
    }

    private static void Kite(PixelCanvas c)
    {
        // tail ribbons trail upward as it dives
        for (int side = -1; side <= 1; side += 2)
        {
            // Starts at y 32, two pixels below the sail's top edge, so the sail painted later
            // hides the joint. The 42 in these numbers is the sail's centre line, halfway between
            // 12 and 72.
            var tail = Shape.SmoothStroke(2.2f, 1.2f, 42 + side * 26, 32, 42 + side * 22, 18, 42 + side * 30, 8, 42 + side * 24, 1);
            c.Fill(tail, Hex(0xf2e6c8));
            foreach (var (bx, by) in new[] { (42 + side * 22f, 20f), (42 + side * 28f, 10f) })
                c.Fill(Shape.Polygon(bx - 4, by, bx, by - 3, bx + 4, by, bx, by + 3), side < 0 ? Hex(0xe23a3a) : Hex(0x2a6ad0));
        }
        var sail = Shape.Box(12, 30, 72, 104, 3);
        c.Fill(sail, Paint.Linear(0, 30, 0, 104, Hex(0xfff6e0), Hex(0xe6d4b0)));
        // painted warrior face
        c.Fill(Shape.Circle(42, 70, 26) & sail, Hex(0xd8303a));
        // The band ends at y 46 while the red disc begins at 44, so it overlaps the disc by two
        // pixels and no sail colour shows between them at the middle.
        c.Fill(Shape.Box(12, 30, 72, 46) & sail, Hex(0x23304a));
        for (int side = -1; side <= 1; side += 2)
        {
            c.Fill(Shape.SmoothStroke(3.6f, 1.4f, 42 + side * 4, 60, 42 + side * 14, 54, 42 + side * 24, 54), Ink);
            // The tilt also takes the sign of side. Mirroring the position alone would slant both
            // eyes the same way.
            var eye = Shape.Ellipse(42 + side * 12, 66, 7, 5, side * 12);
            c.Fill(eye, White);
            c.Fill(Shape.Circle(42 + side * 11, 66.5f, 2.6f), Ink);
        }
        c.Fill(Shape.SmoothStroke(2.4f, 2.4f, 30, 88, 42, 84, 54, 88), Ink);
        c.Fill(Shape.Polygon(38, 86, 46, 86, 42, 92), White);
        // The spars go on after the face and are partly transparent, so they cross it without
        // hiding it. Clipping to the sail trims their round ends.
        c.Fill(Shape.Capsule(42, 30, 42, 104, 1.2f) & sail, A(Hex(0x8a6a3a), 0.7f));
        c.Fill(Shape.Capsule(12, 30, 72, 104, 1) & sail, A(Hex(0x8a6a3a), 0.5f));
        c.Fill(Shape.Capsule(72, 30, 12, 104, 1) & sail, A(Hex(0x8a6a3a), 0.5f));
        // The frame comes last and covers the edges where the band and spars were cut.
        c.Stroke(sail, 2.4f, Hex(0x8a6a3a));
    }

    private static void LanternGhost(PixelCanvas c)
    {
        const float x = 38;
        c.Glow(Shape.Ellipse(x, 54, 26, 30), 10, Hex(0xffa040, 0.45f), CompositeMode.Over);
        c.Stroke(Shape.Circle(x, 9, 5), 2.2f, Hex(0x2a2430));
        Piece(c, Shape.Box(x - 16, 14, x + 16, 24, 3), Hex(0x2a2430), 2, 1.4f);
        // Both caps are painted before the paper body. The body spans y 21 to 87 and so overlaps
        // each cap by three pixels, which leaves no gap at the joints.
        Piece(c, Shape.Box(x - 14, 84, x + 14, 94, 3), Hex(0x2a2430), 2, 1.4f);
        var paper = Shape.Ellipse(x, 54, 30, 33);
        c.Fill(paper, Paint.Radial(x - 6, 46, 38, (0f, Hex(0xfff4c8)), (0.5f, Hex(0xffc860)), (1f, Hex(0xe0702a))));
        // Nine ribs, seven pixels apart, run from y 26 to 82. Each is a flat elliptical ring cut
        // to its lower half, because a half-plane with normal (0, -1) keeps what is below its
        // point, so the ribs seem to curve round the front.
        for (int i = -4; i <= 4; i++)
            c.Fill(Shape.Ellipse(x, 54 + i * 7, 31, 2.2f).Shell(1.3f) & paper & Shape.HalfPlane(0, 54 + i * 7, 0, -1), A(Hex(0xa84a1a), 0.6f));
        // a tear in the paper: one huge eye and a lolling tongue
        c.Fill(Shape.Ellipse(x + 2, 46, 12, 10), White);
        c.Fill(Shape.Circle(x + 3, 48, 5.5f), Ink);
        c.Fill(Shape.Circle(x + 1, 45.5f, 1.8f), White);
        c.Stroke(Shape.Ellipse(x + 2, 46, 12, 10), 1.6f, Ink);
        var mouth = Shape.SmoothPolygon(x - 16, 66, x, 62, x + 16, 64, x + 10, 74, x - 8, 76);
        c.Fill(mouth, Hex(0x4a1020));
        // The tongue begins inside the mouth at y 70 and hangs to 96, so it has to be painted
        // after both the mouth and the lower cap it passes over.
        var tongue = Shape.SmoothStroke(5.5f, 4, x - 2, 70, x - 4, 84, x + 2, 96);
        Piece(c, tongue, Hex(0xff5a7a), 2, 1.4f);
        c.Fill(Shape.Polygon(x - 12, 66, x - 8, 66, x - 10, 71), White);
        c.Stroke(mouth, 1.4f, Ink);
    }

    private static void StrawHatNinja(PixelCanvas c)
    {
        const float x = 46, y = 40;
        // arms reach down holding a blade
        Piece(c, Shape.Capsule(x - 20, 50, x - 6, 68, 6), Hex(0x2e3446), 2, 1.4f);
        Piece(c, Shape.Capsule(x + 20, 50, x + 8, 68, 6), Hex(0x2e3446), 2, 1.4f);
        var blade = Shape.Polygon(x - 2, 70, x + 3, 70, x + 2, 90, x - 1, 86);
        // Both gradient points have y 0, so the shading runs only across the blade's five pixel
        // width and stays constant along its length.
        c.Fill(blade, Paint.Linear(x - 2, 0, x + 3, 0, Hex(0xf4f7fb), Hex(0x8893a6)));
        c.Fill(Shape.Box(x - 6, 66, x + 6, 70, 1), Hex(0xd9a63a));
        c.Fill(Shape.Circle(x, 68, 5), Hex(0x2e3446));
        // The shoulders span y 37 to 67 and are painted over the arms, hiding their upper ends at
        // y 50. The hat then covers the middle of the shoulders, as seen from above.
        Piece(c, Shape.Ellipse(x, 52, 34, 15), Hex(0x343a50), 3, 1.6f);
        var hat = Shape.Circle(x, y, 31);
        c.Fill(hat, Paint.Radial(x - 8, y - 8, 40, Hex(0xf0d898), Hex(0xb48a48)));
        // The 24 straws at 15 degree steps close the full circle, so a change to the count needs a
        // matching change to the step.
        for (int i = 0; i < 24; i++)
        {
            var (hx, hy) = Polar(x, y, 31, i * 15);
            c.Fill(Shape.Capsule(x, y, hx, hy, 0.7f) & hat, A(Hex(0x7a5a2a), 0.55f));
        }
        c.Stroke(Shape.Circle(x, y, 22), 1.3f, A(Hex(0x7a5a2a), 0.7f));
        c.Stroke(Shape.Circle(x, y, 12), 1.3f, A(Hex(0x7a5a2a), 0.7f));
        // Subtracting a copy moved by (-3, -4) leaves a crescent at the lower right. At its widest
        // it is as thick as the shift is long, here 5 pixels. The same trick shades other sprites,
        // and the sign of the shift picks the shaded side.
        c.Fill(hat.Subtract(hat.Translate(-3, -4)), A(Hex(0x6a4a20), 0.45f));
        c.Fill(Shape.Circle(x, y, 4), Hex(0xc8303a));
        c.Stroke(hat, 1.6f, Hex(0x6a4a20));
    }

    private static void UmbrellaGhost(PixelCanvas c)
    {
        const float x = 44;
        // one hairy leg and a geta sandal
        Piece(c, Shape.Capsule(x, 72, x + 2, 96, 4, 3.4f), Hex(0xf0c8a8), 2, 1.4f);
        Piece(c, Shape.Box(x - 9, 96, x + 13, 101, 1.5f), Hex(0x8a5a30), 1, 1.4f);
        // The two sandal teeth are joined into one shape and filled together in one call.
        c.Fill(Shape.Capsule(x - 6, 101, x - 6, 105, 1.4f) | Shape.Capsule(x + 10, 101, x + 10, 105, 1.4f), Hex(0x5a3a20));
        // The hem points alternate between about y 66 and 74, which gives the scalloped edge
        // between the ribs. The list runs round the outline, and its left half repeats the right
        // half in reverse order.
        var canopy = Shape.SmoothPolygon(x, 6, x + 26, 18, x + 40, 44, x + 42, 70, x + 28, 66, x + 14, 74, x, 68, x - 14, 74, x - 28, 66, x - 42, 70, x - 40, 44, x - 26, 18);
        c.Fill(canopy, Paint.Linear(0, 6, 0, 74, Hex(0xb48aff), Hex(0x5a3aa8)));
        // The ribs start together at (x, 8) and spread to 32 pixels either side at y 70. Clipping
        // to the canopy stops them at the uneven hem.
        for (int i = -2; i <= 2; i++)
            c.Fill(Shape.SmoothStroke(1.2f, 1.2f, x, 8, x + i * 12, 36, x + i * 16, 70) & canopy, A(Hex(0x3a2070), 0.7f));
        c.Fill(canopy.Subtract(canopy.Translate(-3, -5)), A(Hex(0x2a1260), 0.4f));
        c.Fill(Shape.Box(x - 3, 0, x + 3, 8, 1.5f), Hex(0x6a4424));
        // the eye and tongue
        c.Fill(Shape.Ellipse(x, 38, 13, 11), White);
        c.Fill(Shape.Circle(x + 1, 40, 6), Hex(0xd83a3a));
        c.Fill(Shape.Circle(x + 1, 40, 3), Ink);
        c.Fill(Shape.Circle(x - 1.5f, 37.5f, 1.6f), White);
        c.Stroke(Shape.Ellipse(x, 38, 13, 11), 1.6f, Ink);
        var tongue = Shape.SmoothStroke(5, 4, x + 4, 56, x + 8, 66, x + 4, 78);
        // The mouth has to be painted before the tongue, whose shape is already built, so that the
        // tongue seems to come out of it.
        c.Fill(Shape.Ellipse(x + 4, 56, 9, 4), Hex(0x3a1030));
        Piece(c, tongue, Hex(0xff5a7a), 2, 1.4f);
    }

    private static void OniMask(PixelCanvas c)
    {
        const float x = 52;
        Color red = Hex(0xd8342a);
        // wild white mane
        var mane = Shape.Star(x, 50, 50, 38, 14, -90);
        Piece(c, mane.Expand(1.5f), Hex(0xeee8f0), 5, 1.6f);
        for (int side = -1; side <= 1; side += 2)
        {
            // The horn's root is at y 20, just inside the face, whose edge there is at about y
            // 18.5. The face is painted afterwards and covers part of the root.
            var horn = Shape.SmoothStroke(7, 1.5f, x + side * 16, 20, x + side * 24, 8, x + side * 26, 0);
            Piece(c, horn, Hex(0xf2c453), 3, 1.6f);
        }
        // The second ellipse reaches y 94, four pixels below the first, and widens the jaw. The
        // smooth union blends the two over a range of 12, where a plain union would leave a notch
        // at each side.
        var face = Shape.Ellipse(x, 52, 34, 38).SmoothUnion(Shape.Ellipse(x, 80, 24, 14), 12);
        Piece(c, face, red, 8, 2f);
        for (int side = -1; side <= 1; side += 2)
        {
            Piece(c, Shape.SmoothStroke(6, 3, x + side * 4, 36, x + side * 18, 30, x + side * 30, 34), Hex(0x2a1418), 1.5f, 1.4f);
            var eye = Shape.Ellipse(x + side * 15, 46, 9, 7, side * 14);
            c.Fill(eye, Hex(0xffd84a));
            c.Fill(Shape.Circle(x + side * 14, 47, 3), Ink);
            c.Stroke(eye, 1.6f, Ink);
            c.Fill(Shape.Ellipse(x + side * 22, 64, 6, 4), A(Hex(0xff8a6a), 0.5f));
        }
        c.Fill(Shape.Ellipse(x, 60, 8, 6), Dark(red, 0.3f));
        var mouth = Shape.SmoothPolygon(x - 20, 74, x, 70, x + 20, 74, x + 16, 84, x, 88, x - 16, 84);
        c.Fill(mouth, Hex(0x3a0a10));
        for (int side = -1; side <= 1; side += 2)
        {
            // The upper fang hangs from y 73 to 86 and the lower one stands from 86 up to 78,
            // nearer the middle, so the two pairs interlock.
            c.Fill(Shape.Polygon(x + side * 14, 73, x + side * 8, 73, x + side * 11, 86), Hex(0xf8f2e4));
            c.Fill(Shape.Polygon(x + side * 4, 86, x + side * 10, 86, x + side * 7, 78), Hex(0xf8f2e4));
        }
        // The lip line is drawn after the fangs so that their bases are covered by it.
        c.Stroke(mouth, 1.6f, Ink);
    }

    private static void StoneLantern(PixelCanvas c)
    {
        const float x = 48, y = 46;
        Color stone = Hex(0x9a9a92), stoneDark = Hex(0x5e605c), moss = Hex(0x5a8a3a);
        // Rect takes half sizes, so this square is 68 pixels wide before the 45 degree turn. Its
        // rounded corners reach about 45 pixels from the centre against 30 for the roof's flat
        // sides, and so they show as four points around it.
        var base_ = Shape.Rect(x, y, 34, 34, 8, 45);
        Piece(c, base_, stoneDark, 5, 1.8f);
        // muzzle pointing down
        Piece(c, Shape.Box(x - 6, y + 10, x + 6, 96, 2), Hex(0x3a3f4a), 3, 1.6f);
        c.Fill(Shape.Box(x - 8, 88, x + 8, 96, 2), Hex(0x2a2e38));
        c.Stroke(Shape.Box(x - 8, 88, x + 8, 96, 2), 1.4f, Ink);
        // The roof covers y 16 to 76 and is painted over the muzzle, so only the muzzle's last 20
        // pixels show.
        var roof = Shape.Rect(x, y, 30, 30, 5);
        Piece(c, roof, stone, 6, 1.8f);
        c.Fill(Shape.Rect(x, y, 30, 30, 5).Shell(1.4f).Expand(-5), A(stoneDark, 0.5f));
        // moss patches
        var rng = new Rng(5);
        // The seed is fixed, so the patches fall in the same places on each run. Each patch takes
        // three numbers in the order x, y, radius, and an added or moved call shifts all the
        // patches after it.
        for (int i = 0; i < 6; i++) c.Fill(Shape.Circle(x + rng.Range(-26, 26), y + rng.Range(-26, 26), rng.Range(2.5f, 5)) & roof, A(moss, 0.7f));
        // glowing fire box
        c.Glow(Shape.Circle(x, y, 10), 12, Hex(0xffa040, 0.7f), CompositeMode.Add);
        var box = Shape.Rect(x, y, 12, 12, 3);
        c.Fill(box, Paint.Radial(x, y, 14, Hex(0xfff2b0), Hex(0xff7a1a)));
        // The two bars are joined before filling and use the fire box's half size of 12, so they
        // reach exactly to its edges.
        c.Fill(Shape.Box(x - 1.2f, y - 12, x + 1.2f, y + 12) | Shape.Box(x - 12, y - 1.2f, x + 12, y + 1.2f), Hex(0x4a3a3a));
        c.Stroke(box, 1.6f, Ink);
        c.Fill(Shape.RegularPolygon(x, y, 5, 4, -90), Hex(0xffe8a0));
    }

    private static void FanDrone(PixelCanvas c)
    {
        // The pivot sits near the top of the canvas and the fan opens downwards, its radius of 70
        // reaching y 80 of 84.
        const float x = 56, y = 10;
        var rib = Paint.Linear(0, 0, 0, 80, Hex(0x6a3a20), Hex(0x3a2010));
        // The pie starts at 22 degrees and sweeps 136, ending at 158. That is 68 degrees either
        // side of 90, which points straight down. The ribs and arcs below repeat these numbers and
        // must change with them.
        var paper = Shape.Pie(x, y, 70, 22, 136) - Shape.Circle(x, y, 22);
        c.Fill(paper, Paint.Radial(x, y, 70, (0.3f, Hex(0xfff6e0)), (1f, Hex(0xead8b0))));
        // painted red sun and blue waves
        c.Fill(Shape.Circle(x, 50, 15) & paper, Hex(0xd8303a));
        for (int i = 0; i < 3; i++) c.Fill(Shape.Arc(x, y, 56 + i * 5, 22, 136, 1.8f) & paper, A(Hex(0x2a5ab0), 0.75f));
        for (int i = 0; i <= 10; i++)
        {
            float ang = 22 + 136f * i / 10;
            var a = Polar(x, y, 22, ang); var b = Polar(x, y, 70, ang);
            c.Fill(Shape.Capsule(a.x, a.y, b.x, b.y, 0.8f), A(Hex(0x9a7a4a), 0.7f));
        }
        // Stepping by 10 visits only the two ends, 22 and 158 degrees, which get the thick guard
        // sticks running two pixels past the paper.
        for (int i = 0; i <= 10; i += 10)
        {
            float ang = 22 + 136f * i / 10;
            var a = Polar(x, y, 4, ang); var b = Polar(x, y, 72, ang);
            c.Fill(Shape.Capsule(a.x, a.y, b.x, b.y, 2.6f), rib);
        }
        for (int i = 1; i < 10; i++)
        {
            float ang = 22 + 136f * i / 10;
            // The inner sticks end at radius 23, one pixel beyond the paper's inner edge at 22, so
            // no gap opens between stick and paper.
            var a = Polar(x, y, 4, ang); var b = Polar(x, y, 23, ang);
            c.Fill(Shape.Capsule(a.x, a.y, b.x, b.y, 1.6f), rib);
        }
        c.Stroke(Shape.Arc(x, y, 70, 22, 136, 0.1f), 3, Paint.Linear(0, 40, 0, 80, Hex(0xffe08a), Hex(0xb07a1e)));
        // The rivet has radius 5 and the sticks start at 4, so it hides their inner ends and is
        // painted after them.
        Piece(c, Shape.Circle(x, y, 5), Hex(0xf2c453), 2, 1.4f);
        c.Fill(Shape.Circle(x, y, 2), Ink);
    }

    private static void MaskSpirit(PixelCanvas c)
    {
        const float x = 44;
        // ghost flames trailing upward
        var rng = new Rng(11);
        for (int i = 0; i < 5; i++)
        {
            float fx = x + (i - 2) * 12;
            // The middle flame is the thickest and tallest, 10 wide with its tip at y 6. The
            // outermost are 7 wide and end at y 18. The two random bends are drawn from the seeded
            // generator in argument order, so swapping them changes the picture.
            var flame = Shape.SmoothStroke(10 - MathF.Abs(i - 2) * 1.5f, 1, fx, 58, fx + rng.Range(-6, 6), 32, fx + rng.Range(-10, 10), 6 + MathF.Abs(i - 2) * 6);
            c.Fill(flame, Paint.Linear(0, 60, 0, 4, Hex(0x4ab8ff, 0.9f), Hex(0xb0f0ff, 0.3f)));
        }
        // Painted between the flames and the face, so the face covers the glow's centre and only
        // its rim lights the flames.
        c.Glow(Shape.Ellipse(x, 62, 24, 30), 8, Hex(0x4ad0ff, 0.5f), CompositeMode.Add);
        var face = Shape.Ellipse(x, 62, 24, 32);
        c.Fill(face, Paint.Radial(x - 6, 54, 40, Hex(0xffffff), Hex(0xe6dcd0)));
        c.Fill(face.Subtract(face.Translate(-2, -4)), A(Hex(0xb8a8a0), 0.5f));
        // hair parted in the middle
        var hair = face & (Shape.Ellipse(x - 14, 34, 16, 12, 20) | Shape.Ellipse(x + 14, 34, 16, 12, -20));
        // The hair is two ellipses tilted in opposite directions and cut by the face, so it cannot
        // stick out past the mask. They overlap by four pixels in the middle, and the parting is
        // the dip between their lower edges.
        c.Fill(hair, Hex(0x1a1420));
        for (int side = -1; side <= 1; side += 2)
        {
            c.Fill(Shape.Ellipse(x + side * 10, 44, 4, 2.4f), A(Hex(0x3a3030), 0.8f));
            // The middle point is two pixels above the ends, which bends the stroke into the arch
            // of a closed eye.
            var eye = Shape.SmoothStroke(2.4f, 1.2f, x + side * 4, 58, x + side * 10, 56, x + side * 16, 58);
            c.Fill(eye, Ink);
            c.Glow(Shape.Circle(x + side * 10, 57, 1), 4, Hex(0x6ae0ff, 0.9f));
            c.Fill(Shape.Ellipse(x + side * 12, 72, 4, 2.5f), A(Hex(0xff9ab0), 0.45f));
        }
        c.Fill(Shape.Ellipse(x, 82, 5, 3), Hex(0xc8243a));
        c.Fill(Shape.Capsule(x - 3, 82, x + 3, 82, 0.7f), Hex(0x5a0a1a));
    }

    private static void BladeTop(PixelCanvas c)
    {
        const float x = 45, y = 45;
        for (int i = 0; i < 3; i++)
        {
            float ang = i * 120;
            // The path is built from angles relative to ang, so all three blades are the same
            // figure turned by 120 degrees. For the first one the root is at -30 degrees, the tip
            // at 18 and the back at 40.
            var blade = new PathBuilder().MoveTo(Polar(x, y, 12, ang - 30).x, Polar(x, y, 12, ang - 30).y);
            var tip = Polar(x, y, 42, ang + 18);
            var ctrl = Polar(x, y, 40, ang - 22);
            var back = Polar(x, y, 14, ang + 40);
            var ctrl2 = Polar(x, y, 30, ang + 24);
            // One curve runs out to the tip and one runs back. The root at radius 12 and the back
            // point at 14 lie inside the hub's radius of 16, so the hub painted later covers the
            // blade ends.
            blade.QuadTo(ctrl.x, ctrl.y, tip.x, tip.y).QuadTo(ctrl2.x, ctrl2.y, back.x, back.y);
            var shape = blade.ToShape();
            c.Fill(shape, Paint.Linear(x, y, tip.x, tip.y, Hex(0xe8eef6), Hex(0x6a7688)));
            // The shift is in canvas coordinates and does not turn with the blade, so the light
            // edge falls on the upper left of all three.
            c.Fill(shape.Subtract(shape.Translate(2, 2)), A(White, 0.6f));
            c.Stroke(shape, 1.4f, Ink);
        }
        var hub = Shape.Circle(x, y, 16);
        c.Fill(hub, Paint.Radial(x - 5, y - 5, 22, Hex(0xff7a6a), Hex(0xa81a2a)));
        c.Stroke(Shape.Circle(x, y, 11), 3, Paint.Linear(30, 30, 60, 60, Hex(0xfff0a0), Hex(0xb07a1e)));
        c.Stroke(hub, 1.6f, Ink);
        Piece(c, Shape.Circle(x, y, 5), Hex(0xf2c453), 2, 1.4f);
    }

    private static void Kabuto(PixelCanvas c)
    {
        const float x = 56;
        Color lacquer = Hex(0x2a2838), red = Hex(0xb12a2e), gold = Hex(0xf0bd45);
        var guard = Shape.SmoothPolygon(x - 48, 44, x, 30, x + 48, 44, x + 52, 80, x + 34, 92, x, 96, x - 34, 92, x - 52, 80);
        Piece(c, guard, red, 5, 1.8f);
        // The ellipse is cut by the guard before stroking, so the line follows the cut shape. The
        // gold pass repeats the three rows three pixels lower, which makes each read as a plate
        // with a trimmed edge.
        for (int r = 0; r < 3; r++) c.Stroke(Shape.Ellipse(x, 40 + r * 16, 56, 44) & guard, 1.6f, A(Ink, 0.6f));
        for (int r = 0; r < 3; r++) c.Stroke(Shape.Ellipse(x, 43 + r * 16, 56, 44) & guard, 1.2f, A(gold, 0.8f));
        // the empty dark inside with burning eyes
        var hollow = Shape.Ellipse(x, 66, 26, 22);
        c.Fill(hollow, Hex(0x0c0a12));
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = Shape.Polygon(x + side * 4, 60, x + side * 18, 56, x + side * 16, 64, x + side * 6, 64);
            c.Glow(eye, 7, Hex(0xff3a2a, 0.9f));
            c.Fill(eye, Hex(0xffd0a0));
        }
        // Keeps the part of the opening below y 72. Because it is cut from the hollow, its lower
        // edge follows the opening exactly.
        var menpo = hollow & Shape.HalfPlane(0, 72, 0, -1);
        c.Fill(menpo, Paint.Linear(0, 72, 0, 90, Hex(0x4a4658), lacquer));
        // Five teeth, each four pixels wide at six pixel steps, leave gaps of two pixels.
        for (int i = -2; i <= 2; i++) c.Fill(Shape.Box(x + i * 6 - 2, 76, x + i * 6 + 2, 82, 0.8f), Hex(0xe8e2d8));
        c.Stroke(hollow, 1.6f, Ink);
        // The opposite normal, (0, 1), keeps the part above y 48. The red brow band from y 44 to
        // 52 is painted later and hides this straight cut.
        var bowl = Shape.Ellipse(x, 38, 40, 28) & Shape.HalfPlane(0, 48, 0, 1);
        Piece(c, bowl, lacquer, 5, 1.8f);
        for (int i = -3; i <= 3; i++) c.Fill(Shape.Capsule(x + i * 10, 12 + MathF.Abs(i) * 2, x + i * 12, 48, 1) & bowl, A(Hex(0x5a5468), 0.8f));
        Piece(c, Shape.Box(x - 42, 44, x + 42, 52, 3), red, 2, 1.6f);
        for (int side = -1; side <= 1; side += 2)
        {
            Piece(c, Shape.SmoothPolygon(x + side * 36, 42, x + side * 54, 34, x + side * 56, 52, x + side * 42, 60), red, 2, 1.6f);
            Piece(c, Shape.SmoothStroke(4, 1.2f, x + side * 6, 30, x + side * 22, 14, x + side * 30, 2), gold, 2, 1.6f);
        }
        // The crest goes on last because its radius of 7 covers the horn roots, whose centres are
        // about 6.3 pixels from its own.
        Piece(c, Shape.Circle(x, 32, 7), gold, 2, 1.6f);
    }

    private static void Wisp(PixelCanvas c)
    {
        const float x = 32;
        // The first point works out to y 32 and is the cleft between two flame tips, at (x + 10,
        // 4) and (x - 8, 10). The remaining points run clockwise down the right side and up the
        // left.
        var flame = Shape.SmoothPolygon(x, 82 - 28 - 22, x + 4, 14, x + 10, 4, x + 14, 20, x + 20, 34, x + 21, 50, x + 14, 64, x, 70, x - 14, 64, x - 21, 50, x - 20, 36, x - 14, 24, x - 8, 10, x - 4, 22);
        c.Glow(flame, 10, Hex(0x3ab8ff, 0.6f), CompositeMode.Add);
        c.Fill(flame, Paint.Linear(0, 4, 0, 70, Hex(0x8ad8ff), Hex(0x2a7ae0)));
        // Scaling about (x, 58) instead of the middle keeps the inner flame low. The top moves
        // from y 4 to about 24.5, and the bottom only from 70 to about 65.4.
        c.Fill(flame.Scale(0.62f, x, 58), Paint.Linear(0, 30, 0, 70, Hex(0xd8f6ff), Hex(0x7ad0ff)));
        c.Fill(Shape.Ellipse(x, 56, 9, 8), White);
        c.Fill(Shape.Ellipse(x - 4.5f, 55, 2, 3), Hex(0x1a3a7a));
        c.Fill(Shape.Ellipse(x + 4.5f, 55, 2, 3), Hex(0x1a3a7a));
        // Starts at 30 degrees and sweeps 120, so it passes through 90, straight down, and curves
        // as a smile.
        c.Fill(Shape.Arc(x, 58, 3, 30, 120, 1.4f), Hex(0x1a3a7a));
    }

    private static void WarKite(PixelCanvas c)
    {
        const float x = 105;
        Color wood = Hex(0x7a5230), sail = Hex(0xfff4dc);
        for (int side = -1; side <= 1; side += 2)
        {
            var tail = Shape.SmoothStroke(4, 2, x + side * 60, 40, x + side * 70, 24, x + side * 60, 12, x + side * 74, 2);
            c.Fill(tail, Hex(0xe23a3a));
            // cannon pods on the wings
            Piece(c, Shape.Box(x + side * 84 - 9, 96, x + side * 84 + 9, 140, 4), Hex(0x3a3f4a), 3, 1.8f);
            // The collar overlaps the pod's last six pixels. The sail painted afterwards hides the
            // upper part of the pods: 84 pixels from the centre its lower edge is at y 122, so
            // they show from about there to 146.
            Piece(c, Shape.Box(x + side * 84 - 12, 134, x + side * 84 + 12, 146, 3), Hex(0x2a2e38), 2, 1.8f);
        }
        var body = Shape.Polygon(x, 30, x + 100, 90, x + 70, 150, x, 186, x - 70, 150, x - 100, 90);
        c.Fill(body, Paint.Linear(0, 30, 0, 186, sail, Hex(0xe6d2a8)));
        // Colours the sail from y 98 down. The red disc follows and covers the middle of this
        // area, so the two fills cannot be swapped.
        c.Fill(body & Shape.HalfPlane(0, 98, 0, -1), Hex(0x23304a));
        c.Fill(Shape.Circle(x, 120, 40) & body, Hex(0xd8303a));
        for (int side = -1; side <= 1; side += 2)
        {
            c.Fill(Shape.SmoothStroke(6, 2, x + side * 6, 104, x + side * 24, 94, x + side * 44, 96), Ink);
            var eye = Shape.Ellipse(x + side * 22, 114, 12, 8, side * 12);
            c.Fill(eye, White);
            c.Fill(Shape.Circle(x + side * 20, 115, 4.5f), Ink);
            c.Fill(Shape.Circle(x + side * 18, 113, 1.6f), White);
            c.Stroke(eye, 1.6f, Ink);
        }
        c.Fill(Shape.SmoothStroke(4, 4, x - 22, 146, x, 138, x + 22, 146), Ink);
        c.Fill(Shape.Polygon(x - 8, 142, x + 8, 142, x, 154), White);
        c.Fill(Shape.Capsule(x, 30, x, 186, 2.4f) & body, A(wood, 0.8f));
        c.Fill(Shape.Capsule(x - 100, 90, x + 100, 90, 2.4f) & body, A(wood, 0.8f));
        // The frame is stroked after the spars and hides their cut ends.
        c.Stroke(body, 3.6f, wood);
        // the kite's iron prow
        Piece(c, Shape.Polygon(x - 14, 170, x + 14, 170, x, 190).Expand(1), Hex(0x4a4f5a), 2, 1.8f);
    }
}
