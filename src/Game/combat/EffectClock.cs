using System.Runtime.CompilerServices;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Combat;

/// <summary>
/// Counts the lifetime of every effect shown in a world at once. All effects live for the same time and count the
/// same unfrozen scaled seconds, so the clock adds each frame's time to one running sum, an effect notes the sum it
/// started at, and the ones due are always at the front of a queue in the order they were shown: a frame costs the
/// effects that end in it, not every effect on screen. It runs with the frame's systems, just before the tasks.
/// </summary>
internal sealed class EffectClock : IFrameSystem
{
    private static readonly ConditionalWeakTable<World, EffectClock> clocks = new();

    private readonly World world;
    private GameManager? gameManager;   // none in a world without a game controller: nothing freezes
    private long gameManagerSoughtAt = -1;
    private double counted;           // unfrozen scaled seconds counted since the world began
    private long lastRun = -1;        // the frame the clock last ran in
    private bool lastFrozen;

    private struct Entry
    {
        public Effect Effect;
        public int Showing;           // the effect's showing the entry is for; a later one makes it stale
    }

    private Entry[] queue = new Entry[256];
    private int head, count;
    private readonly List<Effect> starting = new(32);   // shown this frame before the clock ran: they start after it

    private EffectClock(World world) { this.world = world; }

    public static EffectClock Of(World world) => clocks.GetValue(world, w =>
    {
        var clock = new EffectClock(w);
        w.AddSystem(clock);
        return clock;
    });

    /// <summary>True while the playfield is frozen (a hit on the character): effects stand still.</summary>
    public bool Frozen
    {
        get
        {
            if (gameManager == null || !gameManager.Exists)
            {
                long frame = world.Time.FrameCount;
                if (gameManagerSoughtAt == frame) return false;
                gameManagerSoughtAt = frame;   // looked for at most once a frame while there is none
                gameManager = GameManager.FindGameManager();
                if (gameManager == null) return false;
            }
            return gameManager.stopTime;
        }
    }

    /// <summary>Seconds <paramref name="e"/> has counted in its current showing.</summary>
    public double AgeOf(Effect e) => e.clockStartPending ? 0.0 : counted - e.clockStart;

    /// <summary>Starts counting <paramref name="e"/> from the next frame on.</summary>
    public void Show(Effect e)
    {
        if (lastRun == world.Time.FrameCount) e.clockStart = counted;
        else
        {
            // The clock has not run in this frame (yet): the effect starts from the sum after this frame's time.
            e.clockStartPending = true;
            e.shownInFrame = world.Time.FrameCount;
            starting.Add(e);
        }
        if (count == queue.Length) Grow();
        queue[(head + count) % queue.Length] = new Entry { Effect = e, Showing = e.showing };
        count++;
    }

    private void Grow()
    {
        var larger = new Entry[queue.Length * 2];
        for (int k = 0; k < count; k++) larger[k] = queue[(head + k) % queue.Length];
        queue = larger;
        head = 0;
    }

    public void FrameStep(float scaledDeltaTime)
    {
        long frame = world.Time.FrameCount;
        lastRun = frame;
        bool frozen = count > 0 && Frozen;
        double before = counted;
        if (!frozen) counted += scaledDeltaTime;
        foreach (var e in starting)
        {
            // Shown in an earlier frame that the clock did not run in (it was made after that frame's systems).
            e.clockStart = e.shownInFrame < frame ? before : counted;
            e.clockStartPending = false;
        }
        starting.Clear();
        if (frozen != lastFrozen)
        {
            lastFrozen = frozen;
            for (int k = 0; k < count; k++)
            {
                ref var entry = ref queue[(head + k) % queue.Length];
                if (entry.Effect.showing == entry.Showing) entry.Effect.SetAnimationSpeed(frozen ? 0f : 1f);
            }
        }
        // The front entries are the oldest showings; stale ones (effects put away early) just leave.
        while (count > 0)
        {
            var entry = queue[head];
            bool current = entry.Effect.showing == entry.Showing;
            if (current && (entry.Effect.clockStartPending || !Durations.Reached(counted - entry.Effect.clockStart, Effect.Lifetime))) break;
            queue[head] = default;
            head = (head + 1) % queue.Length;
            count--;
            if (current) entry.Effect.Finish();
        }
    }
}
