/*
 * Checks the units that accompany the character, which either trail along its recorded path or
 * hold a fixed offset beside it. Each test spawns a character in a PlayerScene, moves it by
 * setting its position and runs one frame per move, since the trail is recorded from the
 * difference between frames. The first tests look at the trail's points and length, the next at
 * where units end up on straight, curved and off-screen paths, and the last at aiming and firing.
 */
using System.Numerics;
using Mirrowisp.Game.Player;

namespace Mirrowisp.Game.Tests.Player;

public sealed class OptionTests : IDisposable
{
    private readonly PlayerScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The frame after spawning lets the units settle before a test moves the character. The number
    /// of units comes from the character's optionLevel, and the first one is returned.
    /// </summary>
    private (PlayerController player, Option option) Spawn(Option.OptionType kind = Option.OptionType.ShotWithPlayer, int units = 1)
    {
        var p = scene.Spawn(PlayerScene.Character(pc => pc.optionLevel = units, kind), at: new Vector2(0f, -4f));
        scene.Frame();
        return (p, p.options[0]);
    }

    /// <summary>
    /// One call is one step: a long move in a single call is not the same as several short ones,
    /// because tiny steps are dropped one by one.
    /// </summary>
    private void MoveBy(PlayerController p, Vector2 d)
    {
        p.Transform.Position += new Vector3(d, 0f);
        scene.Frame();
    }

    [Theory]
    [InlineData(1f, 10)]        // evenly spaced, about 0.1 apart, ending at the character
    [InlineData(0.05f, 1)]
    [InlineData(0.005f, 0)]     // too small a step to be recorded or counted
    public void One_step_of_the_character_adds_about_one_trail_point_per_tenth_of_a_unit(float move, int points)
    {
        var (p, option) = Spawn();
        MoveBy(p, new Vector2(move, 0f));
        Assert.Equal(points, option.TrailPointCount);
        Assert.Equal(points == 0 ? 0f : move, option.GetPDDistance(), 4);
        if (points > 0) Assert.Equal(PlayerScene.Pos(p), option.GetPositionData()[^1]);
        // The length runs from the first recorded point, not from where the step began. Ten points
        // have nine gaps, so a move of 1 gives 1 - 0.1 = 0.9.
        if (points > 1) Assert.Equal(move - move / points, option.GetTrailLength(), 3);
    }

    [Fact]
    public void A_character_creeping_below_a_hundredth_per_step_leaves_no_trail()
    {
        var (p, option) = Spawn();
        var start = PlayerScene.Pos(option);
        // The moves add up to 0.9 units, yet none is recorded. Each step is judged alone and small
        // ones are not saved up.
        for (int i = 0; i < 100; i++) MoveBy(p, new Vector2(0.009f, 0f));
        Assert.Equal(0, option.TrailPointCount);
        Assert.Equal(start, PlayerScene.Pos(option));
    }

