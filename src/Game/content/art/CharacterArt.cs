/*
 * Draws the eight ninja from code in three sizes: a 320 x 384 portrait, a 128 pixel icon and a 96
 * x 96 sprite seen from behind. Portrait and Icon both go through Figure, which paints back gear,
 * body, head and front gear in that order on a separate layer and inks its silhouette, so later
 * steps hide the roots of earlier ones. InGame shares nothing with that path but the palette, the
 * Kit helpers and Ribbon, so a change of costume has to be made in both views. The code keeps no
 * mutable state, and its random strokes use fixed seeds.
 */
using Mirrowisp.Platform.Rendering;
using static Mirrowisp.Game.Content.Art.Kit;

namespace Mirrowisp.Game.Content.Art;

/// <summary>
/// The kind selects the silhouette in each switch below, and those switches don't throw on an
/// unknown value. A new kind with no cases of its own would get the plain robe from Body and the
/// hooded head from InGame, but no head in the portrait, because Head has no default branch.
/// </summary>
internal enum NinjaKind { Classic, Kunoichi, Fox, Monk, Samurai, Tengu, Miko, Shadow }

/// <summary>A character's palette and silhouette.</summary>
internal sealed record Look(NinjaKind Kind, string Name, Color Cloth, Color Accent, Color Skin, Color Hair, Color Eye, Color Trim);

/// <summary>
/// The eight playable ninja. The portrait is drawn in a 320 x 384 design space, front view; the button
/// icon is the same drawing cropped to head and shoulders; the in-game sprite is a separate view from
/// behind, facing up.
/// </summary>
internal static class CharacterArt
{
    /// <summary>
    /// The drawing code uses literal coordinates that rest on these sizes: X = 160 is half of
    /// PortraitWidth, G = 48 is half of InGameWidth, and the icon frame runs from 2 to 126 inside
    /// 128. Changing a size here alone moves or crops the art instead of scaling it.
    /// </summary>
    public const int InGameWidth = 96, InGameHeight = 96, IconSize = 128, PortraitWidth = 320, PortraitHeight = 384;
    private const float X = 160; // portrait centre line

    /// <summary>
    /// The entries stand in the order of NinjaKind, so an entry's index equals its kind's number;
    /// keep the two in step. Some costume parts repeat a palette colour as a literal: the fox's
    /// tail uses 0xf0953a in both views, the same value as its Hair here, so recolouring Hair alone
    /// leaves the tail as it was.
    /// </summary>
    public static readonly Look[] Looks =
    {
        new(NinjaKind.Classic, "Kagero", Hex(0x2b3042), Hex(0xe2352c), Hex(0xf6cfae), Hex(0x20202c), Hex(0xc9402a), Hex(0x8a93a8)),
        new(NinjaKind.Kunoichi, "Ayame", Hex(0x6b3fa0), Hex(0xff6fae), Hex(0xf8d5bd), Hex(0x352048), Hex(0x9b5cf0), Hex(0xf2c65a)),
        new(NinjaKind.Fox, "Kohaku", Hex(0xd0532c), Hex(0xffc247), Hex(0xf6cfae), Hex(0xf0953a), Hex(0xffb02a), Hex(0xf6f0e4)),
        new(NinjaKind.Monk, "Tessai", Hex(0xe38b22), Hex(0x7a3a22), Hex(0xd9a07a), Hex(0x3a2a22), Hex(0x6a4a2a), Hex(0xd9b46a)),
        new(NinjaKind.Samurai, "Gonzo", Hex(0xb12a2e), Hex(0xf0bd45), Hex(0xe8b892), Hex(0x1e1a1e), Hex(0xe0982a), Hex(0x2a2430)),
        new(NinjaKind.Tengu, "Karasu", Hex(0x273658), Hex(0x36d0c4), Hex(0xe9c2a2), Hex(0x161a2c), Hex(0xffd23a), Hex(0xf2f2f2)),
        new(NinjaKind.Miko, "Suzune", Hex(0xf7f4ef), Hex(0xd8243a), Hex(0xfad9c4), Hex(0x1e1626), Hex(0xb8402e), Hex(0xf2c65a)),
        new(NinjaKind.Shadow, "Oboro", Hex(0x221833), Hex(0xa45cff), Hex(0xd8b8a8), Hex(0x0f0b18), Hex(0xff4fd8), Hex(0xd9a23a)),
    };

    // =====================================================================================
    // Portrait and icon
    // =====================================================================================

    public static void Portrait(PixelCanvas c, Look look)
    {
        // The identity transform makes one design unit one pixel. The figure is built on its own
        // layer before it is drawn on c, so the ink line follows the ninja and not whatever c
        // already holds.
        var figure = Figure(PortraitWidth, PortraitHeight, CanvasTransform.Identity, look, 3.2f);
        c.Draw(figure, 0, 0);
    }

    /// <summary>
    /// Builds the icon from back to front: accent gradient, disc and stripes, then the figure, then
    /// the rim. Parts of the background are intersected with the frame so that nothing spills past
    /// the rounded corners.
    /// </summary>
    public static void Icon(PixelCanvas c, Look look)
    {
        var frame = Shape.Box(2, 2, 126, 126, 18);
        // The gradient runs down the whole 128 pixel height, from a slightly lightened accent to a
        // strongly darkened one, so each character's tile takes its own hue from the palette.
        c.Fill(frame, Paint.Linear(0, 0, 0, 128, Light(look.Accent, 0.15f), Dark(look.Accent, 0.55f)));
        // a sun disc behind the head and soft diagonal stripes
        c.Fill(Shape.Circle(64, 58, 50) & frame, A(Light(look.Accent, 0.5f), 0.35f));
        // Twelve stripes, 22 pixels apart from x = -88 to x = 154, start well outside the tile
        // because they are slanted; a run of only 0 to 128 would leave corners without stripes.
        // The frame cuts off the excess.
        for (int i = -4; i < 8; i++)
            c.Fill(Shape.Rect(i * 22, 64, 5, 120, 0, 30) & frame, A(White, 0.06f));
        // At 0.56 the 128 pixel tile shows about 229 design units each way, which is what limits
        // the view to head and shoulders.
        float s = 0.56f;
        // The design point (160, 142), the middle of the face, lands on pixel (64, 70). The tile
        // therefore covers design x from about 46 to 274 and y from about 17 to 246. The outline
        // is applied in pixels after scaling, so its width is multiplied by s as well: 3.2 becomes
        // about 1.8.
        var figure = Figure(IconSize, IconSize, CanvasTransform.Translation(64, 70).Scaled(s).Translated(-X, -142), look, 3.2f * s);
        // Trims the figure to 3 pixels inside the frame while it is still on its own layer.
        // Erasing after the draw would cut the background away too.
        figure.Fill(Shape.Everything.Subtract(frame.Expand(-3)), White, CompositeMode.Erase);
        c.Draw(figure, 0, 0);
        // The rim comes last so that it covers the figure's trimmed edge: a 3.5 pixel stroke
        // centred 2 pixels inside the frame reaches about 3.75 pixels inward, just past the cut at
        // 3. The two ink strokes then mark its outer and inner borders.
        c.Stroke(frame.Expand(-2), 3.5f, Light(look.Accent, 0.35f));
        c.Stroke(frame.Expand(-0.2f), 1.6f, Ink);
        c.Stroke(frame.Expand(-4.6f), 1f, A(Ink, 0.5f));
    }

    /// <summary>
    /// Renders the whole front view through transform t and returns it as a new canvas of w by h
    /// pixels, which the caller may still edit before drawing it. The outline width is in output
    /// pixels, so a caller that scales the figure must scale it too.
    /// </summary>
    private static PixelCanvas Figure(int w, int h, CanvasTransform t, Look look, float outline)
    {
        // The order of the four calls is the depth order. Capes, wings and weapons need the body
        // painted over their roots, the head must cover the neck and collar, and hands and held
        // items go over everything else.
        var c = Layer(w, h, t, layer =>
        {
            BackLayer(layer, look);
            Body(layer, look);
            Head(layer, look);
            FrontLayer(layer, look);
        });
        // Inking once, after all parts are on the layer, gives a single line round the joined
        // silhouette. Doing it part by part would run heavy lines through the inside of the
        // figure.
        c.Outline(outline, Ink);
        return c;
    }

    /// <summary>
    /// The cranium and the jaw blended into one outline, about 148 wide and reaching from y = 62 to
    /// y = 216. The hooded heads, the headband and the scaled oni hood are built on it, so moving
    /// it moves them together, while ears, hats and horns have fixed coordinates and would stay
    /// behind.
    /// </summary>
    private static Shape HeadShape() => Shape.Ellipse(X, 134, 74, 72).SmoothUnion(Shape.Ellipse(X, 178, 50, 38), 24);
    /// <summary>
    /// Lies inside HeadShape with about 14 units to spare on each side at eye height (100 to 220
    /// against 86 to 234), which is the width of hood or hair left visible round a face. Masks and
    /// eye openings are intersected with it to follow the cheeks.
    /// </summary>
    private static Shape FaceShape() => Shape.Ellipse(X, 142, 60, 58).SmoothUnion(Shape.Ellipse(X, 180, 40, 30), 22);

