/*
 * Draws single frames of explosions, a ring, a spark burst and a turning coin onto a canvas the
 * caller supplies. The methods turn a frame number into a time or angle and derive sizes, colours
 * and opacity from that alone, so frames can be drawn in any order. Random layouts come from
 * generators re-created with fixed seeds on each call, which keeps a puff or spark in the same
 * place from frame to frame. Explosion and Cluster both go through DrawExplosion. Within a method
 * the order of the draws matters, because later layers add to, cover or erase earlier ones.
 */
using Mirrowisp.Platform.Rendering;
using static Mirrowisp.Game.Content.Art.Kit;

namespace Mirrowisp.Game.Content.Art;

/// <summary>Animated effects and the spinning coin. Frame i of n shows time t = i / (n - 1).</summary>
internal static class EffectArt
{
    public const int ExplosionFrames = 10, CircleFrames = 10, SparkFrames = 8, ClusterFrames = 12, CoinFrames = 8;
    public const int ExplosionSize = 128, CircleSize = 128, SparkSize = 48, ClusterSize = 192, CoinSize = 36;

    /// <summary>
    /// Runs from white heat to dark smoke. DrawExplosion reads it at up to 0.92 + 0.3 = 1.22, so
    /// lookups past the last stop do occur.
    /// </summary>
    private static readonly GradientRamp FireRamp = new(
        (0f, Hex(0xffffff)), (0.16f, Hex(0xfff3b0)), (0.34f, Hex(0xffc23d)), (0.52f, Hex(0xff7a1f)),
        (0.7f, Hex(0xd23a1c)), (0.85f, Hex(0x6a2a2a)), (1f, Hex(0x2e2630)));

    public static void Explosion(PixelCanvas c, int frame) => DrawExplosion(c, frame / (float)(ExplosionFrames - 1), 17, 64, 64, 1f);

    /// <summary>One fireball at (cx, cy), <paramref name="size"/> times the 128-px design.</summary>
    public static void DrawExplosion(PixelCanvas c, float t, int seed, float cx, float cy, float size)
    {
        // Cluster relies on this: it passes a negative time for a fireball that has not started
        // and one above 1 for a finished one.
        if (t < 0 || t > 1) return;
        var rng = new Rng(seed);
        float grow = EaseOut(t);
        float fade = t < 0.5f ? 1 : 1 - Smooth((t - 0.5f) / 0.5f);
        float radius = (13 + 25 * grow) * size;
        cy -= 8 * t * t * size; // the cloud drifts up as it cools

        // lumpy cloud: the union of puffs round a central one, so it reads as one body with a bumpy edge
        int puffs = 9;
        var outer = new Shape[puffs + 1];
        var inner = new Shape[puffs + 1];
        outer[0] = Shape.Circle(cx, cy, radius * 0.72f);
        inner[0] = Shape.Circle(cx - radius * 0.08f, cy - radius * 0.1f, radius * 0.5f * (1 - 0.5f * t));
        for (int i = 0; i < puffs; i++)
        {
            // Puffs sit 40 degrees apart with up to 14 of jitter each way, so neighbours keep at
            // least 12 degrees between them. Distance and size are fractions of radius, so the
            // lumps keep their proportions as the cloud grows.
            float ang = i * 360f / puffs + rng.Range(-14, 14), d = rng.Range(0.5f, 0.72f) * radius, r = rng.Range(0.34f, 0.48f) * radius;
            var (x, y) = Polar(cx, cy, d, ang);
            outer[i + 1] = Shape.Circle(x, y, r);
            var (ix, iy) = Polar(cx, cy, d * 0.55f, ang + 12);
            // The hot puffs shrink against the outer ones, from 0.62 of r at t = 0 to about 0.25
            // at t = 1, so the core dies back inside the cloud.
            inner[i + 1] = Shape.Circle(ix, iy, r * 0.62f * (1 - 0.6f * t));
        }
        var cloud = Shape.Union(outer);
        var core = Shape.Union(inner);
        float heat = t * 0.92f;

        c.Glow(cloud, 16 * size, A(Hex(0xff8a2a), 0.55f * (1 - t)), CompositeMode.Add);
        // A higher ramp position is cooler, so the rim runs ahead of the body: at t = 0.5 heat is
        // 0.46, the body reads 0.60 and the rim 0.76.
        Color rim = FireRamp.At(heat + 0.3f), body = FireRamp.At(heat + 0.14f);
        c.Fill(cloud, Paint.Radial(cx - radius * 0.25f, cy - radius * 0.3f, radius * 1.25f, body, rim), CompositeMode.Over, fade);
        // Cutting away a copy moved up and left leaves a crescent at the lower right, which shades
        // the cloud.
        c.Fill(cloud.Subtract(cloud.Translate(-2.5f * size, -4 * size)), Dark(rim, 0.3f), CompositeMode.Over, fade * 0.7f);
        if (t < 0.8f)
        {
            float k = 1 - t / 0.8f;
            c.Fill(core, Paint.Radial(cx - radius * 0.2f, cy - radius * 0.25f, radius * 0.8f, FireRamp.At(heat * 0.6f), FireRamp.At(heat + 0.08f)), CompositeMode.Over, k);
        }
        // flash and shock ring early on
        if (t < 0.3f) c.Glow(Shape.Circle(cx, cy, radius * 0.6f), 22 * size, A(Hex(0xfff6d8), 1 - t / 0.3f), CompositeMode.Add);
        if (t < 0.5f)
        {
            float k = 1 - t / 0.5f, r = radius * (1.15f + 0.5f * EaseOut(t / 0.5f));
            c.Stroke(Shape.Circle(cx, cy, r), (1.2f + 3.5f * k) * size, A(Hex(0xffd98a), 0.9f * k), CompositeMode.Add);
        }
        // sparks flying out
        for (int i = 0; i < 10; i++)
        {
            float ang = rng.Range(0, 360), speed = rng.Range(0.6f, 1f);
            if (t >= 0.6f) continue;
            float k = t / 0.6f;
            float r1 = (14 + 48 * speed * EaseOut(k)) * size, len = (12 * (1 - k) + 3) * size;
            // The tail stops at the centre instead of crossing to the far side, as when r1 is 14
            // and len is 15 at size 1.
            var a = Polar(cx, cy, r1, ang); var b = Polar(cx, cy, MathF.Max(0, r1 - len), ang);
            c.Fill(Shape.Capsule(a.x, a.y, b.x, b.y, 1.6f * size, 0.5f * size), A(Hex(0xfff0b0), 1 - k), CompositeMode.Add);
        }
    }

