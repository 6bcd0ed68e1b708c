using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Replays;

/// <summary>
/// A 16-bit digest of what a run is at a moment (score, coins, level, the random state, the character's place, live
/// bullets, the freeze and the time scale): two plays of one replay that agree on it frame by frame agree on the run,
/// and the first frame where they do not is where they parted.
/// </summary>
public static class RunStateHash
{
    public static ushort Of(World world, GameManager gm)
    {
        ulong h = 14695981039346656037UL;
        var (s0, s1) = world.Random.State;
        h = Mix(h, s0);
        h = Mix(h, s1);
        if (gm.scoreManager != null) h = Mix(h, (ulong)(uint)gm.scoreManager.Score | ((ulong)(uint)gm.scoreManager.Coin << 32));
        if (gm.stageGenerator != null) h = Mix(h, (ulong)(uint)gm.stageGenerator.level | ((ulong)(uint)gm.stageGenerator.rank << 32));
        var player = gm.player;
        if (player != null && player.Exists)
        {
            var p = player.Transform.Position;
            h = Mix(h, (ulong)(uint)BitConverter.SingleToInt32Bits(p.X) | ((ulong)(uint)BitConverter.SingleToInt32Bits(p.Y) << 32));
        }
        if (gm.objectPool != null) h = Mix(h, (ulong)gm.objectPool.activeBulletsList.Count);
        h = Mix(h, (ulong)(uint)BitConverter.SingleToInt32Bits(world.Time.TimeScale) | (gm.stopTime ? 1UL << 32 : 0) | ((ulong)gm.state << 33));
        return (ushort)(h ^ (h >> 16) ^ (h >> 32) ^ (h >> 48));
    }

    private static ulong Mix(ulong h, ulong v)
    {
        h ^= v;
        h *= 0x100000001B3UL;
        return h ^ (h >> 29);
    }
}
