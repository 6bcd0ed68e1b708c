/*
 * Turns projectile descriptions into vector pictures painted on a PixelCanvas. A Design joins a
 * name and a box size to a drawing delegate and its finishing values; Render runs the delegate,
 * then passes the same canvas to Finish. The weapon drawers take only the canvas, while the two
 * enemy drawers also take a stage's edge, bound in by a closure for each entry of StageEdges.
 * Layers are painted back to front, so the order of the calls inside a drawer is part of the
 * picture. Static fields initialise from top to bottom, so the palette, the halo and StageEdges
 * must stay above the fields that read them.
 */
using Mirrowisp.Platform.Rendering;
using static Mirrowisp.Game.Content.Art.Kit;

namespace Mirrowisp.Game.Content.Art;

/// <summary>
/// Projectiles, all pointing up. Each design draws its vector content in its own pixel box; the same
/// drawing is reused, scaled, as the icon on item boxes.
/// </summary>
internal static class BulletArt
{
    /// <summary>
    /// Draw works in absolute pixel coordinates inside a Width by Height box with y growing
    /// downwards. Changing the size here does not rescale or recentre the art, because the drawers
    /// hold their own centres, such as 17, 17 for a 34 by 34 box.
    /// </summary>
    internal sealed record Design(string Name, int Width, int Height, Action<PixelCanvas> Draw, float Outline, Color Halo);

    private static readonly Color SteelHi = Hex(0xf2f6fb), Steel = Hex(0xb7c3d2), SteelDark = Hex(0x5d6a7e);
    private static readonly Color Brass = Hex(0xe9b949), BrassDark = Hex(0x9a6a1c);
    private static readonly Color Wood = Hex(0xb9804a), WoodDark = Hex(0x6e4424);
    private static readonly Color Lacquer = Hex(0xd4283a);
    /// <summary>
    /// The pale translucent halo shared by the player's solid weapons. It must be declared before
    /// the designs below, since their initialisers copy its value as they run.
    /// </summary>
    private static readonly Color PlayerHalo = Hex(0xd8f2ff, 0.55f);

    public static readonly Design Shuriken1 = new("bullet.shuriken1", 34, 34, DrawShuriken, 1.3f, PlayerHalo);
    public static readonly Design Kunai1 = new("bullet.kunai1", 18, 44, DrawKunai, 1.3f, PlayerHalo);
    public static readonly Design Kama1 = new("bullet.kama1", 40, 44, DrawKama, 1.3f, PlayerHalo);
    public static readonly Design Makibishi1 = new("bullet.makibishi1", 30, 30, DrawMakibishi, 1.3f, PlayerHalo);
    public static readonly Design Bomb1 = new("bullet.bomb1", 34, 40, DrawBomb, 1.3f, PlayerHalo);
    public static readonly Design Knife1 = new("bullet.knife1", 16, 44, DrawKnife, 1.3f, PlayerHalo);
    public static readonly Design Shuriken2 = new("bullet.shuriken2", 60, 60, DrawWideShuriken, 1.6f, PlayerHalo);
    /// <summary>
    /// The flame paints its own glow and soft edge, so it asks Finish for a zero outline and a
    /// clear halo; the pellet and the enemy bullets do the same.
    /// </summary>
    public static readonly Design Fire1 = new("bullet.fire1", 30, 42, DrawFlame, 0, Color.Clear);
    public static readonly Design Arrow1 = new("bullet.arrow1", 14, 52, DrawArrow, 1.2f, PlayerHalo);
    public static readonly Design Cakram1 = new("bullet.cakram1", 42, 42, DrawChakram, 1.3f, PlayerHalo);
    /// <summary>
    /// The talisman has a warm halo of its own, close to the colour of its paper, instead of the
    /// shared bluish one.
    /// </summary>
    public static readonly Design Huda1 = new("bullet.huda1", 24, 40, DrawTalisman, 1.2f, Hex(0xfff1c2, 0.7f));
    public static readonly Design Shotgun1 = new("bullet.shotgun1", 14, 14, DrawPellet, 0, Color.Clear);

