using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.Mathematics;
using Mirrowisp.Platform.Physics;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Player;

/// <summary>
/// Plays the character with the keyboard: every frame it tries the eight directions and standing still, plays
/// each a short while ahead against every bullet and enemy near the character (moving on their present
/// velocities), and takes the move with the most room. Among moves with room to spare it prefers standing under
/// an enemy, near the bottom, and fetching item boxes. Fire is held all the time.
/// </summary>
public sealed class AutoPilot
{
    private const float KeyboardSpeed = 12f;
    private const int LookAheadFrames = 36;
    /// <summary>Each direction is tried as a short step and as a long dash.</summary>
    private static readonly int[] HoldFrames = { 5, 14 };
    /// <summary>Room, in units beyond touching, that counts as safe.</summary>
    private const float SafeRoom = 0.35f;
    private const float ThreatRange = 7f;
    private static readonly Vector2 BoundsLowerLeft = new(0.01f, 0.13f), BoundsUpperRight = new(0.99f, 0.99f);

    private struct Threat
    {
        public Vector2 Position, Velocity;
        public float Radius, TurnRate;
    }

    private static readonly Vector2[] Directions =
    {
        Vector2.Zero, new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        Vector2.Normalize(new Vector2(1, 1)), Vector2.Normalize(new Vector2(-1, 1)),
        Vector2.Normalize(new Vector2(1, -1)), Vector2.Normalize(new Vector2(-1, -1)),
    };

    private readonly World world;
    private readonly GameManager gm;
    private readonly List<Threat> threats = new(1024);
    private readonly List<NormalEnemy> enemies = new(64);
    private readonly List<ItemBox> boxes = new(16);
    private int frame;
    private int lateFrames;

    /// <summary>
    /// Frames between decisions and frames before a decision takes effect: 1 and 0 play with inhuman precision;
    /// 4 and 6 (a fifteenth of a second, a tenth of a second late) are closer to a good player.
    /// </summary>
    public int DecisionInterval { get; init; } = 1;
    public int ReactionFrames { get; init; }

    private readonly Queue<Vector2> pending = new();
    private Vector2 decided;

    public AutoPilot(World world, GameManager gm) { this.world = world; this.gm = gm; }

    public void Steer()
    {
        frame++;
        if (frame % Math.Max(1, DecisionInterval) == 0 || frame == 1) decided = Decide();
        pending.Enqueue(decided);
        var input = world.Input;
        // The fire key the player bound (the bindings are the whole program's); Space unless rebound.
        input.SetKey(PlayerKeys.Bindings[Persistence.GameAction.Fire], gm.player != null && gm.player.GameObject.ActiveInHierarchy && !gm.player.IsDying);
        Press(input, pending.Count > ReactionFrames ? pending.Dequeue() : Vector2.Zero);
    }

    private Vector2 Decide()
    {
        var player = gm.player;
        if (player == null || !player.GameObject.ActiveInHierarchy || player.IsDying) return Vector2.Zero;

        var camera = Camera.Main;
        if (camera == null) return Vector2.Zero;   // no view to keep inside: stand still
        var p = player.Transform.Position.XY();
        float playerRadius = Radius(player.GetCollider(), 0.12f);
        var min = camera.ViewportToWorldPoint(new Vector3(BoundsLowerLeft, 0f)).XY();
        var max = camera.ViewportToWorldPoint(new Vector3(BoundsUpperRight, 0f)).XY();
        float dt = world.Time.TimeScale * (1f / 60f);
        if (dt <= 0f) return Vector2.Zero;

        // Moves already decided still play out first: plan from where they will leave the character.
        int late = 0;
        foreach (var queued in pending)
        {
            p = Clamp(p + queued * KeyboardSpeed * dt, min, max);
            late++;
        }
        lateFrames = late;

        GatherThreats(p);
        if (frame % 15 == 1) GatherTargets();
        var goal = Goal(p, camera);

        int best = 0;
        float bestRoom = float.NegativeInfinity, bestCost = float.PositiveInfinity;
        for (int c = 0; c < Directions.Length * HoldFrames.Length; c++)
        {
            int i = c % Directions.Length, hold = HoldFrames[c / Directions.Length];
            if (i == 0 && hold != HoldFrames[0]) continue;
            var d = Directions[i];
            float room = Room(p, d, hold, dt, playerRadius, min, max);
            var end = Clamp(p + d * KeyboardSpeed * dt * hold, min, max);
            float cost = Vector2.Distance(end, goal);
            bool safe = room >= SafeRoom, bestSafe = bestRoom >= SafeRoom;
            bool better = safe && bestSafe ? cost < bestCost - 1e-4f : room > bestRoom;
            if (better) { best = i; bestRoom = room; bestCost = cost; }
        }
        // Close to the goal with room to spare: hold still rather than jitter around it.
        if (bestRoom >= SafeRoom && Vector2.Distance(p, goal) < 0.25f && Room(p, Vector2.Zero, 0, dt, playerRadius, min, max) >= SafeRoom) best = 0;
        return Directions[best];
    }

    private static void Press(InputState input, Vector2 d)
    {
        input.SetKey(Key.Right, d.X > 0.1f);
        input.SetKey(Key.Left, d.X < -0.1f);
        input.SetKey(Key.Up, d.Y > 0.1f);
        input.SetKey(Key.Down, d.Y < -0.1f);
    }

