using Mirrowisp.Game.Content.Sounds.Effects;
using Mirrowisp.Game.Content.Sounds.Music;
using Mirrowisp.Game.Content.Sounds.Music.Tracks;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Content;

namespace Mirrowisp.Game.Content.Sounds;

/// <summary>
/// Synthesises all of the game's audio. Every call produces sample-for-sample identical clips.
/// Effects are short mono clips at 44.1 kHz whose peaks already reflect their intended balance (frequent
/// sounds such as <see cref="SoundNames.Shot"/> and <see cref="SoundNames.Hit"/> are quieter), so they can
/// all be played at the same volume. Music is stereo, loops seamlessly and peaks at -1 dBFS.
/// </summary>
public static class SoundLibrary
{
    static readonly Dictionary<string, Func<AudioClip>> EffectBuilders = new()
    {
        [SoundNames.Explosion] = SoundEffects.Explosion,
        [SoundNames.Hit] = SoundEffects.Hit,
        [SoundNames.Shot] = SoundEffects.Shot,
        [SoundNames.Coin] = SoundEffects.Coin,
        [SoundNames.PowerUp] = SoundEffects.PowerUp,
        [SoundNames.OptionBurst] = SoundEffects.OptionBurst,
        [SoundNames.PlayerDeath] = SoundEffects.PlayerDeath,
        [SoundNames.UiClick] = SoundEffects.UiClick,
        [SoundNames.UiConfirm] = SoundEffects.UiConfirm,
        [SoundNames.BossWarning] = SoundEffects.BossWarning,
    };

    static readonly Dictionary<string, Func<Score>> Compositions = new()
    {
        [SoundNames.Stage0] = PineWind.Compose,
        [SoundNames.Stage1] = AutumnLeaves.Compose,
        [SoundNames.Stage2] = Bellflower.Compose,
        [SoundNames.Title] = TitleTheme.Compose,
        [SoundNames.Boss] = BossTheme.Compose,
    };

    /// <summary>Builds every effect and every music track, in parallel.</summary>
    public static IReadOnlyDictionary<string, AudioClip> Build()
    {
        // The long music renders start first; the effects fill in around them.
        var clips = BuildAll(SoundNames.Music.Concat(SoundNames.Effects).ToArray(),
            name => EffectBuilders.ContainsKey(name) ? BuildEffect(name) : BuildMusic(name));
        return SoundNames.Effects.Concat(SoundNames.Music).ToDictionary(name => name, name => clips[name]);
    }

    /// <summary>Builds only the sound effects (fast; music can then be built on demand, e.g. on a background thread).</summary>
    public static IReadOnlyDictionary<string, AudioClip> BuildEffects() => BuildEffects(null);

    /// <summary>The sound effects, read from <paramref name="cache"/> where they are kept and synthesised (and kept) where not.</summary>
    public static IReadOnlyDictionary<string, AudioClip> BuildEffects(ContentCache? cache) =>
        BuildAll(SoundNames.Effects.ToArray(), name => Cached(cache, "sound." + name, name, () => BuildEffect(name)));

    public static AudioClip BuildEffect(string name) =>
        EffectBuilders.TryGetValue(name, out var build) ? build() : throw new ArgumentException($"no sound effect '{name}'", nameof(name));

    /// <summary>Renders one looping music track; safe to call from any thread.</summary>
    public static AudioClip BuildMusic(string name) =>
        Compositions.TryGetValue(name, out var compose)
            ? TrackRenderer.Render(compose())
            : throw new ArgumentException($"no music track '{name}'", nameof(name));

    /// <summary>
    /// A music track, rendered (and kept) where <paramref name="cache"/> does not hold it yet. Kept tracks stream
    /// from the cache file instead of taking memory; a freshly rendered one moves to streaming once it is written.
    /// </summary>
    public static AudioClip BuildMusic(string name, ContentCache? cache)
    {
        if (cache == null) return BuildMusic(name);
        string entry = "music." + name;
        if (cache.TryLoad(entry, r => OpenStreamed(r, name), out var streamed)) return streamed.Clip;
        var clip = BuildMusic(name);
        cache.StoreInBackground(entry, w => WriteClip(w, clip), written =>
        {
            if (written && cache.TryLoad(entry, r => OpenStreamed(r, name), out var reopened))
                clip.StreamFrom(reopened.Source);
        });
        return clip;
    }

    static AudioClip Cached(ContentCache? cache, string entry, string name, Func<AudioClip> build)
    {
        if (cache == null) return build();
        if (cache.TryLoad(entry, r => ReadClip(r, name), out var kept)) return kept;
        var clip = build();
        cache.StoreInBackground(entry, w => WriteClip(w, clip));
        return clip;
    }

    // Entry layout: name, channels, sample rate, sample count, the samples as floats.
    static void WriteClip(CacheWriter w, AudioClip clip)
    {
        w.String(clip.Name);
        w.Int32(clip.Channels);
        w.Int32(clip.SampleRate);
        // Only a clip just built is kept, and it streams from the cache only once it has been written.
        var samples = clip.Samples ?? throw new InvalidOperationException($"clip '{clip.Name}' streams already; there is nothing in memory to keep");
        w.Int32(samples.Length);
        w.Floats(samples);
    }

    static AudioClip ReadClip(CacheReader r, string name)
    {
        var (channels, rate, count) = ReadClipFormat(r, name);
        return new AudioClip(name, r.Floats(count), channels, rate);
    }

    static (AudioClip Clip, CachedSamples Source) OpenStreamed(CacheReader r, string name)
    {
        var (channels, rate, count) = ReadClipFormat(r, name);
        var source = new CachedSamples(name, r.Region((long)count * sizeof(float)), count);
        return (new AudioClip(name, source, channels, rate), source);
    }

    static (int Channels, int Rate, int Count) ReadClipFormat(CacheReader r, string name)
    {
        string stored = r.String();
        if (stored != name) throw new InvalidDataException($"holds '{stored}', not '{name}'");
        int channels = r.Int32(2), rate = r.Int32(384_000), count = r.Int32(int.MaxValue);
        if (channels == 0 || rate == 0 || count % channels != 0) throw new InvalidDataException("bad clip format");
        return (channels, rate, count);
    }

    /// <summary>A clip's samples read from its cache file as they are played.</summary>
    sealed class CachedSamples(string name, CachedRegion region, int count) : IAudioSamples
    {
        private bool failed;
        public int SampleCount => count;

        public void Read(int first, Span<float> into)
        {
            if (!failed)
            {
                try { region.ReadFloats(first, into); return; }
                catch (IOException e)
                {
                    // The file changed under us (the checksum held when it was opened): silence, not a crash.
                    failed = true;
                    Mirrowisp.Platform.Core.Log.Warning($"music '{name}' can no longer be read from the content cache ({e.Message}); it falls silent");
                }
            }
            into.Clear();
        }
    }

    static Dictionary<string, AudioClip> BuildAll(string[] names, Func<string, AudioClip> build)
    {
        var clips = new AudioClip[names.Length];
        Parallel.For(0, names.Length, i => clips[i] = build(names[i]));
        var library = new Dictionary<string, AudioClip>(names.Length);
        for (int i = 0; i < names.Length; i++) library.Add(names[i], clips[i]);
        return library;
    }
}
