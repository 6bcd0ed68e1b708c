namespace Mirrowisp.Platform.RaylibBackend;

/// <summary>The last <see cref="Capacity"/> frames' work times (update and draw, without the wait for the frame rate).</summary>
public sealed class FrameTimeHistory
{
    public const int Capacity = 120;
    private readonly float[] update = new float[Capacity], draw = new float[Capacity];
    private int next;

    public int Count { get; private set; }

    public void Add(float updateMilliseconds, float drawMilliseconds)
    {
        update[next] = updateMilliseconds;
        draw[next] = drawMilliseconds;
        next = (next + 1) % Capacity;
        if (Count < Capacity) Count++;
    }

    public void Clear() { Count = 0; next = 0; }

    /// <summary>The work of the most recent frame (update and draw); 0 before the first.</summary>
    public float LastMilliseconds
    {
        get
        {
            if (Count == 0) return 0f;
            int last = (next + Capacity - 1) % Capacity;
            return update[last] + draw[last];
        }
    }

    /// <summary>The draw part of the most recent frame; 0 before the first.</summary>
    public float LastDrawMilliseconds => Count == 0 ? 0f : draw[(next + Capacity - 1) % Capacity];

    public float AverageMilliseconds => Average(update) + Average(draw);
    public float AverageUpdateMilliseconds => Average(update);
    public float AverageDrawMilliseconds => Average(draw);

    public float WorstMilliseconds
    {
        get
        {
            float worst = 0f;
            for (int i = 0; i < Count; i++) worst = MathF.Max(worst, update[i] + draw[i]);
            return worst;
        }
    }

    private float Average(float[] values)
    {
        if (Count == 0) return 0f;
        float sum = 0f;
        for (int i = 0; i < Count; i++) sum += values[i];
        return sum / Count;
    }

    public override string ToString() =>
        $"frame {AverageMilliseconds:0.00} ms average, {WorstMilliseconds:0.00} ms worst over {Count} frames " +
        $"(update {AverageUpdateMilliseconds:0.00} ms, draw {AverageDrawMilliseconds:0.00} ms)";
}