    /// <summary>The common enemy bullets as stage 0 draws them, where one picture is wanted (tips, previews).</summary>
    public static Design Type1 => StageBullets[0].Orb;
    public static Design Type2 => StageBullets[0].Rice;

    /// <summary>Every bullet kind in pool order; the enemy bullets of the other stages follow in <see cref="StageBullets"/>.</summary>
    public static Design[] All => new[] { Type1, Type2, Shuriken1, Kunai1, Kama1, Makibishi1, Bomb1, Knife1, Shuriken2, Fire1, Arrow1, Cakram1, Huda1, Shotgun1 };

    public static void Render(PixelCanvas c, Design d)
    {
        // The drawing has to come first: Finish gets no shape, only the canvas, so the painted
        // content is what it has to work from.
        d.Draw(c);
        Finish(c, d.Outline, d.Halo, 2.2f, 0.8f);
    }

    // ---- enemy bullets: near-white so the sprite colour tints them ----

    /// <summary>
    /// How the enemy bullets are edged on one stage. A tint multiplies the sprite, so only a near-black line keeps its
    /// darkness whatever colour a shooter gives the bullet: every enemy bullet has one round it, outside a bright
    /// tinted rim. Its hue is the opposite of the stage's backdrop (wine on the green forest, navy on the autumn
    /// woods, dark olive on the violet meadow), so no bullet's edge shares the backdrop's hue.
    /// </summary>
    internal sealed record EnemyEdge(string Stage, Color Line, float Width, float GlowAlpha);

    /// <summary>The edges of stage 0 (Pine Wind), 1 (Autumn Leaves) and 2 (Bellflower).</summary>
    public static readonly EnemyEdge[] StageEdges =
    {
        new("pinewind", Hex(0x24061a), 2.0f, 0.45f),
        new("autumn", Hex(0x061230), 2.0f, 0.45f),
        new("bellflower", Hex(0x10140a), 2.0f, 0.45f),
    };

    /// <summary>The round and the rice-grain enemy bullet of every stage, in the order of <see cref="StageEdges"/>.</summary>
    public static readonly (Design Orb, Design Rice)[] StageBullets = StageEdges
        .Select(e => (new Design($"bullet.type1.{e.Stage}", 32, 32, c => DrawOrb(c, e), 0, Color.Clear),
                      new Design($"bullet.type2.{e.Stage}", 20, 36, c => DrawRice(c, e), 0, Color.Clear)))
        .ToArray();

    private static void DrawOrb(PixelCanvas c, EnemyEdge edge)
    {
        // The disc reaches from 4 to 28 in the 32 pixel box, which leaves 4 pixels on each side
        // for the 3.6 glow. A larger radius would push the glow against the box edge.
        const float x = 16, y = 16, r = 12f;
        // A faint glow of the bullet's own colour outside the line: a glowing orb on the dark stages, and too faint
        // to count as part of its outline.
        c.Glow(Shape.Circle(x, y, r), 3.6f, Gray(1, edge.GlowAlpha), CompositeMode.Over);
        // The line is not stroked: a full dark disc goes down and the white body covers its
        // middle. With a width of 2 the body has radius 10, so a ring from 10 to 12 stays dark.
        // The width must stay below 12, or no body is left.
        c.Fill(Shape.Circle(x, y, r), edge.Line);
        float inner = r - edge.Width;
        // Both stops are white, so the body is flat and takes the sprite tint evenly.
        c.Fill(Shape.Circle(x, y, inner), Paint.Radial(x, y, inner, (0f, White), (1f, White)));
        c.Fill(Shape.Ellipse(x - 3.4f, y - 3.6f, 2.6f, 1.7f, -35), Gray(1, 0.9f));
    }

    // The grain is slim: a full-width line would leave too little bright body inside it.
    private const float RiceEdgeShare = 0.8f;

