using System.Numerics;

namespace Mirrowisp.Benchmarks;

/// <summary>
/// The yardstick for a frame of combat: the same number of bullets as plain arrays and nothing else, moved, turned and
/// aged in fixed steps, tested against a uniform grid of the fifty enemy circles, the character's circle and the view
/// bounds, and fired again at once when they end. No engine, no handles, no effects, no sound: what a frame of
/// bullets costs at the least, so the game's frame can be read as a ratio to it.
/// </summary>
public sealed class BareBulletLoop
{
    private const float Step = 0.02f, CellSize = 1f;
    private const float EnemyRadius = 0.35f, PlayerRadius = 0.15f, BulletRadius = 0.08f;
    private const int GridWidth = 12, GridHeight = 20;
    private const float GridLeft = -6f, GridBottom = -10f;

    private readonly float[] x, y, dirX, dirY, speed, turn, life, damage;
    private readonly int[] penetration;
    private readonly bool[] atPlayer;
    private readonly Vector2[] enemies;
    private readonly float[] enemyHp;
    private readonly int[] cellStart = new int[GridWidth * GridHeight + 1];
    private readonly int[] cellItems;
    private readonly Vector2 player;
    private readonly float halfWidth, halfHeight;
    private uint seed = 12345;
    private float accumulator;

    public int Count { get; }
    public long Hits { get; private set; }

    public BareBulletLoop(int count, Vector2[] enemyPositions, Vector2 playerPosition, Vector2 viewSize)
    {
        Count = count;
        x = new float[count]; y = new float[count]; dirX = new float[count]; dirY = new float[count];
        speed = new float[count]; turn = new float[count]; life = new float[count]; damage = new float[count];
        penetration = new int[count];
        atPlayer = new bool[count];
        enemies = enemyPositions;
        enemyHp = new float[enemies.Length];
        player = playerPosition;
        halfWidth = viewSize.X * 0.5f;
        halfHeight = viewSize.Y * 0.5f;

        // The enemies stand still here, so their grid is built once; each may cover several cells.
        var cells = new List<int>[GridWidth * GridHeight];
        for (int c = 0; c < cells.Length; c++) cells[c] = new List<int>(4);
        for (int e = 0; e < enemies.Length; e++)
            for (int cy = CellY(enemies[e].Y - EnemyRadius); cy <= CellY(enemies[e].Y + EnemyRadius); cy++)
                for (int cx = CellX(enemies[e].X - EnemyRadius); cx <= CellX(enemies[e].X + EnemyRadius); cx++)
                    cells[cy * GridWidth + cx].Add(e);
        int total = 0;
        for (int c = 0; c < cells.Length; c++) { cellStart[c] = total; total += cells[c].Count; }
        cellStart[^1] = total;
        cellItems = new int[total];
        for (int c = 0, k = 0; c < cells.Length; c++) foreach (int e in cells[c]) cellItems[k++] = e;

        for (int i = 0; i < count; i++) Launch(i, Random01() * 2.5f);
    }

    private static int CellX(float v) => Math.Clamp((int)MathF.Floor((v - GridLeft) / CellSize), 0, GridWidth - 1);
    private static int CellY(float v) => Math.Clamp((int)MathF.Floor((v - GridBottom) / CellSize), 0, GridHeight - 1);

    private float Random01()
    {
        seed = seed * 1664525u + 1013904223u;
        return (seed >> 8) * (1f / 16777216f);
    }

    /// <summary>Fires bullet <paramref name="i"/> again: one in eight up from the character, the rest out of an enemy's ring.</summary>
    private void Launch(int i, float age = 0f)
    {
        float angle = Random01() * MathF.Tau;
        if (i % 8 == 0)
        {
            atPlayer[i] = false;
            x[i] = player.X; y[i] = player.Y;
            angle = MathF.PI / 2f + (Random01() - 0.5f) * 0.5f;
            speed[i] = 14f; life[i] = 2f - age; turn[i] = 0f; penetration[i] = 0; damage[i] = 1f;
        }
        else
        {
            atPlayer[i] = true;
            var e = enemies[i % enemies.Length];
            x[i] = e.X; y[i] = e.Y;
            speed[i] = 2.5f; life[i] = 10f - age; turn[i] = i % 5 == 0 ? 20f * MathF.PI / 180f : 0f; penetration[i] = 0; damage[i] = 0f;
        }
        var (s, c) = MathF.SinCos(angle);
        dirX[i] = c; dirY[i] = s;
    }

    /// <summary>One frame of <paramref name="seconds"/>: as many fixed steps as the engine's clock would run.</summary>
    public void Frame(float seconds)
    {
        accumulator += seconds;
        while (accumulator >= Step - 1e-6f)
        {
            accumulator -= Step;
            FixedStep();
        }
    }

    private void FixedStep()
    {
        float left = -halfWidth, right = halfWidth, bottom = -halfHeight, top = halfHeight;
        float reach = EnemyRadius + BulletRadius, reach2 = reach * reach;
        float playerReach = PlayerRadius + BulletRadius, playerReach2 = playerReach * playerReach;
        for (int i = 0; i < Count; i++)
        {
            if (turn[i] != 0f)
            {
                var (s, c) = MathF.SinCos(turn[i] * Step);
                float dx = dirX[i] * c - dirY[i] * s, dy = dirX[i] * s + dirY[i] * c;
                dirX[i] = dx; dirY[i] = dy;
            }
            float px = x[i] + dirX[i] * speed[i] * Step, py = y[i] + dirY[i] * speed[i] * Step;
            x[i] = px; y[i] = py;
            life[i] -= Step;
            if (life[i] <= 0f || px < left || px > right || py < bottom || py > top) { Launch(i); continue; }

            if (atPlayer[i])
            {
                float ddx = px - player.X, ddy = py - player.Y;
                if (ddx * ddx + ddy * ddy < playerReach2) { Hits++; Launch(i); }
                continue;
            }
            int cell = CellY(py) * GridWidth + CellX(px);
            for (int k = cellStart[cell], end = cellStart[cell + 1]; k < end; k++)
            {
                int e = cellItems[k];
                float ddx = px - enemies[e].X, ddy = py - enemies[e].Y;
                if (ddx * ddx + ddy * ddy >= reach2) continue;
                enemyHp[e] -= damage[i];
                Hits++;
                if (penetration[i]-- == 0) { Launch(i); break; }
            }
        }
    }
}
