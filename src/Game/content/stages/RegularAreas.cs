/*
 * Describes the regular enemy formations as data and spawns nothing itself. Each sheet begins with
 * a name, and sometimes a speed, and chained calls then add groups of enemies whose kinds come
 * from the Bestiary passed in. StageCatalog.Build asks for the whole list, turns each sheet into a
 * stage template with its StageKit, and keeps the list's order; StageTemplates.ApplyTo then copies
 * those templates into the generator. A formation added to the array therefore reaches the
 * generator with no registration elsewhere. The alias below only shortens the enemy behaviour
 * names used where a formation overrides a kind's Ai.
 */
using AI = Mirrowisp.Game.Enemies.NormalEnemy.AI;

namespace Mirrowisp.Game.Content;

/// <summary>
/// The regular stage areas, one formation sheet each. The view spans x −4.5..4.5 and y −8..8; enemies wait above
/// y 8.5 or beyond x ±5 and come in from there. Headings are degrees counter-clockwise from straight down
/// (90 travels right, −90 left).
/// </summary>
public static class RegularAreas
{
    /// <summary>
    /// Builds a fresh array of sheets on each call from the kinds in k. Where a formation needs a
    /// variant, "with" makes a changed copy, so Ninja with ReturnLeft leaves k.Ninja as it is for
    /// the other sheets. Groups that start beyond the sides need a heading whose sign is opposite
    /// to their x, or they fly away from the view: a crow at x −5.4 with heading 60 moves about
    /// 0.87 right and 0.5 down per unit travelled, and its mirror needs both 5.4 and −60. A larger
    /// y staggers a wave: the second crane line at 12 starts 2.5 units behind the one at 9.5.
    /// </summary>
    public static IReadOnlyList<AreaSheet> All(Bestiary k) => new[]
    {
        // ---- lines and V's ----
        new AreaSheet("Crane line")
            .Row(k.Crane, 5, y: 9.5f, halfWidth: 3.2f),
        new AreaSheet("Crane double line")
            .Row(k.Crane, 4, y: 9.5f, halfWidth: 2.6f)
            .Row(k.Crane, 5, y: 12f, halfWidth: 3.4f),
        new AreaSheet("Crane V")
            .V(k.Crane, 7, x: 0f, y: 9.2f, dx: 0.9f, dy: 0.8f),
        new AreaSheet("Kite pair")
            .At(k.Kite, -2.4f, 9.5f, stopAt: 4.5f)
            .At(k.Kite, 2.4f, 9.5f, stopAt: 4.5f)
            .Row(k.Crane, 3, y: 12.5f, halfWidth: 2f),
        new AreaSheet("Lantern row")
            .Row(k.Lantern, 4, y: 9.5f, halfWidth: 3f, stopAt: 5f),

        // ---- side sweeps ----
        new AreaSheet("Ninja sweep right")
            .Line(k.Ninja, 4, x0: -3.2f, y0: 9.2f, x1: 1.6f, y1: 11.6f, stopAt: 5.2f),
        new AreaSheet("Ninja sweep left")
            .Line(k.Ninja with { Ai = AI.ReturnLeft }, 4, x0: 3.2f, y0: 9.2f, x1: -1.6f, y1: 11.6f, stopAt: 5.2f),
        new AreaSheet("Ninja crossing")
            .Column(k.Ninja, 3, x: -2.6f, y: 9.2f, gap: 1.6f, stopAt: 4.6f)
            .Column(k.Ninja with { Ai = AI.ReturnLeft }, 3, x: 2.6f, y: 10f, gap: 1.6f, stopAt: 5.6f),
        new AreaSheet("Crow flight from the left")
            .Column(k.Crow, 6, x: -5.4f, y: 6.5f, gap: 1.1f, heading: 60f),
        new AreaSheet("Crow flight from the right")
            .Column(k.Crow, 6, x: 5.4f, y: 6.5f, gap: 1.1f, heading: -60f),
        new AreaSheet("Crow crossfire")
            .Column(k.Crow, 4, x: -5.4f, y: 7f, gap: 1.2f, heading: 50f)
            .Column(k.Crow, 4, x: 5.4f, y: 4f, gap: 1.2f, heading: -50f),
        new AreaSheet("Umbrella drift")
            .At(k.Umbrella, -5.3f, 6f, heading: 70f)
            .At(k.Umbrella, 5.3f, 3.5f, heading: -70f)
            .At(k.Umbrella, -5.3f, 1f, heading: 70f),

        // ---- turrets ----
        new AreaSheet("Lantern garden", speed: 1.1f)
            .At(k.StoneLantern, -2.8f, 9f).At(k.StoneLantern, 2.8f, 9f)
            .At(k.StoneLantern, 0f, 12f)
            .At(k.StoneLantern, -2.8f, 15f).At(k.StoneLantern, 2.8f, 15f),
        new AreaSheet("Shrine path", speed: 1.2f)
            .Column(k.StoneLantern, 3, x: -3.4f, y: 9f, gap: 3.2f)
            .Column(k.StoneLantern, 3, x: 3.4f, y: 10.6f, gap: 3.2f)
            .Row(k.Crane, 3, y: 13f, halfWidth: 1.8f),
        new AreaSheet("Blade tops", speed: 0.8f)
            .At(k.BladeTop, -5.3f, 5.5f, heading: 80f)
            .At(k.BladeTop, 5.3f, 2.5f, heading: -80f)
            .At(k.BladeTop, 0f, 9.5f),

        // ---- homing swarms ----
        new AreaSheet("Fan drone dive")
            .Row(k.FanDrone, 5, y: 9.5f, halfWidth: 3.4f)
            .Row(k.FanDrone, 4, y: 13f, halfWidth: 2.6f),
        new AreaSheet("Fan drone pincer")
            .Column(k.FanDrone, 4, x: -3.8f, y: 9.5f, gap: 1.6f)
            .Column(k.FanDrone, 4, x: 3.8f, y: 10.3f, gap: 1.6f),
        new AreaSheet("Mask spirits")
            .Circle(k.MaskSpirit, 6, x: 0f, y: 11f, radius: 2f),
        new AreaSheet("Wisp stream")
            .Column(k.Wisp, 10, x: -2.4f, y: 9f, gap: 0.8f, heading: -10f)
            .Column(k.Wisp, 10, x: 2.4f, y: 12f, gap: 0.8f, heading: 10f),

        // ---- heavy hitters ----
        new AreaSheet("Oni masks")
            .At(k.Oni, 0f, 9.5f, stopAt: 5f)
            .At(k.Crane, -3f, 10.5f).At(k.Crane, 3f, 10.5f),
        new AreaSheet("Kabuto guard")
            .At(k.Kabuto, -1.8f, 9.5f, stopAt: 4.8f)
            .At(k.Kabuto, 1.8f, 11.5f, stopAt: 4.8f),
        new AreaSheet("War kite")
            .At(k.WarKite, 0f, 10f, stopAt: 4.6f)
            .Row(k.Wisp, 6, y: 13f, halfWidth: 3f),

        // ---- mixed waves ----
        new AreaSheet("Cranes and lanterns")
            .Row(k.Crane, 5, y: 9.5f, halfWidth: 3.2f)
            .At(k.Lantern, -2f, 12.5f, stopAt: 5f).At(k.Lantern, 2f, 12.5f, stopAt: 5f),
        new AreaSheet("Kites and drones")
            .At(k.Kite, 0f, 9.5f, stopAt: 4.8f)
            .Row(k.FanDrone, 4, y: 12.5f, halfWidth: 3f),
        new AreaSheet("Ninja ambush")
            .Row(k.Ninja with { Ai = AI.ReturnDown, SpeedWaiting = 0.2f }, 5, y: 9.5f, halfWidth: 3.4f, stopAt: 4.5f)
            .Row(k.Crow, 3, y: 13f, halfWidth: 2f),
        new AreaSheet("Lantern spiral")
            .At(k.Lantern with { WaitTime = 6f, SpeedWaiting = 0.1f }, 0f, 9.5f, stopAt: 4.5f)
            .Circle(k.Wisp, 8, x: 0f, y: 12f, radius: 1.8f),
        new AreaSheet("Umbrellas and cranes")
            .At(k.Umbrella, -5.3f, 5f, heading: 75f)
            .At(k.Umbrella, 5.3f, 5f, heading: -75f)
            .V(k.Crane, 5, x: 0f, y: 10f),
        new AreaSheet("Mask spirits and tops")
            .At(k.BladeTop, 0f, 9.5f)
            .Circle(k.MaskSpirit, 4, x: 0f, y: 12.5f, radius: 1.5f),
        new AreaSheet("Oni and kabuto")
            .At(k.Oni, -2.2f, 9.5f, stopAt: 5f)
            .At(k.Kabuto, 2.2f, 10.5f, stopAt: 5f),
        new AreaSheet("Cranes in echelon")
            .Line(k.Crane, 6, x0: -3.4f, y0: 9.2f, x1: 3.4f, y1: 13.2f)
            .Line(k.Crane, 6, x0: 3.4f, y0: 15f, x1: -3.4f, y1: 19f),
    };
}