    private static void DrawRice(PixelCanvas c, EnemyEdge edge)
    {
        // a lens: the overlap of two large circles, tip up
        Shape Lens(float halfW, float halfH, float cx, float cy)
        {
            // Finds the circle radius that gives the wanted lens. The half width is big - off and
            // the half height is the root of big² - off², which solves to this formula. For 7.8 by
            // 15.2, big is about 18.71 and off about 10.91, and the root of 350.1 - 119.0 gives
            // back 15.2. halfW is a divisor, so it must not be zero.
            float big = (halfH * halfH / halfW + halfW) * 0.5f, off = big - halfW;
            return Shape.Circle(cx - off, cy, big) & Shape.Circle(cx + off, cy, big);
        }
        const float x = 10, y = 18;
        // Around the centre 10, 18 this leaves 2.2 pixels at the sides and 2.8 at the tips of the
        // 20 by 36 box, just enough for the 2.2 glow.
        var outer = Lens(7.8f, 15.2f, x, y);
        c.Glow(outer, 2.2f, Gray(1, edge.GlowAlpha), CompositeMode.Over);
        c.Fill(outer, edge.Line);
        // A negative Expand shrinks the lens, so the dark shape beneath shows as an even line. The
        // stage width of 2 becomes 1.6 here, leaving a body about 12.4 wide instead of 11.6.
        c.Fill(outer.Expand(-edge.Width * RiceEdgeShare), White);
        c.Fill(Shape.Ellipse(x - 1.8f, y - 5, 1.4f, 4f), Gray(1, 0.85f));
    }

    private static void DrawPellet(PixelCanvas c)
    {
        c.Glow(Shape.Circle(7, 7, 3.5f), 3.5f, Hex(0xffb347, 0.7f), CompositeMode.Over);
        // The orange disc shows only as a rim of 0.8, because the pale core of radius 3.4 is
        // painted over it.
        c.Fill(Shape.Circle(7, 7, 4.2f), Hex(0xff8a2a));
        c.Fill(Shape.Circle(7, 7, 3.4f), Paint.Radial(6.4f, 6.2f, 3.6f, White, Hex(0xffe08a)));
    }

    // ---- the player's weapons ----

    private static void DrawShuriken(PixelCanvas c)
    {
        const float x = 17, y = 17;
        var star = Shape.Star(x, y, 15.5f, 4.8f, 4, -90);
        c.Fill(star, Paint.Linear(4, 4, 30, 30, SteelHi, SteelDark));
        // the trailing half of each point is a darker facet: reads as a ground blade
        for (int i = 0; i < 4; i++)
        {
            // The radii 15.5 and 4.8 and the start at -90 repeat those of the star, so each facet
            // meets a real tip and notch. For i = 0 the triangle runs from the centre to the tip
            // at 17, 1.5 and the notch near 20.4, 13.6. Change the star and these together.
            var tip = Polar(x, y, 15.5f, -90 + 90 * i);
            var notch = Polar(x, y, 4.8f, -45 + 90 * i);
            // Atop paints only where the canvas already has content, so the facet cannot spill
            // past the blade's edge.
            c.Fill(Shape.Polygon(x, y, tip.x, tip.y, notch.x, notch.y), Dark(Steel, 0.4f), CompositeMode.Atop, 0.75f);
        }
        c.Stroke(star.Expand(-1.2f), 0.8f, A(White, 0.45f), CompositeMode.Atop);
        c.Fill(Shape.Circle(x, y, 4.2f), Paint.Radial(x - 1, y - 1, 4.2f, Hex(0x8a95a8), Hex(0x3a4252)));
        // Erase cuts the centre hole through hub and blade alike, so it has to follow both. The
        // ink ring comes after it, or its inner half would be cut away.
        c.Fill(Shape.Circle(x, y, 2f), White, CompositeMode.Erase);
        c.Stroke(Shape.Circle(x, y, 2f), 0.9f, Ink);
    }

