/*
 * Tests how a Shooter turns its pattern into bullets and when it may fire. Fire sends out one
 * volley at once; Shot starts a burst whose later volleys follow as frames pass and keeps the
 * shooter busy until the cool-down ends; ShotMultithredAt runs a burst at a given point regardless
 * of that state. Tests swap the pattern by copying it with changes, fire, step the scene, and read
 * the active bullets in the order they were handed out. A scene frame is one fixed step of 0.02 s,
 * the unit behind the frame counts below.
 */
using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Mathematics;
using Mirrowisp.Platform.Rendering;
using BulletType = Mirrowisp.Game.Combat.ObjectPool.BulletType;

namespace Mirrowisp.Game.Tests.Combat;

public class ShooterTests
{
    private readonly CombatScene scene = new();

    /// <summary>
    /// Returns the same shooter, so it can wrap the call that builds one. Most tests change the
    /// pattern afterwards, since a volley reads the pattern when it fires.
    /// </summary>
    private Shooter Ready(Shooter s)
    {
        scene.Frame();   // its step before the first frame
        return s;
    }

    /// <summary>The headings, relative to <paramref name="aim"/>, of the bullets handed out since <paramref name="skip"/>.</summary>
    private List<float> Headings(float aim = 0f, int skip = 0) =>
        scene.Active().Skip(skip).Select(b => MathUtil.DeltaAngle(aim, b.Transform.EulerAngles.Z)).ToList();

    /// <summary>
    /// Both sides are rounded and then compared as sequences, so the number and order of values
    /// count too.
    /// </summary>
    private static void Near(IEnumerable<float> expected, IEnumerable<float> actual, int precision = 2) =>
        Assert.Equal(expected.Select(x => MathF.Round(x, precision)), actual.Select(x => MathF.Round(x, precision)));

    /// <summary>
    /// Spread is the half-width: five ways over −40 to +40 lie 2 × 40 / 4 = 20° apart. In the last
    /// case the outermost bullet heads 170 + 20 + 40 = 230°, which wraps to −130°, but measured
    /// from the aim it is still 60.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(-90f, 5f)]
    [InlineData(180f, 0f)]       // aimed straight down: the turn from up is half a circle
    [InlineData(170f, 20f)]      // the fan crosses the half turn
    public void A_regular_five_way_fan_of_40_spans_minus_40_to_plus_40_around_the_aim(float aim, float offset)
    {
        var s = Ready(scene.Shooter(aimDegrees: aim));
        s.pattern = s.pattern with { Ways = 5, Spread = 40f, AngleOffset = offset };
        s.Fire();
        Near(new[] { -40f, -20f, 0f, 20f, 40f }.Select(h => h + offset), Headings(aim));
    }

    [Fact]
    public void Every_second_volley_of_a_five_way_fan_has_four_bullets_over_32_degrees()
    {
        var s = Ready(scene.Shooter());
        s.pattern = s.pattern with { Ways = 5, Spread = 40f, LessEveryOther = true };
        var sizes = new List<int>();
        for (int v = 0; v < 3; v++)
        {
            int before = scene.InFlight;
            s.Fire();
            sizes.Add(scene.InFlight - before);
        }
        Assert.Equal(new[] { 5, 4, 5 }, sizes);
        // Skips the five bullets of the first volley and takes the four of the second. The
        // half-width shrinks with the count, 40 × 4/5 = 32, and the gaps are 64 / 3 ≈ 21.33°.
        Near(new[] { -32f, -10.67f, 10.67f, 32f }, Headings(skip: 5).Take(4));
    }

