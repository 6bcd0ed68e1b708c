using System.Collections;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Mathematics;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.UI;

/// <summary>
/// A full-screen cover drawn over everything else: <see cref="Cover"/> 0 is clear, 1 hides the screen behind
/// <see cref="Color"/>. Fades run in real time, so they finish while the game is paused, and each call cancels the
/// fade still running. On an inactive object a fade cannot run; it jumps to its end and runs its action at once.
/// </summary>
public sealed class Fade : Component
{
    private float cover;
    private TaskHandle running;
    private int generation;

    public Color Color { get; set; } = Color.Black;

    public float Cover
    {
        get => cover;
        set => cover = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>While covered at all, presses do not reach the widgets below.</summary>
    public bool BlocksPointer { get; set; }

    public bool IsFading => running.IsRunning;

    /// <summary>Covers the screen from clear over <paramref name="time"/> seconds, then runs <paramref name="action"/>.</summary>
    public void FadeIn(float time, Action action) => Begin(0f, 1f, time, action);

    /// <summary>
    /// Uncovers the screen from <paramref name="startCover"/> at the rate of a full fade over <paramref name="time"/>
    /// seconds (so a small start clears sooner), then runs <paramref name="action"/>.
    /// </summary>
    public void FadeOut(float time, Action? action = null, float startCover = 1f) => Begin(startCover, 0f, time, action);

    /// <summary>Stops the running fade where it is, without its action.</summary>
    public void Cancel()
    {
        generation++;
        running.Stop();
        running = default;
    }

    private void Begin(float from, float to, float time, Action? action)
    {
        Cancel();
        int mine = generation;
        Cover = from;
        if (!IsActiveAndEnabled || GameObject.IsDetached)
        {
            Cover = to;
            action?.Invoke();
            return;
        }
        var handle = StartCoroutine(Run(mine, to, time, action));
        // The routine may have finished (and its action started another fade) before StartCoroutine returned.
        if (generation == mine) running = handle;
    }

    private IEnumerator Run(int mine, float to, float time, Action? action)
    {
        float from = cover, distance = MathF.Abs(to - from), direction = to > from ? 1f : -1f;
        // Elapsed time rather than summed steps, so a 0.2 s fade at 60 fps ends on its 12th frame.
        float elapsed = 0f;
        while (time > 0f && elapsed / time < distance - 1e-4f)
        {
            yield return null;
            elapsed += GameObject.World.Time.UnscaledDeltaTime;
            Cover = from + direction * MathF.Min(distance, elapsed / time);
        }
        Cover = to;
        if (generation != mine) yield break;
        running = default;
        action?.Invoke();
    }

    protected internal override void Awake() => UISystem.Of(GameObject.World).Register(this);
    protected internal override void OnDestroy() => UISystem.Of(GameObject.World).Unregister(this);
}