    private static void DrawWideShuriken(PixelCanvas c)
    {
        const float x = 30, y = 30;
        var star = Shape.Star(x, y, 28, 11, 6, -90).Expand(0.6f);
        c.Fill(star, Paint.Linear(6, 6, 54, 54, SteelHi, SteelDark));
        for (int i = 0; i < 6; i++)
        {
            // The star was grown by 0.6 after it was built, so the facets use 28.6 and 11.6
            // instead of 28 and 11. Six points stand 60 degrees apart and each notch lies 30
            // degrees after its tip.
            var tip = Polar(x, y, 28.6f, -90 + 60 * i);
            var notch = Polar(x, y, 11.6f, -60 + 60 * i);
            c.Fill(Shape.Polygon(x, y, tip.x, tip.y, notch.x, notch.y), Dark(Steel, 0.45f), CompositeMode.Atop, 0.7f);
        }
        c.Stroke(star.Expand(-1.6f), 1f, A(White, 0.5f), CompositeMode.Atop);
        c.Fill(Shape.Circle(x, y, 10), Paint.Radial(x - 2, y - 3, 11, (0f, Hex(0xff6a6a)), (0.5f, Lacquer), (1f, Hex(0x7a0f1c))));
        c.Stroke(Shape.Circle(x, y, 10), 2.2f, Paint.Linear(20, 20, 40, 40, Hex(0xffe7a0), BrassDark));
        c.Stroke(Shape.Circle(x, y, 6.2f), 1f, A(Brass, 0.8f));
        c.Fill(Shape.Circle(x, y, 3.2f), White, CompositeMode.Erase);
        c.Stroke(Shape.Circle(x, y, 3.2f), 1.2f, Ink);
        // This gloss is painted after the hole is cut, so it must keep clear of it: its centre
        // lies about 6.8 from the middle and the hole has radius 3.2.
        c.Fill(Shape.Ellipse(26, 24.5f, 3, 1.6f, -35), A(White, 0.7f));
    }

    private static void DrawKunai(PixelCanvas c)
    {
        var blade = Shape.Polygon(9, 1, 14, 13, 10.4f, 21, 7.6f, 21, 4, 13);
        c.Fill(blade, Paint.Linear(4, 0, 14, 0, SteelHi, Steel));
        // The blade is symmetric about x = 9, and this polygon is its right half, darkened to
        // suggest a ridge down the middle.
        c.Fill(Shape.Polygon(9, 1, 14, 13, 10.4f, 21, 9, 21), Dark(Steel, 0.35f), CompositeMode.Atop);
        c.Fill(Shape.Capsule(9, 3, 9, 19, 0.45f), A(White, 0.6f), CompositeMode.Atop);
        c.Fill(Shape.Box(5.8f, 20, 12.2f, 22.4f, 0.8f), SteelDark);
        var grip = Shape.Box(6.8f, 22, 11.2f, 35, 1);
        c.Fill(grip, Hex(0x2b2130));
        // Gives five slanted wraps, at 23, 25.6, 28.2, 30.8 and 33.4. Their rounded ends reach
        // past the sides of the grip, and the intersection trims them flush.
        for (float y = 23; y < 35; y += 2.6f)
            c.Fill(Shape.Capsule(6.8f, y, 11.2f, y + 1.6f, 0.65f) & grip, Hex(0xc9364a));
        c.Stroke(Shape.Circle(9, 38.6f, 3.2f), 1.7f, Paint.Linear(6, 36, 12, 42, SteelHi, SteelDark));
    }