    [Fact]
    public void A_two_way_fan_with_a_way_less_every_second_volley_fires_one_bullet_straight_ahead()
    {
        var s = Ready(scene.Shooter(aimDegrees: 15f));
        s.pattern = s.pattern with { Ways = 2, Spread = 30f, LessEveryOther = true };
        s.Fire();
        s.Fire();
        // The first volley gives ±30. The second has a single way and so no gap to divide the span
        // by; its bullet follows the aim.
        Near(new[] { -30f, 30f, 0f }, Headings(15f));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(24)]
    public void A_ring_spaces_its_bullets_evenly_round_the_full_circle(int n)
    {
        var s = Ready(scene.Shooter());
        // A half-width of a full 180 would send the first and last bullets the same way. For eight
        // ways it is 157.5, which gives gaps of 315 / 7 = 45°, and the offset of 22.5 makes the
        // headings run from −135 to 180.
        s.pattern = s.pattern with { Ways = n, Spread = 180f - 180f / n, AngleOffset = 180f / n };
        s.Fire();
        var around = Headings().Select(h => (h + 360f) % 360f).OrderBy(h => h).ToList();
        Assert.Equal(n, around.Count);
        for (int i = 1; i < n; i++) Assert.Equal(360f / n, around[i] - around[i - 1], 2);
        // Checks the gap across the 0/360 seam, which the loop over neighbours does not reach.
        Assert.Equal(360f / n, around[0] + 360f - around[^1], 2);
    }

    /// <summary>
    /// Horizontal rows sit at (i − (n − 1) / 2) × space, so four rows at 0.5 start at −0.75.
    /// Vertical rows sit at (i + 1) × space, so the first is already half a unit ahead. Both axes
    /// turn with the aim.
    /// </summary>
    [Theory]
    [InlineData(4, Shooter.LineAxis.Horizontal, 0f, new[] { -0.75f, -0.25f, 0.25f, 0.75f }, new[] { 0f, 0f, 0f, 0f })]
    [InlineData(3, Shooter.LineAxis.Horizontal, 0f, new[] { -0.5f, 0f, 0.5f }, new[] { 0f, 0f, 0f })]
    [InlineData(2, Shooter.LineAxis.Vertical, 0f, new[] { 0f, 0f }, new[] { 0.5f, 1f })]
    [InlineData(2, Shooter.LineAxis.Vertical, 90f, new[] { -0.5f, -1f }, new[] { 0f, 0f })]   // aimed left: rows lie to the left
    [InlineData(4, Shooter.LineAxis.Horizontal, 180f, new[] { 0.75f, 0.25f, -0.25f, -0.75f }, new[] { 0f, 0f, 0f, 0f })]   // aimed down: the rows run right to left
    [InlineData(2, Shooter.LineAxis.Vertical, 180f, new[] { 0f, 0f }, new[] { -0.5f, -1f })]
    public void Rows_are_centred_side_by_side_or_stacked_ahead_of_the_muzzle(int line, Shooter.LineAxis axis, float aim,
        float[] xs, float[] ys)
    {
        // The muzzle is off the origin, so positions that ignored it would fail.
        var s = Ready(scene.Shooter(new Vector2(1f, 2f), aim));
        s.pattern = s.pattern with { Rows = line, RowAxis = axis, RowSpace = 0.5f };
        s.Fire();
        var placed = scene.Active().Select(b => b.Transform.Position).ToList();
        Near(xs.Select(x => x + 1f), placed.Select(p => p.X), 3);
        Near(ys.Select(y => y + 2f), placed.Select(p => p.Y), 3);
    }

    /// <summary>
    /// Zero ways or zero rows each leave nothing to place, but the volley still counts: IsTwice
    /// flips, so the next one is the second of the pair.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 0)]
    public void An_empty_volley_still_sounds_and_flips_the_alternation(int ways, int line)
    {
        var s = Ready(scene.Shooter());
        s.pattern = s.pattern with { Ways = ways, Rows = line, Sound = CombatScene.Beep };
        s.Fire();
        Assert.Equal(0, scene.InFlight);
        Assert.Equal(1, scene.SoundsOn("SE Shot"));
        Assert.True(s.IsTwice);
    }