    public static void Ring(PixelCanvas c, int frame)
    {
        float t = frame / (float)(CircleFrames - 1);
        const float x = 64, y = 64;
        float r = 6 + 52 * EaseOut(t);
        // The band thins from 13 px at the start to 2 at the end, while alpha falls to 0 on the
        // last frame.
        float width = 2 + 11 * MathF.Pow(1 - t, 1.5f);
        float alpha = MathF.Pow(1 - t, 0.7f) * (t < 1 ? 1 : 0);
        if (t < 0.35f) c.Fill(Shape.Circle(x, y, r), A(Hex(0xe8f8ff), 0.55f * (1 - t / 0.35f)), CompositeMode.Add);
        c.Glow(Shape.Circle(x, y, r).Shell(width), 6 + 4 * t, A(Hex(0x9fdcff), 0.6f * alpha), CompositeMode.Add);
        c.Stroke(Shape.Circle(x, y, r), width, A(Hex(0xd8f2ff), alpha), CompositeMode.Add);
        c.Stroke(Shape.Circle(x, y, r), width * 0.45f, A(White, alpha), CompositeMode.Add);
    }

    public static void Spark(PixelCanvas c, int frame)
    {
        float t = frame / (float)(SparkFrames - 1);
        const float x = 24, y = 24;
        // Starts at about 0.45, peaks near t = 0.41 and returns to about 0 at t = 1, where the
        // size test below drops the main star.
        float life = MathF.Sin(MathF.PI * (0.15f + 0.85f * t));
        float size = 20 * life * (1 - 0.3f * t);
        float rot = -90 + 50 * t;
        if (size > 0.5f)
        {
            c.Glow(Shape.Circle(x, y, size * 0.18f), size * 0.7f, A(Hex(0xffd25a), 0.8f), CompositeMode.Add);
            c.Fill(Shape.Star(x, y, size, size * 0.16f, 4, rot), A(Hex(0xffe9a0), 0.95f), CompositeMode.Add);
            c.Fill(Shape.Star(x, y, size * 0.55f, size * 0.12f, 4, rot + 45), A(White, 0.9f), CompositeMode.Add);
            c.Fill(Shape.Circle(x, y, size * 0.14f + 0.8f), White, CompositeMode.Add);
        }
        for (int i = 0; i < 5; i++)
        {
            float ang = i * 72 + 20, d = 4 + 17 * EaseOut(t);
            var (px, py) = Polar(x, y, d, ang);
            // These specks outlast the main star: on the last frame they are still 0.3 px in size
            // at a tenth of full opacity.
            float s = 3.6f * (1 - t) + 0.3f;
            c.Fill(Shape.Star(px, py, s, s * 0.3f, 4, 0), A(Hex(0xfff2c0), 1 - t * 0.9f), CompositeMode.Add);
        }
    }

