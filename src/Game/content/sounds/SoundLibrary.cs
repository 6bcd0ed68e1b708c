using Mirrowisp.Game.Content.Sounds.Effects;
using Mirrowisp.Game.Content.Sounds.Music;
using Mirrowisp.Game.Content.Sounds.Music.Tracks;
using Mirrowisp.Platform.Audio;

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
    };

    static readonly Dictionary<string, Func<Score>> Compositions = new()
    {
        [SoundNames.Stage0] = PineWind.Compose,
        [SoundNames.Stage1] = AutumnLeaves.Compose,
        [SoundNames.Stage2] = Bellflower.Compose,
        [SoundNames.Title] = TitleTheme.Compose,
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
    public static IReadOnlyDictionary<string, AudioClip> BuildEffects() =>
        BuildAll(SoundNames.Effects.ToArray(), BuildEffect);

    public static AudioClip BuildEffect(string name) =>
        EffectBuilders.TryGetValue(name, out var build) ? build() : throw new ArgumentException($"no sound effect '{name}'", nameof(name));

    /// <summary>Renders one looping music track; safe to call from any thread.</summary>
    public static AudioClip BuildMusic(string name) =>
        Compositions.TryGetValue(name, out var compose)
            ? TrackRenderer.Render(compose())
            : throw new ArgumentException($"no music track '{name}'", nameof(name));

    static IReadOnlyDictionary<string, AudioClip> BuildAll(string[] names, Func<string, AudioClip> build)
    {
        var clips = new AudioClip[names.Length];
        Parallel.For(0, names.Length, i => clips[i] = build(names[i]));
        var library = new Dictionary<string, AudioClip>(names.Length);
        for (int i = 0; i < names.Length; i++) library.Add(names[i], clips[i]);
        return library;
    }
}