    private static void DrawKnife(PixelCanvas c)
    {
        var blade = new PathBuilder().MoveTo(5, 23).LineTo(5, 8).QuadTo(5.5f, 3, 9.5f, 1).QuadTo(11.6f, 10, 11, 23).ToShape();
        c.Fill(blade, Paint.Linear(4, 0, 12, 0, SteelHi, Steel));
        c.Fill(blade & Shape.HalfPlane(8.6f, 0, -1, 0.08f), Dark(Steel, 0.3f), CompositeMode.Atop, 0.8f);
        c.Stroke(new PathBuilder().MoveTo(10.6f, 22).QuadTo(11.3f, 10, 9.4f, 2.5f).ToStroke(0.5f, 0.3f), 0.6f, A(White, 0.8f), CompositeMode.Atop);
        c.Fill(Shape.Ellipse(8, 24.2f, 5.6f, 1.9f), Paint.Linear(2, 22, 14, 26, Hex(0xffe3a0), BrassDark));
        var grip = Shape.Box(5.6f, 25.5f, 10.4f, 39, 1.2f);
        c.Fill(grip, Hex(0x1f1a28));
        // The step equals the height of a diamond, so the four diamonds touch tip to tip. The last
        // starts at 36.6 and would end at 39.8, below the grip's end at 39, so it is clipped; the
        // pommel then covers the cut.
        for (float y = 27; y < 38; y += 3.2f)
            c.Fill(Shape.Polygon(8, y, 10, y + 1.6f, 8, y + 3.2f, 6, y + 1.6f) & grip, Hex(0xe9e1cf));
        c.Fill(Shape.Box(5.2f, 38.5f, 10.8f, 41.5f, 1), Paint.Linear(5, 38, 11, 42, Hex(0xffe3a0), BrassDark));
    }

    private static void DrawKama(PixelCanvas c)
    {
        // handle down the middle, blade sweeping left from the top of the handle, cutting edge underneath
        var handle = Shape.Capsule(23, 14, 22, 40, 2.6f, 2.9f);
        c.Fill(handle, Paint.Linear(19, 0, 26, 0, Light(Wood, 0.25f), WoodDark));
        // The bands are drawn wider than the handle, from 19 to 26, and cut to it, so they follow
        // its slant and taper without coordinates of their own.
        for (float y = 30; y < 40; y += 2.4f) c.Fill(Shape.Capsule(19, y, 26, y + 1.2f, 0.6f) & handle, Hex(0x2b2130));
        c.Stroke(Shape.Circle(22, 41, 1.8f), 1.2f, SteelDark);
        var blade = new PathBuilder().MoveTo(26, 7).CubicTo(19, 0.5f, 7, 2, 2.5f, 17).CubicTo(9, 9.5f, 17, 11, 24.5f, 14.5f).ToShape();
        c.Fill(blade, Paint.Linear(4, 4, 20, 16, SteelHi, Steel));
        // Removing a copy moved right and down leaves a thin crescent along the upper edge, which
        // shades the back of the blade. It lies within the blade, so plain Over cannot spill.
        c.Fill(blade.Subtract(blade.Translate(0.8f, 2.6f)), Dark(Steel, 0.35f), CompositeMode.Over);
        c.Stroke(new PathBuilder().MoveTo(4, 15.5f).CubicTo(9.5f, 10, 17, 11.2f, 23.5f, 13.6f).ToStroke(0.55f, 0.4f), 0.6f, A(White, 0.95f));
        // The collar goes on after the handle and blade because it hides the place where they
        // overlap.
        c.Fill(Shape.Box(20, 7, 27, 15.5f, 1.2f), Paint.Linear(20, 7, 27, 15, Hex(0xffe3a0), BrassDark));
        c.Fill(Shape.Circle(23.5f, 11.2f, 1), Ink);
    }

    private static void DrawMakibishi(PixelCanvas c)
    {
        const float x = 15, y = 15;
        Color iron = Hex(0x7d8598);
        for (int i = 0; i < 3; i++)
        {
            // The spikes point at -90, 30 and 150 degrees, so one stands straight up.
            float ang = -90 + 120 * i;
            var tip = Polar(x, y, 13.5f, ang);
            var spike = Shape.Capsule(x, y, tip.x, tip.y, 4.2f, 0.5f);
            c.Fill(spike, Paint.Linear(x, y, tip.x, tip.y, iron, Hex(0x3b4150)));
            // The highlight starts 1.4 off centre, a quarter turn back from the spike's direction,
            // and narrows to the same tip. It therefore turns with the spike: for the upright one
            // it begins at 13.6, 15, on the left.
            var edge = Polar(x, y, 1.4f, ang - 90);
            c.Fill(Shape.Capsule(edge.x, edge.y, tip.x, tip.y, 1.1f, 0.2f) & spike, A(Hex(0xdfe6f2), 0.8f));
        }
        // The hub's radius of 4.6 is larger than the spikes' 4.2 at their base, so painting it
        // last hides where they cross.
        c.Fill(Shape.Circle(x, y, 4.6f), Paint.Radial(x - 1.5f, y - 1.5f, 5, Hex(0xe6ebf5), Hex(0x5a6274)));
        c.Fill(Shape.Circle(x - 1.3f, y - 1.4f, 1.2f), A(White, 0.9f));
    }