    /// <summary>
    /// Paints what sits behind the torso. Roots of the pieces may overlap the body freely, since
    /// Body and Head are painted over them afterwards.
    /// </summary>
    private static void BackLayer(PixelCanvas c, Look k)
    {
        switch (k.Kind)
        {
            case NinjaKind.Classic:
                // sword over the right shoulder
                Piece(c, Shape.Capsule(252, 140, 210, 250, 9), Hex(0x2a2430), 3, 2.2f);
                Piece(c, Shape.Ellipse(247, 152, 20, 7, -68), Hex(0xd9a63a), 3, 2f);
                Piece(c, Shape.Capsule(262, 112, 250, 146, 8), k.Accent, 3, 2f);
                for (int i = 0; i < 3; i++) c.Fill(Shape.Capsule(250 + i * 3.8f, 120 + i * 10, 262 + i * 3.8f, 124 + i * 10, 1.6f), A(Ink, 0.7f));
                // Both sets of tails belong here and not with the scarf or headband they hang
                // from: Neck and Headband paint the wrapped parts later and so hide where the
                // ribbons begin.
                ScarfTails(c, k.Accent, 1);
                HeadbandTails(c, k.Accent);
                break;
            case NinjaKind.Kunoichi:
                {
                    // high ponytail sweeping right
                    var tail = Shape.SmoothPolygon(196, 78, 236, 60, 282, 84, 306, 140, 300, 210, 282, 268, 270, 210, 262, 150, 232, 104);
                    Piece(c, tail, k.Hair, 10, 2.2f);
                    HairStrands(c, k.Hair, 250, 90, 290, 230);
                    Piece(c, Shape.Ellipse(216, 80, 18, 12, -30), k.Accent, 3, 2f);
                    ScarfTails(c, k.Accent, 1);
                    break;
                }
            case NinjaKind.Fox:
                {
                    var tail = Shape.SmoothPolygon(206, 330, 256, 262, 306, 226, 316, 270, 296, 330, 252, 372, 212, 384);
                    Piece(c, tail, Hex(0xf0953a), 8, 2.4f);
                    c.Fill(tail & Shape.Circle(310, 234, 40), Hex(0xfff4e4));
                    // The tail is stroked a second time because the cream tip, filled over it, has
                    // covered the ink along that stretch of the edge.
                    c.Stroke(tail, 2.4f, Ink);
                    ScarfTails(c, k.Accent, 1);
                    break;
                }
            case NinjaKind.Monk:
                {
                    // shakujo staff: pole with a ring head and loose rings
                    Piece(c, Shape.Capsule(270, 40, 262, 390, 6.5f), Hex(0x6a4424), 2, 2f);
                    c.Stroke(Shape.Ellipse(272, 40, 24, 30), 5, Paint.Linear(240, 10, 300, 70, Hex(0xfff0a0), Hex(0x9a6418)));
                    c.Stroke(Shape.Ellipse(272, 40, 24, 30), 1.4f, Ink);
                    // Each loose ring is a thick gold stroke with a thin ink stroke along its
                    // middle. They are drawn after the ring head, so they overlap it as if
                    // threaded on.
                    foreach (var (rx, ry) in new[] { (252f, 52f), (292f, 52f), (258f, 64f), (286f, 64f) })
                    {
                        c.Stroke(Shape.Circle(rx, ry, 7), 3, Hex(0xf0c050));
                        c.Stroke(Shape.Circle(rx, ry, 7), 0.9f, Ink);
                    }
                    break;
                }
            case NinjaKind.Samurai:
                // a banner pole (sashimono) over the back
                Piece(c, Shape.Capsule(246, 20, 240, 240, 4), Hex(0x2a2430), 0, 2f);
                Piece(c, Shape.Box(250, 26, 300, 150, 3), k.Accent, 6, 2.2f);
                c.Fill(Shape.Circle(275, 80, 15), k.Cloth);
                c.Stroke(Shape.Circle(275, 80, 15), 2, Ink);
                break;
            case NinjaKind.Tengu:
                Wing(c, k, -1);
                Wing(c, k, 1);
                break;
            case NinjaKind.Miko:
                {
                    // This is only the rear mass of the hair, reaching almost to the bottom of the
                    // portrait. Body covers its middle, leaving it visible at the sides, and
                    // MikoHead adds the bangs and side locks in front.
                    var hair = Shape.SmoothPolygon(88, 120, 100, 60, 160, 40, 220, 60, 232, 120, 248, 250, 252, 360, 200, 380, 120, 380, 68, 360, 72, 250);
                    Piece(c, hair, k.Hair, 8, 2.2f);
                    HairStrands(c, k.Hair, 90, 200, 240, 370);
                    break;
                }
            case NinjaKind.Shadow:
                {
                    c.Glow(Shape.Ellipse(X, 220, 120, 150), 40, A(k.Accent, 0.55f), CompositeMode.Over);
                    // The fixed seed gives the same wisps on every draw, so the portrait and the
                    // icon agree. The numbers are taken in sequence, so adding or reordering a
                    // Range call changes every wisp after it.
                    var rng = new Rng(7);
                    for (int i = 0; i < 9; i++)
                    {
                        // Nine wisps start 32 units apart, from x = 30 to x = 286, each shifted by
                        // up to 8. They rise from the bottom edge to between y = 160 and y = 220,
                        // and the cape painted next hides their lower middle part.
                        float x = 30 + i * 32 + rng.Range(-8, 8);
                        c.Fill(Shape.SmoothStroke(12, 1, x, 384, x + rng.Range(-20, 20), 300, x + rng.Range(-30, 30), 220 - rng.Range(0, 60)), A(Light(k.Accent, 0.3f), 0.35f));
                    }
                    var cape = Shape.SmoothPolygon(90, 200, 230, 200, 300, 330, 310, 390, 10, 390, 20, 330);
                    Piece(c, cape, Dark(k.Cloth, 0.35f), 10, 2.2f);
                    break;
                }
        }
    }

    /// <summary>
    /// The side is 1 for streaming right and -1 for the mirror image about the centre line. With 1
    /// the upper ribbon ends at x = 318, only 2 units inside the portrait's edge, so there is no
    /// room to lengthen it.
    /// </summary>
    private static void ScarfTails(PixelCanvas c, Color color, int side)
    {
        // two cloth ribbons streaming out behind the shoulder, each ending in a point
        var a = Ribbon(X + side * 48, 224, X + side * 96, 218, X + side * 128, 236, X + side * 158, 212, 18);
        var b = Ribbon(X + side * 46, 238, X + side * 90, 254, X + side * 116, 276, X + side * 150, 270, 14);
        // The lower, darker ribbon goes first so that the upper one overlaps it near the shoulder.
        // The fold line added afterwards is clipped to the upper ribbon.
        Piece(c, b, Dark(color, 0.22f), 5, 2.2f);
        Piece(c, a, color, 5, 2.2f);
        c.Fill(Shape.SmoothStroke(1.6f, 0.4f, X + side * 60, 226, X + side * 100, 222, X + side * 130, 236) & a, A(Dark(color, 0.35f), 0.7f));
    }

    /// <summary>A ribbon through four points, full width at the start narrowing to a point.</summary>
    private static Shape Ribbon(float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3, float width)
    {
        // The spine is a smooth open curve through the four points, sampled finely enough that the
        // straight-edged polygon built from it looks curved.
        var spine = Curves.CatmullRom(new[] { (x0, y0), (x1, y1), (x2, y2), (x3, y3) }, closed: false, 10);
        var left = new List<(float, float)>();
        var right = new List<(float, float)>();
        for (int i = 0; i < spine.Count; i++)
        {
            var p = spine[i];
            // The direction at a sample is taken from its two neighbours. At either end the
            // missing neighbour is replaced by the sample itself, giving a one-sided direction
            // there, and the floor of 1e-3 on the length prevents a division by zero when the
            // points coincide.
            var q = spine[Math.Min(i + 1, spine.Count - 1)];
            var o = spine[Math.Max(i - 1, 0)];
            float dx = q.x - o.x, dy = q.y - o.y, l = MathF.Max(MathF.Sqrt(dx * dx + dy * dy), 1e-3f);
            float t = (float)i / (spine.Count - 1);
            // The taper 1 - t² holds the width near the root and closes it to zero at the tip,
            // while the sine adds a slight flutter of 0.6 to 1 times. For width 18 the half width
            // is 9 x 1 x 0.8 = 7.2 at t = 0, about 4.1 at t = 0.5 and 0 at t = 1.
            float half = width * 0.5f * (1 - t * t) * (0.8f + 0.2f * MathF.Sin(t * 9));
            left.Add((p.x - dy / l * half, p.y + dx / l * half));
            right.Add((p.x + dy / l * half, p.y - dx / l * half));
        }
        // The outline runs down the left edge and back up the right one. Without the reversal the
        // polygon would jump from the tip back to the root and cross itself.
        right.Reverse();
        left.AddRange(right);
        return Shape.Polygon(left);
    }