    [Fact]
    public void A_burst_of_no_volleys_still_keeps_the_shooter_busy_for_its_cool_down()
    {
        var s = Ready(scene.Shooter());
        s.pattern = s.pattern with { Burst = 0, Cooldown = 0.1f };
        s.Shot();
        Assert.True(s.IsShooting);
        // The cool-down of 0.1 s is five frames: busy after the fourth, free after the fifth.
        scene.Frame(4);
        Assert.True(s.IsShooting);
        scene.Frame();
        Assert.False(s.IsShooting);
        Assert.Equal(0, scene.InFlight);
    }

    /// <summary>Asks for a burst before each frame and notes the frames in which volleys appeared.</summary>
    private List<int> VolleyFrames(Shooter s, int frames, Action<int>? beforeFrame = null)
    {
        var at = new List<int>();
        int seen = 0;
        for (int k = 0; k < frames; k++)
        {
            beforeFrame?.Invoke(k);
            // Asking while the shooter is busy must have no effect, so the frames noted depend on
            // its own clock.
            s.Shot();
            // Counted before the frame runs: a volley fired by Shot itself is noted at k, and one
            // fired during frame k's step at k + 1. A volley shows up as growth, so the bullets
            // must outlive the run.
            int now = scene.InFlight;
            if (now > seen) at.Add(k);
            seen = now;
            scene.Frame();
        }
        return at;
    }

    [Fact]
    public void Bursts_asked_for_every_frame_give_volleys_a_tenth_apart_and_the_next_burst_after_1_3_seconds()
    {
        var s = Ready(scene.Shooter());
        s.pattern = s.pattern with { Burst = 3, BurstGap = 0.1f, Cooldown = 1f };
        // The gap is also waited out after the last volley, before the cool-down: 10 + 5 + 50 =
        // 65, or 3 × 0.1 + 1 = 1.3 s.
        Assert.Equal(new[] { 0, 5, 10, 65, 70, 75 }, VolleyFrames(s, 80));   // frames of 0.02 s: one fixed step each
    }