    private static void DrawBomb(PixelCanvas c)
    {
        var body = Shape.Circle(17, 25, 12);
        c.Fill(body, Paint.Radial(13, 20, 15, (0f, Hex(0x5f6c8c)), (0.5f, Hex(0x2a3044)), (1f, Hex(0x10121c))));
        // Subtracting a copy moved up and to the left leaves a crescent at the lower right, tinted
        // blue as reflected light.
        c.Fill(body.Subtract(body.Translate(-1.2f, -2.4f)), A(Hex(0x7aa0ff), 0.35f));
        c.Fill(Shape.Ellipse(12.5f, 19.5f, 3.6f, 2.2f, -35), A(White, 0.85f));
        c.Fill(Shape.Box(12.5f, 11, 21.5f, 15.5f, 1.2f), Paint.Linear(12, 11, 21, 16, Hex(0xffe3a0), BrassDark));
        c.Fill(Shape.SmoothStroke(1.2f, 0.9f, 17, 11.5f, 17.5f, 8, 20.5f, 6, 23.5f, 5.5f), Hex(0xd9c59a));
        // the lit end of the fuse
        c.Glow(Shape.Circle(24.5f, 5.5f, 1.5f), 5, Hex(0xff8a2a, 0.9f));
        // Two four-pointed stars make the spark: this one has upright and level rays, and the
        // smaller white one is turned 45 degrees to fill the gaps. The top ray ends at y = 0.5, so
        // there is almost no room to enlarge it.
        c.Fill(Shape.Star(24.5f, 5.5f, 5, 1.2f, 4, -90), Hex(0xffe27a));
        c.Fill(Shape.Star(24.5f, 5.5f, 3.4f, 0.8f, 4, -45), White);
    }

    private static void DrawFlame(PixelCanvas c)
    {
        var outer = Shape.SmoothPolygon(15, 1, 17.5f, 9, 22, 6, 21.5f, 13.5f, 26, 22, 25.5f, 31, 21, 38.5f, 15, 40.5f, 9, 38.5f, 4.5f, 31, 4, 23, 7, 15, 6.5f, 9.5f, 11, 12.5f);
        c.Glow(outer, 5, Hex(0xff6a1a, 0.6f), CompositeMode.Over);
        c.Fill(outer, Paint.Linear(0, 2, 0, 40, Hex(0xff3b1f), Hex(0xff8a1f)));
        // Scaling about a point low in the flame keeps the inner layers near its base. The tip
        // moves from y = 1 to about 10.3 here, and to 21.8 for the core. Both are scaled from the
        // outer shape, so an edit to its points reshapes all three layers.
        var mid = outer.Scale(0.68f, 15, 30);
        c.Fill(mid, Paint.Linear(0, 12, 0, 40, Hex(0xffb12e), Hex(0xffd84a)));
        c.Fill(outer.Scale(0.36f, 15, 33.5f), Hex(0xfff6d6));
    }