    private static void HeadbandTails(PixelCanvas c, Color color)
    {
        // The ribbons start at x = 92, where the left edge of the head lies at this height (about
        // 93 at y = 104), so they seem to come out from under the headband once Head is painted.
        var a = Ribbon(92, 104, 62, 94, 38, 108, 8, 94, 20);
        var b = Ribbon(92, 114, 64, 122, 44, 138, 16, 142, 17);
        Piece(c, b, Dark(color, 0.22f), 3, 2f);
        Piece(c, a, color, 3, 2f);
    }

    /// <summary>
    /// Adds five lighter strands, evenly spaced between x0 and x1 with some jitter. Over 250 to 290
    /// they fall at x = 254, 262, 270, 278 and 286.
    /// </summary>
    private static void HairStrands(PixelCanvas c, Color hair, float x0, float y0, float x1, float y1)
    {
        // Seeding from the position gives each hairstyle its own strands but the same ones on
        // every draw. Moving the hair's left or top bound therefore reshuffles them.
        var rng = new Rng((int)(x0 * 7 + y0));
        for (int i = 0; i < 5; i++)
        {
            float x = x0 + (x1 - x0) * (i + 0.5f) / 5;
            // Atop paints only where the layer already has pixels, which keeps stray strands from
            // appearing in empty space. The hair must already be on the canvas when this method is
            // called.
            c.Fill(Shape.SmoothStroke(2.2f, 0.6f, x, y0 + rng.Range(0, 20), x + rng.Range(-8, 8), (y0 + y1) / 2, x + rng.Range(-12, 12), y1 - rng.Range(0, 30)), A(Light(hair, 0.35f), 0.6f), CompositeMode.Atop);
        }
    }

    private static void Wing(PixelCanvas c, Look k, int side)
    {
        // long pointed feathers fanning up and out from behind the shoulders, darkest underneath
        Color feather = Hex(0x1a2036), edge = Mix(k.Cloth, k.Accent, 0.35f);
        var root = (x: X + side * 64, y: 250f);
        // Counts down so that the long, nearly level feather (i = 0) is painted last and overlaps
        // the shorter ones that stand behind it.
        for (int i = 6; i >= 0; i--)
        {
            // Angles are in degrees with y pointing down, so negative ones point up. On the right
            // the feathers go from -12 for i = 0 to -96 for i = 6; on the left from 192 to 276,
            // the mirror image. Lengths shrink over the same range from 168 to 114.
            float ang = side < 0 ? 180 + 12 + i * 14 : -12 - i * 14;
            float len = 168 - i * 9;
            var (tx, ty) = Polar(root.x, root.y, len, ang);
            var (mx, my) = Polar(root.x, root.y, len * 0.55f, ang + side * 4);
            // Measured from the origin, this is an offset of 15 units at right angles to the
            // feather. Added and subtracted at 55 percent of the length, it makes the feather 30
            // units across at its widest.
            var (nx, ny) = Polar(0, 0, 15, ang + 90);
            var f = Shape.SmoothPolygon(root.x, root.y, mx + nx, my + ny, tx, ty, mx - nx, my - ny);
            Piece(c, f, Mix(feather, k.Cloth, i / 7f), 6, 2.2f);
            // Subtracting a copy shifted outward and down leaves a thin sliver along the upper,
            // inner edge, which reads as a highlight separating the feather from the next.
            c.Fill(f.Subtract(f.Translate(side * 4, 5)), A(edge, 0.55f));
            c.Fill(Shape.Capsule(root.x, root.y, tx, ty, 1.2f, 0.3f) & f, A(Light(k.Cloth, 0.35f), 0.6f));
        }
    }

    /// <summary>
    /// Dresses the figure by kind. Where a sleeve goes before the torso, the torso covers the
    /// shoulder joint; the Shadow and Miko robes reverse this so the sleeves hang in front. Belts,
    /// sashes and collars come after the garment they lie on.
    /// </summary>
    private static void Body(PixelCanvas c, Look k)
    {
        Color cloth = k.Cloth;
        // The hem is at y = 392, below the portrait's last row at 384, so the garment's bottom
        // line falls outside the canvas and the figure looks cropped rather than cut off.
        var torso = Shape.SmoothPolygon(X, 214, 214, 222, 250, 256, 262, 310, 266, 392, 54, 392, 58, 310, 70, 256, 106, 222);
        var sleeveL = Shape.Capsule(88, 262, 70, 372, 34, 30);
        var sleeveR = Shape.Capsule(232, 262, 250, 372, 34, 30);
        bool armoured = k.Kind == NinjaKind.Samurai;

        switch (k.Kind)
        {
            case NinjaKind.Miko:
                Piece(c, torso, cloth, 10, 2.4f);
                Piece(c, Shape.Capsule(84, 262, 56, 372, 36, 44), cloth, 10, 2.4f);
                Piece(c, Shape.Capsule(236, 262, 264, 372, 36, 44), cloth, 10, 2.4f);
                // red hakama from the waist
                Piece(c, Shape.Box(72, 334, 248, 400, 6), k.Accent, 8, 2.4f);
                c.Fill(Shape.Box(150, 334, 170, 390), A(Dark(k.Accent, 0.3f), 0.5f));
                Lapels(c, Hex(0xf2efe8), Hex(0xd8243a), k);
                break;
            case NinjaKind.Monk:
                Piece(c, sleeveL, cloth, 10, 2.4f);
                Piece(c, sleeveR, cloth, 10, 2.4f);
                Piece(c, torso, cloth, 10, 2.4f);
                // brown kesa across the chest
                Piece(c, Shape.Polygon(110, 222, 150, 218, 262, 360, 262, 392, 210, 392) & torso, k.Accent, 6, 2.2f);
                c.Fill(Shape.Capsule(120, 224, 258, 380, 3) & torso, A(k.Trim, 0.8f));
                Lapels(c, Light(cloth, 0.2f), Dark(cloth, 0.4f), k);
                // prayer beads
                for (int i = 0; i < 15; i++)
                {
                    // Fifteen beads run from 20 to 160 degrees on a circle of radius 70 round
                    // (160, 196), which is its lower part and hangs on the chest. The middle one
                    // (i = 7, 90 degrees) lies at y = 266 and disappears under the larger bead
                    // drawn next at y = 268.
                    float a = 20 + i * 10;
                    var (bx, by) = Polar(X, 196, 70, a);
                    Piece(c, Shape.Circle(bx, by, 7.5f), Hex(0x5a2e1a), 3, 1.6f);
                }
                Piece(c, Shape.Circle(X, 268, 11), Hex(0xd9b46a), 3, 1.8f);
                break;
            case NinjaKind.Samurai:
                Piece(c, torso, Hex(0x2a2430), 8, 2.4f);
                // chest plate with gold trim and lacing rows
                var dou = Shape.Box(86, 252, 234, 392, 22);
                Piece(c, dou, cloth, 10, 2.4f);
                // Rows start at y = 300, 322, 344, 366 and 388. The last box extends below the
                // plate, and Atop keeps its lines from marking empty canvas.
                for (float y = 300; y < 392; y += 22) c.Stroke(Shape.Box(86, y, 234, y + 22), 1.6f, A(Ink, 0.55f), CompositeMode.Atop);
                c.Stroke(dou.Expand(-5), 3, k.Accent);
                for (int side = -1; side <= 1; side += 2)
                {
                    // sode: large shoulder plates of laced rows
                    var sode = Shape.Polygon(X + side * 62, 236, X + side * 126, 250, X + side * 134, 356, X + side * 74, 346);
                    Piece(c, sode, cloth, 8, 2.4f);
                    for (int r = 1; r < 5; r++)
                    {
                        float y = 236 + r * 24;
                        c.Fill(Shape.Capsule(X + side * 66, y + 2, X + side * 130, y + 12, 1.6f) & sode, A(Ink, 0.6f));
                        c.Fill(Shape.Capsule(X + side * 66, y + 5, X + side * 130, y + 15, 1.2f) & sode, A(k.Accent, 0.8f));
                    }
                }
                Piece(c, Shape.Circle(X, 300, 16), k.Accent, 4, 2);
                c.Fill(Shape.Star(X, 300, 11, 4, 4, -45), Dark(k.Accent, 0.4f));
                break;
            case NinjaKind.Shadow:
                Piece(c, torso, cloth, 12, 2.4f);
                Piece(c, sleeveL, Dark(cloth, 0.2f), 10, 2.4f);
                Piece(c, sleeveR, Dark(cloth, 0.2f), 10, 2.4f);
                Lapels(c, Light(cloth, 0.1f), Hex(0x120c1c), k);
                Piece(c, Shape.Box(58, 330, 262, 352, 4) & torso, Hex(0x3a2a52), 3, 2f);
                // a purple cord and clasp across the chest
                c.Fill(Shape.SmoothStroke(3, 3, 96, 240, X, 262, 224, 240), k.Accent);
                Piece(c, Shape.Circle(X, 262, 10), k.Trim, 3, 1.8f);
                break;
            // Shared by the classic ninja, the kunoichi, the fox and the tengu, which differ here
            // only in the colours of collar lining and belt and in the tengu's pom-poms.
            default:
                Piece(c, sleeveL, cloth, 10, 2.4f);
                Piece(c, sleeveR, cloth, 10, 2.4f);
                Piece(c, torso, cloth, 12, 2.4f);
                Color inner = k.Kind == NinjaKind.Tengu ? Hex(0xeeeeee) : Dark(cloth, 0.45f);
                Lapels(c, Light(cloth, 0.15f), inner, k);
                // belt
                Piece(c, Shape.Box(60, 330, 260, 354, 4) & torso, k.Kind == NinjaKind.Fox ? Hex(0xf6f0e4) : Dark(k.Accent, 0.15f), 3, 2f);
                Piece(c, Shape.Ellipse(196, 342, 16, 13), k.Kind == NinjaKind.Fox ? Hex(0xf6f0e4) : k.Accent, 3, 2f);
                if (k.Kind == NinjaKind.Tengu)
                {
                    // yamabushi pom-poms
                    for (int i = 0; i < 3; i++) Piece(c, Shape.Circle(X + (i - 1) * 30, 286 + (i == 1 ? 10 : 0), 12), k.Accent, 4, 1.8f);
                }
                break;
        }
        // The samurai needs no neck because his chest plate, neck guard and half mask meet there.
        // The others go through Neck, which decides for itself whether anything is to be drawn.
        if (!armoured) Neck(c, k);
    }

