using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Content.Art;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Content;

/// <summary>A part mounted on a boss: its own enemy kind (with its own guns) at the art's offset; a decoration has no kind.</summary>
public sealed record BossPartSheet(BossPart Art, EnemyKind? Kind, bool Decoration = false);

/// <summary>
/// A boss written as a sheet: the body kind, its parts (registered as child aircraft, so they fall with the body),
/// the body's phases of guns per band, and the rage phases that replace them once every part is destroyed.
/// </summary>
public sealed record BossSheet
{
    /// <summary>The boss's name in the game's files and tools ("Boss: " + Name is its area).</summary>
    public required string Name { get; init; }
    /// <summary>What the warning banner calls it, in Japanese and in English.</summary>
    public string JapaneseTitle { get; init; } = string.Empty;
    public string EnglishTitle { get; init; } = string.Empty;
    public required EnemyKind Body { get; init; }
    public IReadOnlyList<BossPartSheet> Parts { get; init; } = Array.Empty<BossPartSheet>();
    public IReadOnlyList<Func<int, Gun[]>> Phases { get; init; } = Array.Empty<Func<int, Gun[]>>();
    public IReadOnlyList<Func<int, Gun[]>> RagePhases { get; init; } = Array.Empty<Func<int, Gun[]>>();
    public float PhaseLength { get; init; } = 6f;
    /// <summary>Where the boss enters and where it stops.</summary>
    public float StartY { get; init; } = 12f;
    public float StopY { get; init; } = 4.6f;
    /// <summary>Seconds after the boss stops before its parts open fire: the body's first phase comes alone.</summary>
    public float PartsDelay { get; init; } = 2.5f;

    public float ArrivalTime => Body.TimeToReach(StartY, RestY);

    /// <summary>
    /// Where the boss stops: <see cref="StopY"/>, or lower if that would put the top of its sprites (body, parts and
    /// decorations) under the HUD's top bar or the health bar.
    /// </summary>
    public float RestY => MathF.Min(StopY, MainHud.PlayfieldTop - TopReach - ArrivalSlack);

    // The last frame of the entrance may carry the boss a little past its stop.
    private const float ArrivalSlack = 0.08f;

    /// <summary>How far the boss's sprites reach above its centre, in world units.</summary>
    public float TopReach
    {
        get
        {
            float reach = Body.Art.WorldHeight * 0.5f * Body.Size;
            foreach (var p in Parts) reach = MathF.Max(reach, p.Art.OffsetY + p.Art.Sprite.WorldHeight * 0.5f);
            return reach;
        }
    }

    /// <summary>A boss area: the boss alone, entering from the top.</summary>
    public Template<Stage> Area(StageKit kit)
    {
        var sheet = this;
        return new Template<Stage>("Boss: " + Name, root =>
        {
            var (stage, parent) = AreaSheet.AddArea(root, 0f);   // the boss holds its place
            var boss = root.AddComponent<BossArea>();
            boss.bossName = sheet.JapaneseTitle;
            boss.bossName_english = sheet.EnglishTitle;
            sheet.Place(parent, kit, 0f);
            return stage;
        });
    }

    public NormalEnemy Place(GameObject parent, StageKit kit, float x)
    {
        float arrival = ArrivalTime;
        var body = (Body with { MoveTime = arrival, Loadouts = _ => Loadout.None }).Place(parent, kit, x, StartY);
        var bodyGo = body.GameObject;
        var bodyAircraft = bodyGo.RequireComponent<Aircraft>();

        // Parts: the body is turned half a circle, so an offset drawn for the upright body goes in negated.
        var partAircraft = new List<Aircraft>();
        foreach (var p in Parts)
        {
            if (p.Decoration)
            {
                var deco = bodyGo.CreateChild(p.Art.Name, -p.Art.OffsetX, -p.Art.OffsetY);
                var sr = deco.AddComponent<SpriteRenderer>();
                sr.Sprite = p.Art.Sprite;
                sr.FlipX = sr.FlipY = true;
                sr.SortingOrder = 19;
                continue;
            }
            var partKind = p.Kind ?? throw new InvalidOperationException($"boss {Name}: part {p.Art.Name} has no enemy kind and is not a decoration");
            var kind = partKind with
            {
                Name = p.Art.Name, Art = p.Art.Sprite, FollowArea = true, StayUntilKilled = true, Ai = NormalEnemy.AI.Static,
                MoveTime = arrival + PartsDelay, WaitTime = 9999f,
            };
            var part = kind.Place(bodyGo, kit, -p.Art.OffsetX, -p.Art.OffsetY, heading: -180f);
            part.RequireComponent<SpriteRenderer>().SortingOrder = 21;
            var a = part.RequireComponent<Aircraft>();
            bodyAircraft.childAircrafts.Add(a);
            partAircraft.Add(a);
        }

        // Phases: one child object each; a band's behaviour shooters are every phase's guns of that band.
        var phases = BuildPhases(bodyGo, "Phase", Phases);
        var rages = BuildPhases(bodyGo, "Rage", RagePhases);
        body.SetShooterBands(band =>
        {
            var fire = new List<Shooter>();
            foreach (var ph in phases) fire.AddRange(ph.byBand[band]);
            foreach (var ph in rages) fire.AddRange(ph.byBand[band]);
            return new NormalEnemy.Shooters { shooters = fire.ToArray() };
        });

        var director = bodyGo.AddComponent<BossPhases>();
        director.phases = phases.Select(p => p.go).ToArray();
        director.ragePhases = rages.Select(p => p.go).ToArray();
        director.parts = partAircraft.ToArray();
        director.phaseLength = PhaseLength;
        director.startDelay = arrival;
        return body;
    }

    private static List<(GameObject go, Shooter[][] byBand)> BuildPhases(GameObject body, string label, IReadOnlyList<Func<int, Gun[]>> sheets)
    {
        var result = new List<(GameObject, Shooter[][])>();
        for (int i = 0; i < sheets.Count; i++)
        {
            var go = body.CreateChild($"{label} {i}");
            var rack = new GunRack(go);
            var byBand = new Shooter[EnemyKind.Bands][];
            for (int band = 0; band < EnemyKind.Bands; band++) byBand[band] = rack.Mount(sheets[i](band));
            result.Add((go, byBand));
        }
        return result;
    }
}