    private static void DrawArrow(PixelCanvas c)
    {
        c.Fill(Shape.Capsule(7, 10, 7, 49, 1.2f), Paint.Linear(5, 0, 9, 0, Light(Wood, 0.3f), WoodDark));
        var head = Shape.Polygon(7, 0.5f, 11, 10.5f, 7, 8.5f, 3, 10.5f);
        c.Fill(head, Paint.Linear(3, 0, 11, 0, SteelHi, SteelDark));
        c.Fill(Shape.Polygon(7, 0.5f, 11, 10.5f, 7, 8.5f), Dark(Steel, 0.3f), CompositeMode.Atop, 0.7f);
        c.Fill(Shape.Box(5.4f, 10.5f, 8.6f, 13, 0.6f), Hex(0x2b2130));
        // Runs for -1 and 1 only; the step of 2 skips 0, which would flatten the feather to no
        // width. Multiplying the x offsets by side mirrors the feather, its band and its shading
        // about the shaft at x = 7.
        for (int side = -1; side <= 1; side += 2)
        {
            var feather = Shape.Polygon(7, 36, 7 + side * 5.5f, 40, 7 + side * 5.5f, 49.5f, 7, 46.5f);
            c.Fill(feather, Hex(0xf4efe6));
            c.Fill(feather & Shape.Box(0, 40.5f, 14, 43), Hex(0xd23040));
            c.Fill(feather & Shape.HalfPlane(7 + side * 3, 0, side, 0), A(Hex(0x9aa3b5), 0.5f));
        }
        c.Fill(Shape.Box(5.6f, 49, 8.4f, 51.5f, 0.6f), Hex(0x2b2130));
    }

    private static void DrawChakram(PixelCanvas c)
    {
        const float x = 21, y = 21;
        // The circle of 17.6 fills the star's notches, which go down to 17, so only the outer 1.9
        // pixels of the 16 teeth stand out. The hole is subtracted from the shape itself, so no
        // erase step is needed.
        var ring = (Shape.Star(x, y, 19.5f, 17, 16, -90) | Shape.Circle(x, y, 17.6f)) - Shape.Circle(x, y, 11.5f);
        c.Fill(ring, Paint.Linear(4, 4, 38, 38, SteelHi, SteelDark));
        c.Stroke(Shape.Circle(x, y, 16.8f), 0.9f, A(White, 0.7f), CompositeMode.Atop);
        var grip = Shape.Ring(x, y, 13.6f, 4.4f);
        c.Fill(grip, Paint.Linear(10, 10, 32, 32, Hex(0xffe39a), BrassDark));
        for (int i = 0; i < 12; i++)
        {
            // Each mark runs outwards from radius 11.6 to 15.6 while turning 12 degrees, which
            // slants it like a wrapped cord. Twelve marks 30 degrees apart close the circle
            // evenly.
            var a = Polar(x, y, 11.6f, i * 30); var b = Polar(x, y, 15.6f, i * 30 + 12);
            c.Fill(Shape.Capsule(a.x, a.y, b.x, b.y, 0.55f) & grip, A(Hex(0x7a3f10), 0.8f));
        }
        // This uses the radius of the hole in the ring, so the two must change together for the
        // ink to stay on the inner edge.
        c.Stroke(Shape.Circle(x, y, 11.5f), 1.1f, Ink);
    }

    private static void DrawTalisman(PixelCanvas c)
    {
        var paper = Shape.Box(3.5f, 2, 20.5f, 38, 1.2f);
        c.Fill(paper, Paint.Linear(0, 2, 0, 38, Hex(0xfff8e4), Hex(0xe9dcb8)));
        // The copy is moved left by 1.2 and up by 1.5, so what remains is a strip along the right
        // and bottom edges, shading the paper as if it had thickness.
        c.Fill(paper.Subtract(paper.Translate(-1.2f, -1.5f)), A(Hex(0xb8a070), 0.6f));
        Color red = Hex(0xc8102e);
        c.Stroke(Shape.Box(5.5f, 4, 18.5f, 36, 0.6f), 0.7f, A(red, 0.75f));
        c.Fill(Shape.Capsule(12, 7, 12, 30, 1.3f, 0.9f), red);
        c.Fill(Shape.Capsule(7.5f, 10, 16.5f, 9, 1.1f), red);
        c.Fill(Shape.Capsule(8.5f, 15.5f, 15.5f, 15.5f, 1f), red);
        c.Fill(Shape.SmoothStroke(0.9f, 0.6f, 8, 19, 10.5f, 21, 12, 20), red);
        c.Fill(Shape.SmoothStroke(0.9f, 0.6f, 16, 19, 13.5f, 21.5f, 12, 20.5f), red);
        c.Stroke(Shape.Circle(12, 31, 2.8f), 1f, red);
    }
}