    private static void Lapels(PixelCanvas c, Color collar, Color inner, Look k)
    {
        // the kimono opening: the left panel laps over the right, collar bands meeting low on the chest
        var opening = Shape.Polygon(124, 212, 196, 212, X + 2, 304);
        // The lining and its mail are painted before the two panels, whose inner edges then cover
        // the opening's rough sides. The right panel comes before the left so that the left one
        // overlaps it.
        c.Fill(opening, inner);
        if (k.Kind == NinjaKind.Classic || k.Kind == NinjaKind.Kunoichi)
        {
            // chain mail in the opening
            for (float y = 222; y < 300; y += 6)
                for (float x = 128 + (y % 12 < 6 ? 0 : 3f); x < 194; x += 6)
                    c.Stroke(Shape.Circle(x, y, 2.2f) & opening, 0.9f, A(k.Trim, 0.3f));
        }
        var right = Shape.Polygon(188, 210, 206, 212, X + 8, 312, X - 4, 306);
        var left = Shape.Polygon(112, 210, 132, 208, 196, 334, 180, 342);
        Piece(c, right, Shade(collar, 0.12f), 3, 2.2f);
        Piece(c, left, collar, 3, 2.2f);
    }

    private static void Neck(PixelCanvas c, Look k)
    {
        // Only the tengu and the Shadow depend on this flag: they wear no scarf, and their hoods
        // reach the collar, so they get nothing here. The monk and the miko fall through to the
        // bare neck, whose top end the head covers later.
        bool hooded = k.Kind is NinjaKind.Classic or NinjaKind.Fox or NinjaKind.Tengu or NinjaKind.Shadow;
        if (k.Kind is NinjaKind.Classic or NinjaKind.Kunoichi or NinjaKind.Fox)
        {
            // a scarf wrapped twice round the neck
            var wrap = Shape.Ellipse(X, 222, 66, 20).SmoothUnion(Shape.Ellipse(X - 6, 236, 58, 16), 10);
            Piece(c, wrap, k.Accent, 6, 2.4f);
            c.Fill(Shape.SmoothStroke(1.8f, 1.2f, 104, 226, X, 238, 214, 224) & wrap, A(Dark(k.Accent, 0.4f), 0.8f));
            c.Fill(Shape.SmoothStroke(1.4f, 0.8f, 112, 214, X - 10, 222, 196, 212) & wrap, A(Light(k.Accent, 0.4f), 0.7f));
        }
        else if (!hooded)
            Piece(c, Shape.Box(X - 22, 190, X + 22, 226, 10), Shade(k.Skin, 0.25f), 0, 2.2f);
    }

    // ---- heads ----

    private static void Head(PixelCanvas c, Look k)
    {
        // Each case paints a complete head from back to front. The headband is a separate step
        // after the hood because it has to cover the upper corners of the eye opening.
        switch (k.Kind)
        {
            case NinjaKind.Classic: HoodedHead(c, k, fierce: true); Headband(c, k.Accent); break;
            case NinjaKind.Kunoichi: KunoichiHead(c, k); break;
            case NinjaKind.Fox: FoxHead(c, k); break;
            case NinjaKind.Monk: MonkHead(c, k); break;
            case NinjaKind.Samurai: SamuraiHead(c, k); break;
            case NinjaKind.Tengu: TenguHead(c, k); break;
            case NinjaKind.Miko: MikoHead(c, k); break;
            case NinjaKind.Shadow: ShadowHead(c, k); break;
        }
    }

    /// <summary>A hood over the whole head with a band open across the eyes; the lower part doubles as the mask.</summary>
    private static void HoodedHead(PixelCanvas c, Look k, bool fierce)
    {
        var head = HeadShape();
        Piece(c, head, k.Cloth, 12, 2.6f);
        // The opening is a rounded box cut to the cheeks, minus a wide ellipse whose top is at y =
        // 170. That gives the mask an upper edge that rises towards the nose instead of a straight
        // line at 176.
        var band = (Shape.Box(X - 60, 114, X + 60, 176, 26) & FaceShape()).Subtract(Shape.Ellipse(X, 196, 70, 26));
        c.Fill(band, Paint.Linear(0, 114, 0, 176, Shade(k.Skin, 0.18f), k.Skin));
        // A darker strip over the top 12 units of the opening is the shadow cast by the hood. It
        // is laid down before the ink line and the eyes so that neither is dulled.
        c.Fill(band & Shape.Box(0, 0, 320, 126), A(Shade(k.Skin, 0.4f), 0.6f));
        c.Stroke(band, 2.4f, Ink);
        Eyes(c, k, 146, fierce ? EyeStyle.Fierce : EyeStyle.Open);
        // cloth folds on the mask
        c.Fill(Shape.SmoothStroke(2, 0.8f, 118, 196, 138, 204, 156, 200), A(Shade(k.Cloth, 0.5f), 0.9f));
        c.Fill(Shape.SmoothStroke(2, 0.8f, 202, 196, 182, 206, 166, 204), A(Shade(k.Cloth, 0.5f), 0.9f));
        c.Fill(Shape.SmoothStroke(1.6f, 0.6f, 112, 184, 124, 180, 140, 184), A(Light(k.Cloth, 0.35f), 0.8f));
    }

    private static void Headband(PixelCanvas c, Color color)
    {
        // Intersecting with the head silhouette makes the band end exactly at the hood's edge and
        // look wrapped round it.
        var band = HeadShape() & Shape.SmoothPolygon(70, 104, X, 88, 250, 104, 250, 124, X, 110, 70, 124);
        Piece(c, band, color, 4, 2.2f);
        var plate = Shape.Box(X - 24, 94, X + 24, 112, 4);
        c.Fill(plate, Paint.Linear(0, 94, 0, 112, Hex(0xe8eef6), Hex(0x7d889a)));
        c.Stroke(plate, 2, Ink);
        c.Fill(Shape.Star(X, 103, 7, 2.4f, 4, -90), A(Ink, 0.7f));
    }

    private static void KunoichiHead(PixelCanvas c, Look k)
    {
        var hairBack = Shape.Ellipse(X, 128, 76, 76);
        Piece(c, hairBack, k.Hair, 10, 2.6f);
        var face = FaceShape();
        Piece(c, face, k.Skin, 6, 2.4f, 0.15f, 0.05f);
        // lower-face mask
        var mask = face & Shape.SmoothPolygon(90, 172, 130, 164, X, 158, 190, 164, 230, 172, 240, 240, 80, 240);
        // The mask is cut from the face shape, so its outer edge coincides with the cheeks. It
        // goes on before the eyes to keep the lower lashes clear of it.
        Piece(c, mask, Dark(k.Cloth, 0.15f), 5, 2.4f);
        c.Fill(Shape.SmoothStroke(1.8f, 0.8f, 124, 190, 142, 198, 158, 194) & mask, A(Shade(k.Cloth, 0.5f), 0.8f));
        Eyes(c, k, 142, EyeStyle.Lashes);
        // bangs
        var bangs = Shape.SmoothPolygon(86, 118, 102, 74, 150, 58, 206, 66, 236, 104, 234, 132, 214, 108, 196, 124, 182, 102, 160, 122, 142, 100, 118, 126, 104, 112, 92, 136);
        // The bangs follow the eyes because locks of hair hang over the brows; the flower and pin
        // follow the bangs so they sit on the hair.
        Piece(c, bangs, k.Hair, 6, 2.4f);
        c.Fill(Shape.SmoothStroke(3, 0.5f, 120, 80, 150, 70, 184, 76) & bangs, A(Light(k.Hair, 0.45f), 0.8f));
        // hair ornament: a kanzashi pin with a flower
        Piece(c, Shape.Capsule(204, 70, 246, 40, 3), k.Trim, 0, 1.6f);
        Flower(c, 206, 74, 11, k.Accent);
    }