    public static void Cluster(PixelCanvas c, int frame)
    {
        float t = frame / (float)(ClusterFrames - 1);
        var rng = new Rng(91);
        for (int k = 0; k < 6; k++)
        {
            // Starts are 0.09 apart, so the sixth is at 5 * 0.09 = 0.45. Dividing by 1 - 0.45
            // gives each fireball 0.55 of the clip and ends the last one at t = 1; change the
            // count, the spacing and that 0.45 together.
            float start = k * 0.09f;
            float px = 96 + (k == 0 ? 0 : rng.Range(-52, 52)), py = 96 + (k == 0 ? 0 : rng.Range(-52, 52));
            float size = k == 0 ? 0.8f : rng.Range(0.45f, 0.62f);
            DrawExplosion(c, (t - start) / (1 - 0.45f), 300 + k, px, py, size);
        }
    }

    /// <summary>A gold mon coin with a square hole, turning about its vertical axis over half a turn.</summary>
    /// <summary>The light line round a coin (enemy bullets are edged dark).</summary>
    public static readonly Color CoinEdge = Hex(0xfff4cf);

    public static void Coin(PixelCanvas c, int frame)
    {
        // Divides by the frame count, not count - 1: frame 8 would be the half turn that matches
        // frame 0, so leaving it out avoids a repeated pose when the clip loops.
        float theta = MathF.PI * frame / CoinFrames;
        // The floor keeps a sliver of face at frame 4, where the coin is edge-on: 15.5 * 0.08 is
        // about 1.2 px either side.
        float sx = MathF.Cos(theta), w = MathF.Max(MathF.Abs(sx), 0.08f);
        const float x = 18, y = 18, r = 15.5f;
        // The sign flips past the quarter turn, so the face sits left of centre before it and
        // right of centre after it, with the back opposite.
        float edge = 2.6f * MathF.Sin(theta) * (sx >= 0 ? 1 : -1);
        Color gold = Hex(0xf7c844), goldDark = Hex(0xa8661a), goldHi = Hex(0xfff2b0);

        // rim band seen as the coin turns
        var back = Shape.Ellipse(x + edge * 0.5f, y, r * w, r);
        float half = MathF.Abs(edge) * 0.5f;
        var band = Shape.Rect(x, y, half, r - 0.4f, half);
        c.Fill(back | band, Paint.Linear(0, y - r, 0, y + r, Hex(0xd89a30), goldDark));
        var face = Shape.Ellipse(x - edge * 0.5f, y, r * w, r);
        float fx = x - edge * 0.5f;
        c.Fill(face, Paint.Linear(fx - r * w, y - r, fx + r * w, y + r, goldHi, gold));
        c.Fill(face.Subtract(face.Translate(-1.2f * w, -1.6f)), A(goldDark, 0.6f));
        c.Stroke(Shape.Ellipse(fx, y, r * w * 0.74f, r * 0.74f), 1.1f, A(goldDark, 0.8f));
        // four raised marks around the hole
        if (w > 0.3f)
        {
            for (int i = 0; i < 4; i++)
            {
                float ang = -90 + 90 * i;
                float mx = fx + MathF.Cos(Rad(ang)) * 7.6f * w, my = y + MathF.Sin(Rad(ang)) * 7.6f;
                c.Fill(Shape.Rect(mx, my, 1.9f * w, 1.4f, 0.4f), A(goldDark, 0.75f));
            }
        }
        // The square hole, wide and see-through, and a light edge: a coin is hollow in the middle and edged light,
        // where every enemy bullet is white-hot in the middle and edged dark, so the two are never confused.
        var hole = Shape.Rect(fx, y, 4.6f * w, 4.6f, 0.4f);
        c.Fill(hole.Expand(1.1f), A(goldDark, 0.95f));
        // Has to follow the dark fill, which is 1.1 px larger all round and so survives as a
        // border.
        c.Fill(hole, White, CompositeMode.Erase);
        // a glint sweeping across as it turns
        float gx = fx - r * w + 2 * r * w * (frame / (float)CoinFrames);
        c.Fill(Shape.Rect(gx, y, 1.6f, r * 1.4f, 0.8f, 25) & face, A(White, 0.65f));
        // Takes no shape, so it and the glow come after the coin has been drawn and its hole cut.
        c.Outline(1.3f, CoinEdge);
        c.OuterGlow(2.2f, Hex(0xffe27a, 0.5f), 0.7f);
    }
}