    [Fact]
    public void The_freeze_holds_the_burst_clock()
    {
        var s = Ready(scene.Shooter());
        s.pattern = s.pattern with { Burst = 2, BurstGap = 0.1f, Cooldown = 0.1f };
        // Frozen for the 20 frames from 2 to 21. Without the freeze the volleys would come at 0, 5
        // and 15; the last two move by 20 to 25 and 35.
        var frames = VolleyFrames(s, 40, k => scene.Gm.stopTime = k >= 2 && k < 22);
        Assert.Equal(new[] { 0, 25, 35 }, frames);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 30f)]
    public void A_fixed_rotation_burst_fires_every_volley_along_its_first_aim(bool fixedRotation, float secondHeading)
    {
        var s = Ready(scene.Shooter());
        s.pattern = s.pattern with { Burst = 2, BurstGap = 0.02f, HoldAimInBurst = fixedRotation };
        s.Shot();
        // The turn falls between the two volleys: Shot has already fired the first, and the second
        // follows one frame later.
        s.Transform.Rotation = MathUtil.RotationZ(30f);
        scene.Frame();
        Near(new[] { 0f, secondHeading }, Headings());
    }

    /// <summary>
    /// Ways and rows are spread over the whole gradient, i / (n − 1), so three give 0, 0.5 and 1,
    /// and a single one takes the start. Volleys use v / count, so four stop at 0.75.
    /// </summary>
    public static TheoryData<Shooter.BulletColorType, int, int, int, float[]> ColourCases() => new()
    {
        { Shooter.BulletColorType.NumOfShots, 3, 1, 1, new[] { 0f, 0.5f, 1f } },
        { Shooter.BulletColorType.NumOfShots, 1, 1, 1, new[] { 0f } },
        { Shooter.BulletColorType.Line, 1, 3, 1, new[] { 0f, 0.5f, 1f } },
        { Shooter.BulletColorType.BurstShot, 1, 1, 4, new[] { 0f, 0.25f, 0.5f, 0.75f } },   // never the end colour
    };

    [Theory]
    [MemberData(nameof(ColourCases))]
    public void Bullets_take_their_colour_from_the_gradient_by_the_colour_rule(Shooter.BulletColorType rule, int ways,
        int line, int volleys, float[] blueness)
    {
        var s = scene.Shooter();
        // Red to blue makes the blue channel equal the position on the gradient, so a single
        // number per bullet can be compared.
        s.pattern = s.pattern with
        {
            Colors = Gradient.Of(new Color(1, 0, 0), new Color(0, 0, 1)),
            ColorBy = rule,
            Ways = ways,
            Rows = line,
            Burst = volleys,
        };
        Ready(s);
        s.Shot();
        scene.Frame(volleys + 1);
        var colours = scene.Active().Select(b => b.bulletColor).ToList();
        Near(blueness, colours.Select(c => c.b));
        // What is drawn is each bullet's colour (the white cores of enemy bullets aside).
        var drawn = scene.DrawnBullets().Where(q => q.Color != Color.White).Select(q => q.Color).ToList();
        // Sorted on both sides, so the check does not depend on the order of drawing.
        Assert.Equal(colours.OrderBy(c => c.b), drawn.OrderBy(c => c.b));
    }

    [Fact]
    public void A_volley_writes_the_shot_parameters_into_each_bullet_and_puts_it_on_its_sides_layer()
    {
        var s = Ready(scene.Shooter(targetTag: TagNames.Player));
        s.pattern = s.pattern with
        {
            RotateBullet = true,
            Speed = 3f,
            Curve = 45f,
            Damage = 2f,
            SplashRange = 1.5f,
            Penetration = 2,
            PenetrateWall = true,
            BulletScale = new Vector3(2f, 2f, 1f),
            Lifetime = 4f,
        };
        s.Fire();
        var b = Assert.Single(scene.Active());
        Assert.Equal((true, "Player", 3f, 45f, 2f, 1.5f, 2, true), (b.isRotating, b.TargetTag, b.Speed, b.RotateSpeed, b.Damage,
            b.SplashRange, b.Penetration, b.penetrateWall));
        Assert.Equal(4f, b.PendingLifetime);
        Assert.Equal(new Vector3(2f, 2f, 1f), b.Transform.LocalScale);
        // The layer follows the target: a bullet aimed at the player belongs to the enemy side.
        Assert.Equal(Layers.EnemyBullet, b.Layer);
        Assert.False(b.guided);
    }

    [Fact]
    public void Only_a_guided_shooter_writes_the_guidance_so_a_reused_bullet_keeps_an_earlier_one()
    {
        var guided = Ready(scene.Shooter());
        guided.pattern = guided.pattern with { Guided = true, GuidedRange = 4f, GuidedSpeed = 7f, Lifetime = 0.02f };
        guided.Fire();
        var first = Assert.Single(scene.Active());
        // One frame uses up the 0.02 s lifetime and sends the bullet back to the pool, where the
        // next shot picks it up.
        scene.Frame();
        Assert.True(first.isDestroyed);

        var plain = Ready(scene.Shooter());
        plain.Fire();
        var again = Assert.Single(scene.Active());
        Assert.Same(first, again);
        // The plain pattern sets no guidance, so these values can only come from the first shot.
        Assert.Equal((true, 4f, 7f), (again.guided, again.guidedRange, again.guidedSpeed));
    }

    [Fact]
    public void A_delayed_arming_shot_is_harmless_until_it_has_flown_a_short_way()
    {
        var s = Ready(scene.Shooter());
        s.pattern = s.pattern with
        {
            Harmless = true,
            Speed = 2.66f,   // armed after 1 / (2.66 × 2.66) ≈ 0.141 s
        };
        s.Fire();
        var b = Assert.Single(scene.Active());
        Assert.False(b.IsArmed);
        // Six frames are 0.12 s, short of the 0.141 s; three more make 0.18 s, past it.
        scene.Frame(6);
        Assert.False(b.IsArmed);
        scene.Frame(3);
        Assert.True(b.IsArmed);
    }

    [Fact]
    public void A_free_burst_fires_at_its_point_whatever_the_shooter_is_doing()
    {
        var s = Ready(scene.Shooter(new Vector2(3f, 3f)));
        s.pattern = s.pattern with { Burst = 3, BurstGap = 0.1f };
        s.IsShooting = true;
        s.CantShot = true;
        s.ShotMultithredAt(new Vector2(-1f, 0f));
        s.ShotMultithredAt(new Vector2(1f, 0f));
        // The first volley of each burst comes at once, and the two bursts run side by side
        // without sharing state.
        Assert.Equal(2, scene.InFlight);
        s.Transform.Rotation = MathUtil.RotationZ(90f);   // later volleys take the current aim
        scene.Frame(20);
        Assert.Equal(6, scene.InFlight);
        // The first two bullets head straight up, so y stays 0 only because these bullets do not
        // move. It also shows that the volleys start from the given points and not from the
        // shooter at y = 3.
        Assert.All(scene.Active(), b => Assert.Equal(0f, b.Transform.Position.Y, 4));
        Near(new[] { 0f, 0f, 90f, 90f, 90f, 90f }, Headings());
        Assert.True(s.IsShooting);   // untouched
    }

    [Fact]
    public void Stopping_ends_a_burst_and_frees_the_shooter()
    {
        var s = Ready(scene.Shooter());
        s.pattern = s.pattern with { Burst = 5, BurstGap = 0.1f, Cooldown = 1f };
        s.Shot();
        s.StopShooter();
        Assert.False(s.IsShooting);
        // 0.6 s would be enough for the four volleys left in the burst, so a count of 1 shows they
        // were dropped.
        scene.Frame(30);
        Assert.Equal(1, scene.InFlight);
        // Fires at once although the 1 s cool-down has not passed; stopping drops that wait too.
        s.Shot();
        Assert.Equal(2, scene.InFlight);
    }

    [Fact]
    public void A_timed_stop_refuses_bursts_for_its_scaled_time()
    {
        var s = Ready(scene.Shooter());
        s.StopShooter(0.1f);
        Assert.True(s.CantShot);
        s.Shot();
        Assert.Equal(0, scene.InFlight);
        scene.World.Time.TimeScale = 0f;
        // With time stopped, 20 frames add nothing to the block's clock. The six frames after it
        // give 0.12 s, just past the 0.1 s asked for.
        scene.Frame(20);
        Assert.True(s.CantShot);
        scene.World.Time.TimeScale = 1f;
        scene.Frame(6);
        Assert.False(s.CantShot);
        s.Shot();
        Assert.Equal(1, scene.InFlight);
    }

    [Fact]
    public void Stopping_during_a_timed_stop_lifts_its_block_and_a_new_timed_stop_counts_afresh()
    {
        var s = Ready(scene.Shooter());
        s.StopShooter(5f);
        // The plain stop must also end the 5 s timer; if it kept running, it could interfere with
        // the shorter block started next.
        s.StopShooter();
        Assert.False(s.CantShot);
        s.StopShooter(0.1f);
        Assert.True(s.CantShot);
        s.StopShooter(0.1f);   // restarts the block instead of leaving it on for good
        scene.Frame(6);
        Assert.False(s.CantShot);
    }

    [Fact]
    public void A_reactivated_shooter_is_ready_again_after_a_burst_was_cut_short()
    {
        var s = Ready(scene.Shooter());
        s.pattern = s.pattern with { Burst = 3, BurstGap = 0.5f };
        s.Shot();
        // Switching the object off cuts the burst short after its first volley. IsShooting must be
        // cleared along the way, or Shot would be refused from then on.
        s.GameObject.SetActive(false);
        s.GameObject.SetActive(true);
        Assert.False(s.IsShooting);
        s.Shot();
        // One bullet from each Shot: no frame has run, so no later volley can be among them.
        Assert.Equal(2, scene.InFlight);
    }
}