    private static void FoxHead(PixelCanvas c, Look k)
    {
        var head = HeadShape();
        // ears of the fox mask standing up behind the hood
        for (int side = -1; side <= 1; side += 2)
        {
            var ear = Shape.Polygon(X + side * 30, 90, X + side * 70, 18, X + side * 80, 106).Expand(4);
            // The ears are painted before the hood, which then hides their broad bases.
            Piece(c, ear, Hex(0xf8f4ec), 5, 2.4f);
            c.Fill(Shape.Polygon(X + side * 42, 88, X + side * 68, 38, X + side * 72, 96), Hex(0xe2483a));
        }
        Piece(c, head, k.Cloth, 12, 2.6f);
        // the mask covers the face: white with red markings and a short muzzle
        var mask = Shape.Ellipse(X, 140, 60, 56).SmoothUnion(Shape.Ellipse(X, 186, 30, 26), 26);
        Piece(c, mask, Hex(0xfbf8f2), 8, 2.6f, 0.18f, 0);
        c.Fill(Shape.Ellipse(X, 206, 9, 6), Ink);
        c.Fill(Shape.SmoothStroke(2, 1, X - 14, 216, X, 220, X + 14, 216), Ink);
        for (int side = -1; side <= 1; side += 2)
        {
            // slanted red eye markings and cheek whiskers
            var eyeMark = Shape.SmoothStroke(6, 1.5f, X + side * 16, 146, X + side * 34, 136, X + side * 58, 116);
            c.Fill(eyeMark, Hex(0xd8303a));
            var slit = Shape.SmoothStroke(3.6f, 1.2f, X + side * 18, 142, X + side * 32, 134, X + side * 44, 130);
            c.Fill(slit, Ink);
            c.Glow(Shape.Circle(X + side * 30, 136, 2), 6, A(k.Eye, 0.9f));
            for (int w = 0; w < 3; w++)
                c.Fill(Shape.Capsule(X + side * 26, 178 + w * 8, X + side * 50, 172 + w * 10, 1.6f, 0.5f), A(Hex(0xd8303a), 0.85f));
            c.Fill(Shape.Ellipse(X + side * 20, 104, 6, 9, side * 20), Hex(0xd8303a));
        }
        c.Fill(Shape.Circle(X, 98, 7), Hex(0xd8303a));
        // tufts of hair round the mask
        var tufts = Shape.SmoothPolygon(94, 104, 112, 70, 140, 80, 152, 62, 176, 76, 196, 64, 210, 84, 230, 86, 226, 110, 200, 96, 160, 88, 120, 98);
        Piece(c, tufts, k.Hair, 5, 2.2f);
    }

    private static void MonkHead(PixelCanvas c, Look k)
    {
        var head = Shape.Ellipse(X, 150, 62, 64).SmoothUnion(Shape.Ellipse(X, 184, 44, 34), 20);
        Piece(c, head, k.Skin, 8, 2.6f, 0.2f, 0.05f);
        for (int side = -1; side <= 1; side += 2) Piece(c, Shape.Ellipse(X + side * 62, 160, 10, 16), k.Skin, 3, 2.2f);
        // With y = 158 the brows drawn by Eyes fall between about y = 126 and 132, under the hat
        // brim, which reaches y = 140 at the centre. Raising the hat would bring them into view.
        Eyes(c, k, 158, EyeStyle.Closed);
        c.Fill(Shape.SmoothStroke(2.2f, 2.2f, X - 12, 204, X, 206, X + 12, 204), A(Ink, 0.8f));
        // beard stubble shading and thick brows
        c.Fill(Shape.Ellipse(X, 200, 40, 24) & head, A(Shade(k.Skin, 0.35f), 0.35f));
        // the great straw hat
        var hat = Shape.Polygon(24, 122, X, 54, 296, 122).Expand(6) | Shape.Ellipse(X, 122, 136, 18);
        Piece(c, hat, k.Trim, 8, 2.6f);
        for (int i = -6; i <= 6; i++)
        {
            var (ex, ey) = (X + i * 21f, 134f);
            c.Fill(Shape.Capsule(X, 56, ex, ey, 1.4f) & hat, A(Dark(k.Trim, 0.4f), 0.6f));
        }
        c.Stroke(Shape.Ellipse(X, 118, 128, 14) & hat, 1.6f, A(Dark(k.Trim, 0.5f), 0.7f));
        // the hat's shadow on the face
        c.Fill(Shape.Ellipse(X, 128, 70, 16) & head, A(Shade(k.Skin, 0.6f), 0.5f));
    }

    private static void SamuraiHead(PixelCanvas c, Look k)
    {
        Color iron = Hex(0x2f2a36);
        // shikoro: the flaring neck guard
        var guard = Shape.SmoothPolygon(62, 128, X, 96, 258, 128, 268, 196, 236, 214, X, 222, 84, 214, 52, 196);
        Piece(c, guard, k.Cloth, 8, 2.6f);
        for (int r = 0; r < 3; r++) c.Stroke(Shape.Ellipse(X, 120 + r * 26, 104 + r * 6, 60) & guard, 2.2f, A(Ink, 0.6f));
        for (int r = 0; r < 3; r++) c.Stroke(Shape.Ellipse(X, 126 + r * 26, 104 + r * 6, 60) & guard, 2f, A(k.Accent, 0.75f));
        // Shrinks the face about (160, 160) so that the helmet and neck guard have room round it.
        // The half mask is cut from this smaller shape, not from FaceShape, to keep their edges
        // together.
        var face = FaceShape().Scale(0.92f, X, 160);
        Piece(c, face, k.Skin, 6, 2.4f, 0.2f, 0.05f);
        Eyes(c, k, 150, EyeStyle.Fierce);
        // menpo: iron half mask with a moustache
        var menpo = face & Shape.SmoothPolygon(86, 176, 126, 168, X, 178, 194, 168, 234, 176, 230, 230, 90, 230);
        Piece(c, menpo, iron, 6, 2.4f);
        c.Fill(Shape.SmoothStroke(4, 1, X - 4, 186, X - 24, 192, X - 40, 204) | Shape.SmoothStroke(4, 1, X + 4, 186, X + 24, 192, X + 40, 204), Hex(0xe8e2d8));
        for (int i = 0; i < 3; i++) c.Fill(Shape.Capsule(X - 14 + i * 14, 206, X - 14 + i * 14, 216, 1.6f), A(Hex(0x8a8694), 0.8f));
        // helmet bowl with rivet ridges
        var bowl = Shape.Ellipse(X, 106, 78, 52) & Shape.HalfPlane(0, 124, 0, 1);
        Piece(c, bowl, iron, 8, 2.6f);
        for (int i = -3; i <= 3; i++) c.Fill(Shape.Capsule(X + i * 20, 60 + MathF.Abs(i) * 4, X + i * 24, 122, 1.4f) & bowl, A(Hex(0x5a5468), 0.8f));
        Piece(c, Shape.Box(X - 82, 116, X + 82, 130, 5), k.Cloth, 3, 2.4f);
        // fukigaeshi wings and the golden crescent crest
        for (int side = -1; side <= 1; side += 2)
        {
            Piece(c, Shape.SmoothPolygon(X + side * 70, 112, X + side * 104, 96, X + side * 112, 126, X + side * 84, 150), k.Cloth, 4, 2.4f);
            // The horn's spine ends at y = -4, above the design space, so the top edge of the
            // portrait trims its tip.
            var horn = Shape.SmoothStroke(7, 2, X + side * 14, 92, X + side * 44, 62, X + side * 60, 18, X + side * 54, -4);
            Piece(c, horn, k.Accent, 3, 2.4f);
        }
        Piece(c, Shape.Circle(X, 96, 14), k.Accent, 3, 2.2f);
        c.Fill(Shape.Circle(X, 96, 7), Dark(k.Accent, 0.45f));
    }

