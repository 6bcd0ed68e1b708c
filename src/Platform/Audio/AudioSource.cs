using Mirrowisp.Platform.Core;

namespace Mirrowisp.Platform.Audio;

/// <summary>Plays a clip (looping or not) and one-shot clips that overlap, at <see cref="Volume"/>.</summary>
public sealed class AudioSource : Component
{
    private IAudioChannel? channel;   // opened on the first play
    private float volume = 1f;

    /// <summary>The clip <see cref="Play"/> plays; none plays nothing.</summary>
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = value < 0f ? 0f : value > 1f ? 1f : value;
            if (channel != null) channel.Volume = volume;
        }
    }

    private IAudioChannel Channel => channel ??= (GameObject.WorldOrNull ?? World.Current).Audio.OpenChannel(Name);

    public bool IsPlaying => channel != null && channel.IsPlaying;
    public float PlaybackPosition => channel?.Position ?? 0f;

    public void Play()
    {
        if (Clip == null) return;
        Channel.Play(Clip, Loop, volume);
    }

    /// <summary>
    /// Gets <paramref name="clip"/> ready to play on this source (see <see cref="IAudioChannel.Prepare"/>): call it while
    /// a scene is built, for each track it may start later. No clip prepares nothing.
    /// </summary>
    public void Prepare(AudioClip? clip)
    {
        if (clip != null) Channel.Prepare(clip);
    }

    public void Pause() => channel?.Pause();
    /// <summary>Goes on from where it was paused.</summary>
    public void UnPause() => channel?.Resume();
    public void Stop() => channel?.Stop();

    /// <summary>Plays <paramref name="clip"/> once at Volume × <paramref name="volumeScale"/>, overlapping the rest; no clip plays nothing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        (GameObject.WorldOrNull ?? World.Current).Audio.PlayOneShot(clip, volume * volumeScale, Name);
    }

    protected internal override void OnDestroy()
    {
        channel?.Close();
        channel = null;
    }
}
