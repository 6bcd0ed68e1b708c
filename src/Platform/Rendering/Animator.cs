using System.Numerics;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Platform.Rendering;

/// <summary>A flip-book animation with optional scale and alpha curves over its normalised time 0..1.</summary>
public sealed class AnimationClip
{
    public Sprite[] Frames { get; init; } = Array.Empty<Sprite>();
    public float FrameRate { get; init; } = 12f;
    public bool Loop { get; init; }
    /// <summary>Length in seconds; defaults to frames / frame rate.</summary>
    public float Length { get; init; }
    /// <summary>Scale over normalised time; null leaves the scale alone.</summary>
    public Func<float, float>? Scale { get; init; }
    /// <summary>Alpha over normalised time; null leaves the tint alone.</summary>
    public Func<float, float>? Alpha { get; init; }

    public float Duration => Length > 0 ? Length : (Frames.Length == 0 ? 1f : Frames.Length / FrameRate);
}

/// <summary>Plays an <see cref="AnimationClip"/> on the sprite renderer of its object, in scaled time times <see cref="Speed"/>.</summary>
public sealed class Animator : Component
{
    private SpriteRenderer? target;   // the object's renderer; without one the clip only runs its clock
    private Vector3 baseScale = Vector3.One;
    private Color baseColor = Color.White;

    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    public float PlaybackTime { get; private set; }
    public bool IsPlaying
    {
        get => isPlaying;
        private set
        {
            isPlaying = value;
            SetUpdateIdle(!value);   // a clip that is not playing needs no per-frame step
        }
    }

    private bool isPlaying;

    public Animator() { updateIdle = true; }

    protected internal override void Awake()
    {
        target = GetComponent<SpriteRenderer>();
        baseScale = Transform.LocalScale;
        if (target != null) baseColor = target.Color;
    }

    /// <summary>Starts the clip from its beginning.</summary>
    public void Play()
    {
        PlaybackTime = 0f;
        IsPlaying = Clip != null;
        Apply();
    }

    protected internal override void Update()
    {
        if (!IsPlaying || Clip == null) return;
        PlaybackTime += Time.DeltaTime * Speed;
        float d = Clip.Duration;
        if (PlaybackTime >= d)
        {
            if (Clip.Loop) PlaybackTime %= d;
            else { PlaybackTime = d; IsPlaying = false; }
        }
        else if (PlaybackTime < 0f)
        {
            // Played backwards (a negative speed): a loop wraps to its end, a one-shot clip stops at its start.
            if (Clip.Loop) { PlaybackTime %= d; if (PlaybackTime < 0f) PlaybackTime += d; }
            else { PlaybackTime = 0f; IsPlaying = false; }
        }
        Apply();
    }

    private void Apply()
    {
        if (Clip == null || target == null) return;
        float d = Clip.Duration;
        float n = d <= 0 ? 1f : PlaybackTime / d;
        if (Clip.Frames.Length > 0)
        {
            int f = Math.Clamp((int)(n * Clip.Frames.Length), 0, Clip.Frames.Length - 1);
            target.Sprite = Clip.Frames[f];
        }
        if (Clip.Scale != null) Transform.LocalScale = baseScale * Clip.Scale(n);
        if (Clip.Alpha != null) target.Color = baseColor.WithAlpha(baseColor.a * Clip.Alpha(n));
    }
}