    private static void TenguHead(PixelCanvas c, Look k)
    {
        var head = HeadShape();
        // spiky hair behind
        var spikes = Shape.Star(X, 120, 100, 62, 11, -90) & Shape.HalfPlane(0, 160, 0, 1);
        Piece(c, spikes, k.Hair, 8, 2.4f);
        Piece(c, head, k.Cloth, 12, 2.6f);
        var face = FaceShape();
        // Skin is painted only above y = 174, so the hood's cloth stays visible below it and
        // serves as a mask over the mouth.
        Piece(c, face & Shape.HalfPlane(0, 174, 0, 1), k.Skin, 6, 2.4f, 0.2f, 0.05f);
        Eyes(c, k, 150, EyeStyle.Fierce);
        // crow mask over the upper face, with a beak pointing down
        var mask = (Shape.Ellipse(X, 138, 64, 36) & face) - Shape.Ellipse(X - 27, 152, 17, 11) - Shape.Ellipse(X + 27, 152, 17, 11);
        Piece(c, mask, Hex(0x1a1e30), 6, 2.4f);
        var beak = Shape.SmoothPolygon(X - 24, 152, X, 142, X + 24, 152, X + 10, 196, X, 222, X - 10, 196);
        Piece(c, beak, Hex(0xf2a42a), 6, 2.4f);
        c.Fill(Shape.SmoothStroke(1.6f, 0.6f, X - 16, 170, X, 176, X + 16, 170), A(Ink, 0.7f));
        c.Fill(Shape.Ellipse(X - 8, 158, 4, 8, -10), A(White, 0.6f));
        // tokin cap
        var cap = Shape.RegularPolygon(X, 78, 22, 6, -90);
        Piece(c, cap, Hex(0x121420), 3, 2.2f);
        c.Stroke(Shape.Capsule(X - 70, 96, X + 70, 96, 1) & HeadShape(), 2, A(Ink, 0.4f));
    }

    private static void MikoHead(PixelCanvas c, Look k)
    {
        var face = FaceShape();
        Piece(c, face, k.Skin, 6, 2.4f, 0.12f, 0.04f);
        c.Fill(Shape.Ellipse(X - 38, 176, 14, 8), A(Hex(0xff8a9a), 0.4f));
        c.Fill(Shape.Ellipse(X + 38, 176, 14, 8), A(Hex(0xff8a9a), 0.4f));
        Eyes(c, k, 152, EyeStyle.Lashes);
        c.Fill(Shape.SmoothStroke(1.8f, 1.4f, X - 9, 196, X, 200, X + 9, 196), A(Hex(0x8a2a2a), 0.9f));
        // hime-cut bangs and side locks
        var bangs = Shape.SmoothPolygon(82, 150, 88, 80, 130, 52, X, 46, 200, 52, 232, 80, 238, 150, 224, 118, 214, 108, 200, 124, 188, 102, X + 6, 118, 148, 100, 130, 122, 116, 104, 100, 124);
        // Painted after the eyes so that the fringe falls over the brows. The side locks come next
        // and overlap both the fringe and the cheeks.
        Piece(c, bangs, k.Hair, 6, 2.4f);
        for (int side = -1; side <= 1; side += 2)
        {
            Piece(c, Shape.SmoothPolygon(X + side * 66, 120, X + side * 80, 130, X + side * 82, 240, X + side * 70, 270, X + side * 58, 220), k.Hair, 4, 2.2f);
            Piece(c, Shape.Box(X + side * 76 - 8, 210, X + side * 76 + 8, 236, 2), Hex(0xf8f6f0), 3, 1.8f);
        }
        c.Fill(Shape.SmoothStroke(3, 0.5f, 112, 70, 150, 58, 196, 62) & bangs, A(Light(k.Hair, 0.4f), 0.8f));
        // hair ornament: red and gold flower comb
        Flower(c, 214, 74, 13, k.Accent);
        Piece(c, Shape.Capsule(222, 82, 236, 120, 2.2f), k.Trim, 0, 1.4f);
        c.Fill(Shape.Circle(236, 124, 4), k.Trim);
        c.Stroke(Shape.Circle(236, 124, 4), 1.2f, Ink);
    }

    private static void ShadowHead(PixelCanvas c, Look k)
    {
        // The hood is enlarged by 8 percent about (160, 150) to leave a deep border of cloth round
        // the wide oni mask.
        var hood = HeadShape().Scale(1.08f, X, 150);
        Piece(c, hood, Dark(k.Cloth, 0.1f), 12, 2.6f);
        // horns through the hood
        for (int side = -1; side <= 1; side += 2)
        {
            var horn = Shape.SmoothStroke(14, 2, X + side * 40, 90, X + side * 66, 58, X + side * 78, 20, X + side * 70, 0);
            Piece(c, horn, k.Trim, 5, 2.4f);
            for (int r = 0; r < 3; r++) c.Fill(Shape.Capsule(X + side * (46 + r * 10), 84 - r * 22, X + side * (60 + r * 8), 92 - r * 24, 1.5f) & horn, A(Dark(k.Trim, 0.5f), 0.8f));
        }
        // the oni mask
        var mask = Shape.Ellipse(X, 148, 58, 60).SmoothUnion(Shape.Ellipse(X, 190, 42, 30), 20);
        Piece(c, mask, Hex(0x9a1426), 10, 2.6f);
        // Subtracting a copy moved 8 units down leaves a crescent along the top edge, and the
        // half-plane limits it to the forehead above y = 120.
        c.Fill(mask.Subtract(mask.Translate(0, 8)) & Shape.HalfPlane(0, 120, 0, 1), A(Hex(0xff6a6a), 0.35f));
        for (int side = -1; side <= 1; side += 2)
        {
            var brow = Shape.SmoothStroke(8, 4, X + side * 8, 130, X + side * 30, 120, X + side * 52, 112);
            Piece(c, brow, Hex(0x3a0a14), 2, 2f);
            // The eye is three nested areas made from one outline: ink over the full socket, a
            // glow from a smaller copy, and a pale core inside that. Eyes isn't used for this
            // head.
            var socket = Shape.Polygon(X + side * 12, 136, X + side * 46, 128, X + side * 40, 152, X + side * 16, 150).Expand(2);
            c.Fill(socket, Ink);
            c.Glow(socket.Expand(-4), 9, A(k.Eye, 0.9f));
            c.Fill(socket.Expand(-4.5f), Light(k.Eye, 0.6f));
        }
        // snarling mouth with fangs
        var mouth = Shape.SmoothPolygon(X - 32, 192, X, 184, X + 32, 192, X + 26, 210, X, 216, X - 26, 210);
        c.Fill(mouth, Ink);
        for (int side = -1; side <= 1; side += 2)
            c.Fill(Shape.Polygon(X + side * 22, 190, X + side * 14, 190, X + side * 18, 208), Hex(0xf4ecd8));
        // Five teeth 6 units wide stand 8 apart, so 2 units of the dark mouth show between them.
        // They are clipped to the mouth, whereas the fangs above are not and may cross the lip;
        // the final stroke redraws the lip line over both.
        for (int i = -2; i <= 2; i++) c.Fill(Shape.Box(X + i * 8 - 3, 200, X + i * 8 + 3, 212, 1) & mouth, Hex(0xf4ecd8));
        c.Stroke(mouth, 2, Ink);
        c.Fill(Shape.Ellipse(X, 168, 10, 8), Dark(Hex(0x9a1426), 0.3f));
    }

    /// <summary>
    /// Adds hands and held items over the finished head and body. The kinds without a case hold
    /// nothing in front.
    /// </summary>
    private static void FrontLayer(PixelCanvas c, Look k)
    {
        switch (k.Kind)
        {
            case NinjaKind.Kunoichi:
                {
                    // a kunai raised in the left hand
                    Piece(c, Shape.Capsule(78, 392, 92, 312, 28, 21), Light(k.Cloth, 0.06f), 8, 2.4f);
                    var blade = Shape.Polygon(94, 200, 106, 240, 98, 268, 90, 268, 84, 240);
                    c.Fill(blade, Paint.Linear(84, 0, 106, 0, Hex(0xf4f7fb), Hex(0x8893a6)));
                    c.Stroke(blade, 2.2f, Ink);
                    Piece(c, Shape.Box(88, 268, 100, 292, 3), Hex(0x2b2130), 0, 2f);
                    // The fist covers the lower end of the grip, so it has to be painted after the
                    // blade and the handle for the kunai to look held.
                    Piece(c, Shape.Ellipse(94, 292, 17, 15), Dark(k.Cloth, 0.45f), 4, 2.2f);
                    c.Fill(Shape.SmoothStroke(1.6f, 1.6f, 82, 288, 94, 284, 106, 288), A(Ink, 0.6f));
                    break;
                }
            case NinjaKind.Miko:
                {
                    // gohei wand with zigzag paper streamers
                    Piece(c, Shape.Capsule(256, 372, 214, 232, 5), Hex(0xc89a5a), 0, 2f);
                    for (int side = -1; side <= 1; side += 2)
                    {
                        var zig = Shape.Polygon(214, 232, 214 + side * 20, 244, 214 + side * 8, 254, 214 + side * 26, 270, 214 + side * 12, 278, 214 + side * 30, 298, 214 + side * 14, 294, 214 + side * 2, 262).Expand(1);
                        Piece(c, zig, Hex(0xfbf9f2), 3, 1.8f);
                    }
                    Piece(c, Shape.Circle(248, 356, 16), k.Skin, 4, 2.2f);
                    break;
                }
            case NinjaKind.Monk:
                // his right hand grips the staff
                Piece(c, Shape.Circle(262, 300, 15), k.Skin, 4, 2.2f);
                break;
        }
    }