    private static Vector2 Clamp(Vector2 v, Vector2 min, Vector2 max) =>
        new(MathUtil.Clamp(v.X, min.X, max.X), MathUtil.Clamp(v.Y, min.Y, max.Y));

    /// <summary>The smallest room between the character and any threat over the look-ahead, later frames discounted.</summary>
    private float Room(Vector2 p, Vector2 d, int hold, float dt, float playerRadius, Vector2 min, Vector2 max)
    {
        float worst = float.PositiveInfinity;
        for (int k = 1; k <= LookAheadFrames; k++)
        {
            float t = (k + lateFrames) * dt;
            var q = Clamp(p + d * KeyboardSpeed * dt * Math.Min(k, hold), min, max);
            // Pressed against an edge there is one way fewer to slip out: count it as less room.
            float edge = MathF.Min(MathF.Min(q.X - min.X, max.X - q.X), q.Y - min.Y);
            float discount = 0.01f * k - MathF.Max(0f, 1.2f - edge) * 0.3f;
            for (int i = 0; i < threats.Count; i++)
            {
                var th = threats[i];
                var v = th.Velocity;
                if (th.TurnRate != 0f)
                {
                    float a = th.TurnRate * t * 0.5f * MathUtil.Deg2Rad;   // mean heading over the interval
                    float c = MathF.Cos(a), s = MathF.Sin(a);
                    v = new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
                }
                var b = th.Position + v * t;
                float room = Vector2.Distance(q, b) - th.Radius - playerRadius + discount;
                if (room < worst) worst = room;
            }
        }
        return worst;
    }

    private void GatherThreats(Vector2 p)
    {
        threats.Clear();
        var pool = gm.objectPool;
        if (pool != null)
        {
            var list = pool.activeBulletsList;
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b.TargetTag != TagNames.Player || !b.Enabled) continue;
                var at = b.Transform.Position.XY();
                if (Vector2.DistanceSquared(at, p) > ThreatRange * ThreatRange) continue;
                var v = b.Velocity;
                if (v == Vector2.Zero) v = b.Transform.Up.XY() * b.Speed;
                threats.Add(new Threat { Position = at, Velocity = v, Radius = b.HitRadius, TurnRate = b.RotateSpeed });
            }
        }
        CollectEnemies();
        foreach (var e in enemies)
        {
            if (e.behaviour.DontTouch) continue;
            var at = e.Transform.Position.XY();
            if (Vector2.DistanceSquared(at, p) > ThreatRange * ThreatRange) continue;
            threats.Add(new Threat { Position = at, Velocity = e.GetRigidbody2D().Velocity, Radius = Radius(e.GetComponent<Collider2D>(), 0.5f) + 0.1f });
        }
    }

    private void CollectEnemies()
    {
        enemies.Clear();
        var camera = Camera.Main;
        if (camera != null) camera.GameObject.CollectInChildren(enemies);
        var area = gm.Require(gm.stageGenerator).CurrentStage;
        if (area != null && area.Exists) area.GameObject.CollectInChildren(enemies);
    }

    private void GatherTargets()
    {
        boxes.Clear();
        foreach (var go in world.Objects)
        {
            if (!go.ActiveInHierarchy) continue;
            var box = go.GetComponent<ItemBox>();
            if (box != null) boxes.Add(box);
        }
    }

    /// <summary>Where the character would like to be: under an enemy to shoot it, or at a falling item box.</summary>
    private Vector2 Goal(Vector2 p, Camera camera)
    {
        var view = camera.WorldViewRect();
        float floor = view.Y + view.Height * 0.24f;   // room to step down stays below
        // An item box in the lower half of the view is worth a detour.
        ItemBox? nearestBox = null;
        float boxDistance = float.MaxValue;
        foreach (var b in boxes)
        {
            if (b == null || !b.Exists) continue;
            var at = b.Transform.Position.XY();
            if (at.Y > view.Y + view.Height * 0.55f || at.Y < view.Y) continue;
            float d = Vector2.Distance(at, p);
            if (d < boxDistance) { boxDistance = d; nearestBox = b; }
        }
        if (nearestBox != null) return nearestBox.Transform.Position.XY();

        // Otherwise line up under the lowest enemy in view, keeping distance below it.
        NormalEnemy? target = null;
        float lowest = float.MaxValue;
        foreach (var e in enemies)
        {
            var at = e.Transform.Position.XY();
            if (!view.Contains(at)) continue;
            if (at.Y < lowest) { lowest = at.Y; target = e; }
        }
        float y = floor;
        if (target == null) return new Vector2(0f, y);
        var tp = target.Transform.Position.XY();
        float x = tp.X;
        if (tp.Y - y < 3f) y = MathF.Max(view.Y + 1.2f, tp.Y - 3f);
        return new Vector2(x, y);
    }

    private static float Radius(Collider2D? c, float fallback) => c switch
    {
        CircleCollider2D circle => circle.WorldRadius,
        BoxCollider2D box => 0.5f * MathF.Max(box.Size.X * MathF.Abs(box.Transform.LossyScale.X), box.Size.Y * MathF.Abs(box.Transform.LossyScale.Y)),
        _ => fallback,
    };
}