    [Fact]
    public void The_trail_length_is_the_path_through_its_points()
    {
        var (_, option) = Spawn();
        // The path is two legs of 1 unit each, so 2 in all. The 0.5 is handed back as given and
        // not worked out from the points.
        option.SetPositions(new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f) }, 0.5f);
        Assert.Equal(2f, option.GetTrailLength(), 5);
        Assert.Equal(0.5f, option.GetPDDistance());
        option.SetPositions(new[] { new Vector2(3f, 3f) }, 0f);
        // A single point has no legs, so the length is 0.
        Assert.Equal(0f, option.GetTrailLength());
    }

    [Fact]
    public void Trailing_units_follow_two_and_four_units_of_path_behind()
    {
        var (p, _) = Spawn(units: 2);
        // Six units of path are needed so that the second unit, four behind, has left its starting
        // place and follows the trail.
        for (int i = 0; i < 60; i++) MoveBy(p, new Vector2(0f, 0.1f));         // 6 units straight up
        var head = PlayerScene.Pos(p);
        Assert.Equal(2f, Vector2.Distance(head, PlayerScene.Pos(p.options[0])), 1);
        Assert.Equal(4f, Vector2.Distance(head, PlayerScene.Pos(p.options[1])), 1);
        Assert.Equal(head.X, PlayerScene.Pos(p.options[1]).X, 3);

        var held = PlayerScene.Pos(p.options[0]);
        // Time alone must not draw the units closer; they advance only when the trail grows.
        scene.Frame(20);                                                       // the character stands still
        Assert.Equal(held, PlayerScene.Pos(p.options[0]));
    }

    [Fact]
    public void A_trailing_unit_follows_a_circle_along_the_circle()
    {
        var (p, option) = Spawn();
        var centre = new Vector2(0f, 0f);
        const float radius = 3f;
        p.Transform.Position = new Vector3(centre.X + radius, centre.Y, 0f);
        scene.Frame();
        // The jump to the edge of the circle is a straight line across it. Resetting afterwards
        // keeps that line out of the path the unit follows.
        option.ResetPosition();
        for (int i = 1; i <= 90; i++)                                          // three quarters of a turn, 0.16 a step
        {
            float a = i * MathF.PI * 1.5f / 90f;
            p.Transform.Position = new Vector3(centre.X + radius * MathF.Cos(a), centre.Y + radius * MathF.Sin(a), 0f);
            scene.Frame();
            // A step is about 0.157 units, so 20 steps make 3.1. By then the unit, two units
            // behind, is surely on the arc and not still near its start.
            if (i > 20) Assert.Equal(radius, Vector2.Distance(centre, PlayerScene.Pos(option)), 1);
        }
    }

    [Fact]
    public void A_parallel_unit_keeps_its_offset_to_the_right_even_outside_the_view()
    {
        var (p, option) = Spawn(Option.OptionType.MoveInParallel);
        MoveBy(p, new Vector2(1.5f, 2f));
        scene.Frame();
        Assert.Equal(PlayerScene.Pos(p) + new Vector2(2f, 0f), PlayerScene.Pos(option));
        // The unit belongs at 4 + 2 = 6, beyond the edge at 4.5. Parallel units are not held
        // inside the view as trailing ones are.
        p.Transform.Position = new Vector3(4f, 0f, 0f);
        scene.Frame(2);
        Assert.Equal(6f, PlayerScene.Pos(option).X, 3);                        // the view ends at 4.5
    }

    [Fact]
    public void A_trailing_unit_below_the_view_is_lifted_and_kept_inside_in_the_same_step()
    {
        var (p, option) = Spawn();
        // The character lands at -10.2 and the unit trails 2 behind, at -8.2. Lifting it by 0.4
        // gives -7.8, inside the range checked below.
        p.Transform.Position = new Vector3(0f, -4f - 6.2f, 0f);               // a jump far below: the unit's next point is about −8.2
        scene.Frame();
        var at = PlayerScene.Pos(option);
        Assert.InRange(at.Y, -8f, -7.7f);                                      // lifted by 0.4 from below −8, not just pinned to the edge
        // The range above includes -8 itself, which is where plain clamping would put the unit, so
        // that value is ruled out separately.
        Assert.NotEqual(-8f, at.Y);
    }

    [Fact]
    public void Units_aim_at_enemies_and_fire_with_the_character()
    {
        var p = scene.Spawn(PlayerScene.Character(pc =>
        {
            pc.optionLevel = 1;
            // Replaces the unit template with one that carries a gun. Its targetTag is not set
            // here, so the "Enemy" found below must come from the game's own set-up of the unit.
            pc.optionTemplate = new Mirrowisp.Platform.Core.Template<Option>("armed", root =>
            {
                var o = root.AddComponent<Option>();
                var s = root.CreateChild("gun").AddComponent<Mirrowisp.Game.Combat.Shooter>();
                s.pattern = s.pattern with { Burst = 0, Cooldown = 1f };
                o.shooters = new[] { s };
                return o;
            });
        }));
        scene.Frame();
        var gun = p.options[0].shooters[0];
        Assert.Equal("Enemy", gun.targetTag);
        // Pressed only after the target check, so the gun's shooting is tied to the character's
        // fire button.
        scene.Input.PrimaryButton = true;
        scene.Frame();
        Assert.True(gun.IsShooting);
    }
}