    private static void Flower(PixelCanvas c, float x, float y, float r, Color color)
    {
        for (int i = 0; i < 5; i++)
        {
            // Petals stand 72 degrees apart, the first pointing up. With r = 11 they are circles
            // of radius 6.05 placed 6.6 from the centre, so neighbours overlap, and the yellow
            // middle covers the point where they meet.
            var (px, py) = Polar(x, y, r * 0.6f, -90 + i * 72);
            Piece(c, Shape.Circle(px, py, r * 0.55f), Light(color, 0.2f), 2, 1.6f);
        }
        c.Fill(Shape.Circle(x, y, r * 0.35f), Hex(0xffe27a));
        c.Stroke(Shape.Circle(x, y, r * 0.35f), 1.2f, Ink);
    }

    private enum EyeStyle { Open, Fierce, Lashes, Closed }

    /// <summary>
    /// Draws both eyes at height y, 27 units either side of the centre line, that is at x = 133 and
    /// x = 187. Shapes are mirrored by multiplying offsets by side. The caller has to paint the
    /// face first and any mask or fringe that covers the eyes afterwards.
    /// </summary>
    private static void Eyes(PixelCanvas c, Look k, float y, EyeStyle style)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            float ex = X + side * 27;
            if (style == EyeStyle.Closed)
            {
                c.Fill(Shape.Arc(ex, y - 10, 14, 40, 100, 3.6f), Ink);
                c.Fill(Shape.SmoothStroke(3.2f, 1.4f, ex - side * 6, y - 26, ex + side * 10, y - 32, ex + side * 20, y - 28), Ink);
                // A closed eye is only a curved lash line and an ink brow, so the rest of the loop
                // body, from the white to the hair-coloured brow, is skipped.
                continue;
            }
            var sclera = Shape.Ellipse(ex, y, 15, 13);
            // A tilted line through (ex, y - 6) trims the top of the white for a narrowed look.
            // Iris and pupil are intersected with the trimmed shape, so they need no separate
            // case.
            if (style == EyeStyle.Fierce) sclera = sclera & Shape.HalfPlane(ex, y - 6, side * 0.32f, -1);
            c.Fill(sclera, Hex(0xfdfcff));
            // The centre moves 1.5 units towards the nose on both sides, to x = 185.5 on the right
            // and 134.5 on the left, which makes the gaze converge slightly. The pupil and the
            // iris outline use the same shift and must change with it.
            var iris = Shape.Ellipse(ex - side * 1.5f, y + 1.5f, 10, 12.5f) & sclera;
            c.Fill(iris, Paint.Linear(0, y - 11, 0, y + 13, (0f, Dark(k.Eye, 0.55f)), (0.55f, k.Eye), (1f, Light(k.Eye, 0.45f))));
            c.Fill(Shape.Ellipse(ex - side * 1.5f, y + 2, 4.6f, 6) & sclera, Dark(k.Eye, 0.8f));
            c.Stroke(Shape.Ellipse(ex - side * 1.5f, y + 1.5f, 10, 12.5f) & sclera, 1.2f, A(Dark(k.Eye, 0.7f), 0.8f));
            // The offsets -4 and +3.5 aren't multiplied by side: both eyes carry the large
            // highlight on the left and the small one on the right, as if lit by one source.
            // Mirroring them would break that.
            c.Fill(Shape.Circle(ex - side * 1.5f - 4, y - 3.5f, 3.6f), White);
            c.Fill(Shape.Circle(ex - side * 1.5f + 3.5f, y + 6, 1.6f), A(White, 0.85f));
            // upper lid and lash flick, lower lid
            float tilt = style == EyeStyle.Fierce ? side * 8 : 0;
            // The arc starts at 198 degrees and sweeps 144 to end at 342, which centres it on 270,
            // the top of the eye. Fierce eyes turn it by 8 degrees in opposite directions about
            // each eye's centre.
            var lid = Shape.Arc(ex, y + 4, 17, 198, 144, style == EyeStyle.Lashes ? 5 : 4.2f).Rotate(tilt, ex, y);
            c.Fill(lid, Ink);
            if (style == EyeStyle.Lashes)
                c.Fill(Shape.SmoothStroke(2.6f, 0.6f, ex + side * 14, y - 6, ex + side * 20, y - 10, ex + side * 23, y - 16), Ink);
            c.Fill(Shape.Arc(ex, y - 5, 15, 62, 56, 1.6f), A(Ink, 0.55f));
            // brow
            float browLift = style == EyeStyle.Fierce ? -4 : -2;
            var brow = style == EyeStyle.Fierce
                ? Shape.SmoothStroke(3.4f, 1.8f, ex - side * 10, y - 18, ex + side * 4, y - 24 + browLift, ex + side * 18, y - 28 + browLift)
                : Shape.SmoothStroke(2.4f, 1.2f, ex - side * 10, y - 22, ex + side * 4, y - 26 + browLift, ex + side * 16, y - 25 + browLift);
            c.Fill(brow, Dark(k.Hair, 0.2f));
        }
    }

    // =====================================================================================
    // In-game view: from behind and above, facing up
    // =====================================================================================

    private const float G = 48; // in-game centre line

    /// <summary>
    /// Paints straight onto c in sprite pixels, with no transform, and finishes by outlining what
    /// the canvas holds, so c should be empty when it is passed in. The order is back gear, legs,
    /// arms, torso, carried gear and head.
    /// </summary>
    public static void InGame(PixelCanvas c, Look k)
    {
        Color cloth = k.Cloth, dark = Shade(k.Cloth, 0.35f);
        // behind the body
        switch (k.Kind)
        {
            case NinjaKind.Tengu:
                for (int side = -1; side <= 1; side += 2)
                    for (int i = 3; i >= 0; i--)
                    {
                        // The wing counts down like the portrait's, so the upper feather (i = 0)
                        // ends on top. Their roots at 10 units from the centre line are later
                        // covered by the torso.
                        var f = Shape.SmoothStroke(7, 2, G + side * 10, 44, G + side * (24 + i * 2), 46 + i * 4, G + side * (44 - i * 2), 40 + i * 10);
                        Piece(c, f, Mix(Hex(0x1c2036), cloth, i / 5f), 2, 1.2f);
                    }
                break;
            case NinjaKind.Shadow:
                c.Glow(Shape.Ellipse(G, 54, 22, 34), 10, A(k.Accent, 0.5f), CompositeMode.Over);
                Piece(c, Shape.SmoothPolygon(G - 14, 38, G + 14, 38, G + 26, 84, G + 14, 92, G + 4, 84, G - 6, 92, G - 16, 84, G - 26, 90), Dark(cloth, 0.2f), 3, 1.2f);
                break;
            case NinjaKind.Fox:
                Piece(c, Shape.SmoothStroke(9, 4, G + 4, 66, G + 14, 78, G + 6, 88, G + 16, 94), Hex(0xf0953a), 3, 1.2f);
                c.Fill(Shape.Circle(G + 16, 93, 4.5f), Hex(0xfff4e4));
                break;
        }
        bool scarf = k.Kind is NinjaKind.Classic or NinjaKind.Kunoichi or NinjaKind.Fox;
        if (scarf)
        {
            // Both ribbons begin at y = 36, under the torso and head painted later, so only their
            // streaming parts remain visible. The darker one goes first to lie beneath the other.
            Piece(c, Ribbon(G + 4, 36, G + 16, 52, G + 12, 72, G + 24, 90, 11), Dark(k.Accent, 0.15f), 2, 1.2f);
            Piece(c, Ribbon(G - 2, 36, G - 14, 56, G - 10, 74, G - 22, 92, 11), k.Accent, 2, 1.2f);
        }
        // legs
        Color legs = k.Kind == NinjaKind.Miko ? k.Accent : dark;
        Piece(c, Shape.Capsule(G - 8, 62, G - 10, 82, 5.5f, 4.5f), legs, 2, 1.2f);
        Piece(c, Shape.Capsule(G + 8, 62, G + 11, 84, 5.5f, 4.5f), legs, 2, 1.2f);
        c.Fill(Shape.Ellipse(G - 10, 85, 4.5f, 3.5f), Hex(0x1a1622));
        c.Fill(Shape.Ellipse(G + 11, 87, 4.5f, 3.5f), Hex(0x1a1622));
        // arms swept back
        float armR = k.Kind == NinjaKind.Miko ? 8 : 5;
        Piece(c, Shape.Capsule(G - 15, 40, G - 23, 58, armR, armR - 1), cloth, 2, 1.2f);
        Piece(c, Shape.Capsule(G + 15, 40, G + 23, 58, armR, armR - 1), cloth, 2, 1.2f);
        c.Fill(Shape.Circle(G - 24, 61, 3.6f), k.Kind is NinjaKind.Monk or NinjaKind.Miko ? k.Skin : Dark(cloth, 0.4f));
        c.Fill(Shape.Circle(G + 24, 61, 3.6f), k.Kind is NinjaKind.Monk or NinjaKind.Miko ? k.Skin : Dark(cloth, 0.4f));
        // torso
        var torso = Shape.SmoothPolygon(G, 32, G + 15, 36, G + 18, 50, G + 14, 68, G - 14, 68, G - 18, 50, G - 15, 36);
        Piece(c, torso, cloth, 4, 1.3f);
        c.Fill(Shape.Capsule(G, 40, G, 64, 1) & torso, A(dark, 0.6f));
        // The miko's box is not clipped to the torso and runs 16 pixels down, so it flares over
        // the legs as a skirt. The belt of the others is 5 pixels high and cut to the torso's
        // sides.
        if (k.Kind == NinjaKind.Miko) Piece(c, Shape.Box(G - 16, 58, G + 16, 74, 4), k.Accent, 2, 1.2f);
        else Piece(c, Shape.Box(G - 15, 58, G + 15, 63, 1.5f) & torso, k.Kind == NinjaKind.Monk ? k.Accent : Dark(k.Accent, 0.1f), 1, 1);

        switch (k.Kind)
        {
            case NinjaKind.Classic:
                Piece(c, Shape.Capsule(G + 16, 24, G - 14, 64, 2.6f), Hex(0x2a2430), 0, 1.1f);
                Piece(c, Shape.Capsule(G + 19, 20, G + 14, 28, 2.6f), k.Accent, 0, 1.1f);
                c.Fill(Shape.Ellipse(G + 13.5f, 29.5f, 5, 2, -52), Hex(0xd9a63a));
                break;
            case NinjaKind.Monk:
                Piece(c, Shape.Capsule(G - 30, 50, G + 30, 36, 2), Hex(0x6a4424), 0, 1.1f);
                c.Stroke(Shape.Circle(G + 32, 35, 5), 2, Hex(0xf0c050));
                // Clipping to the torso ends the sash at the body's edge. It crosses over the
                // staff painted just before, which therefore appears to pass beneath it.
                Piece(c, Shape.Polygon(G - 10, 34, G - 2, 34, G + 16, 66, G + 8, 66) & torso, k.Accent, 0, 0);
                break;
            case NinjaKind.Samurai:
                for (int side = -1; side <= 1; side += 2)
                {
                    var sode = Shape.Polygon(G + side * 12, 34, G + side * 28, 38, G + side * 30, 56, G + side * 16, 54);
                    Piece(c, sode, cloth, 2, 1.2f);
                    for (int r = 1; r < 4; r++) c.Fill(Shape.Capsule(G + side * 13, 34 + r * 5.5f, G + side * 29, 38 + r * 5.5f, 0.6f) & sode, A(k.Accent, 0.8f));
                }
                Piece(c, Shape.Capsule(G + 8, 12, G + 6, 38, 1.4f), Hex(0x2a2430), 0, 1);
                Piece(c, Shape.Box(G + 8, 10, G + 20, 26, 1), k.Accent, 1, 1);
                break;
            case NinjaKind.Tengu:
                for (int i = 0; i < 2; i++) c.Fill(Shape.Circle(G - 5 + i * 10, 42, 3), k.Accent);
                break;
        }

        // head, seen from behind
        switch (k.Kind)
        {
            case NinjaKind.Monk:
                Piece(c, Shape.Circle(G, 24, 10), k.Skin, 2, 1.2f);
                var hat = Shape.Circle(G, 22, 18);
                // The hat, of radius 18, hides nearly the whole head of radius 10; its twelve
                // straw lines lie 30 degrees apart and stop at 17, just short of the rim.
                Piece(c, hat, k.Trim, 4, 1.4f);
                for (int i = 0; i < 12; i++) { var (hx, hy) = Polar(G, 22, 17, i * 30); c.Fill(Shape.Capsule(G, 22, hx, hy, 0.6f), A(Dark(k.Trim, 0.4f), 0.7f)); }
                c.Fill(Shape.Circle(G, 22, 3), Dark(k.Trim, 0.3f));
                break;
            case NinjaKind.Samurai:
                Piece(c, Shape.Ellipse(G, 28, 17, 10), cloth, 2, 1.2f);
                Piece(c, Shape.Circle(G, 22, 11.5f), Hex(0x2f2a36), 3, 1.3f);
                for (int side = -1; side <= 1; side += 2) Piece(c, Shape.SmoothStroke(2.4f, 0.8f, G + side * 4, 14, G + side * 12, 6, G + side * 14, 0), k.Accent, 0, 1);
                break;
            case NinjaKind.Miko:
            case NinjaKind.Kunoichi:
                {
                    // The miko's hair is a straight fall over the back, the kunoichi's a swinging
                    // ponytail that reuses Ribbon to narrow to a point. Both are painted over the
                    // torso, with the crown of the head on top to hide where they start.
                    var hairBack = k.Kind == NinjaKind.Miko
                        ? Shape.SmoothPolygon(G - 12, 20, G + 12, 20, G + 13, 50, G + 8, 70, G - 8, 70, G - 13, 50)
                        : Ribbon(G, 18, G + 7, 36, G - 2, 54, G + 9, 76, 19);
                    Piece(c, hairBack, k.Hair, 2, 1.2f);
                    Piece(c, Shape.Circle(G, 22, 11.5f), k.Hair, 3, 1.3f);
                    c.Fill(Shape.SmoothStroke(1.4f, 0.4f, G - 6, 14, G - 2, 20, G - 4, 30), A(Light(k.Hair, 0.4f), 0.7f));
                    if (k.Kind == NinjaKind.Miko) Piece(c, Shape.Box(G - 6, 34, G + 6, 40, 1), White, 1, 1);
                    else Piece(c, Shape.Ellipse(G, 18, 6, 3.5f), k.Accent, 1, 1);
                    break;
                }
            default:
                {
                    // Ears, horns and spiky hair are painted before the hood so that its circle
                    // covers their bases. The classic headband and the tengu's cap lie on the hood
                    // and follow it.
                    if (k.Kind == NinjaKind.Fox)
                        for (int side = -1; side <= 1; side += 2)
                            Piece(c, Shape.Polygon(G + side * 4, 14, G + side * 12, 2, G + side * 13, 16).Expand(1.5f), Hex(0xf8f4ec), 1, 1.1f);
                    if (k.Kind == NinjaKind.Shadow)
                        for (int side = -1; side <= 1; side += 2)
                            Piece(c, Shape.SmoothStroke(3, 0.8f, G + side * 7, 16, G + side * 13, 8, G + side * 13, 0), k.Trim, 0, 1.1f);
                    Color hood = k.Kind == NinjaKind.Shadow ? Dark(cloth, 0.1f) : cloth;
                    if (k.Kind == NinjaKind.Tengu) Piece(c, Shape.Star(G, 24, 15, 10, 9, 90), k.Hair, 2, 1.1f);
                    Piece(c, Shape.Circle(G, 22, 11.5f), hood, 3, 1.3f);
                    if (k.Kind == NinjaKind.Classic)
                    {
                        // Intersecting the hood's circle with the strip from y = 16 to 21 gives a
                        // band with ends that follow the head. It repeats the circle's centre and
                        // radius, so both have to be changed together.
                        Piece(c, Shape.Circle(G, 22, 11.5f) & Shape.Box(0, 16, 96, 21), k.Accent, 0, 0.8f);
                        Piece(c, Shape.SmoothStroke(2.2f, 1, G + 2, 22, G + 8, 30, G + 5, 38), k.Accent, 0, 1);
                        Piece(c, Shape.SmoothStroke(2.2f, 1, G - 2, 22, G - 9, 29, G - 8, 37), k.Accent, 0, 1);
                    }
                    if (k.Kind == NinjaKind.Tengu) c.Fill(Shape.RegularPolygon(G, 14, 4, 6), Hex(0x121420));
                    break;
                }
        }
        // The three closing effects build outward from the finished silhouette: ink, then the
        // light line, then the accent glow. Anything painted after this point would have no
        // outline, and swapping the first two would put the light line against the body.
        c.Outline(1.6f, Ink);
        // A thin light line outside the ink: the dark-clad ninja stays easy to find on the dark forest and the night meadow.
        c.Outline(1.6f, PlayerOutline);
        c.OuterGlow(2.6f, A(Light(k.Accent, 0.35f), 0.9f), 0.8f);
    }

    /// <summary>The light line round the character in play.</summary>
    public static readonly Color PlayerOutline = Hex(0xf4f0e4);
}
