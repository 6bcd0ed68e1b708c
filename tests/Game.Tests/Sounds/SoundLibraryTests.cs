/*
 * Checks the generated effects and music as finished samples: names, loudness, length, the join of
 * each music loop, and that a second build gives the same result. BuiltLibrary makes the clips one
 * time, and xunit hands that same instance to the constructor for each test case, so the tests
 * must only read the arrays. The last test looks at the scores the music is composed from, before
 * they become samples.
 */
using Mirrowisp.Game.Content.Sounds;
using Mirrowisp.Game.Content.Sounds.Music;
using Mirrowisp.Game.Content.Sounds.Music.Tracks;
using Mirrowisp.Platform.Audio;

namespace Mirrowisp.Game.Tests.Sounds;

/// <summary>Builds the whole library once for every test in the class.</summary>
public sealed class BuiltLibrary
{
    public IReadOnlyDictionary<string, AudioClip> Clips { get; } = SoundLibrary.Build();
}

public class SoundLibraryTests : IClassFixture<BuiltLibrary>
{
    /// <summary>A built clip's samples: the library holds every clip in memory.</summary>
    private static float[] SamplesOf(AudioClip clip) => clip.Samples ?? throw new InvalidOperationException($"{clip.Name} is not in memory");

    private readonly IReadOnlyDictionary<string, AudioClip> clips;

    public SoundLibraryTests(BuiltLibrary library) => clips = library.Clips;

    public static TheoryData<string> AllNames => new(SoundNames.Effects.Concat(SoundNames.Music));
    public static TheoryData<string> MusicNames => new(SoundNames.Music);

    /// <summary>
    /// Root mean square over the whole array, both channels together. Each sample is widened to
    /// double before squaring, so the sum over a long clip keeps its precision.
    /// </summary>
    private static double Rms(float[] samples) => Math.Sqrt(samples.Average(s => (double)s * s));

    [Fact]
    public void BuildsExactlyTheNamedClips() =>
        Assert.Equal(SoundNames.Effects.Concat(SoundNames.Music).OrderBy(n => n), clips.Keys.OrderBy(n => n));

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryClipIsAudibleAndWithinFullScale(string name)
    {
        var clip = clips[name];
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.All(SamplesOf(clip), s => Assert.True(float.IsFinite(s) && Math.Abs(s) <= 1f, $"{name} has sample {s}"));
        Assert.True(SamplesOf(clip).Max(Math.Abs) > 0.2f, $"{name} peaks too low");
        Assert.True(Rms(SamplesOf(clip)) > 0.01, $"{name} is nearly silent");
    }

    [Theory]
    [InlineData(SoundNames.Explosion, 0.3, 0.8)]
    [InlineData(SoundNames.Hit, 0.01, 0.08)]
    [InlineData(SoundNames.Shot, 0.03, 0.12)]
    [InlineData(SoundNames.Coin, 0.15, 0.4)]
    [InlineData(SoundNames.PowerUp, 0.4, 0.9)]
    [InlineData(SoundNames.OptionBurst, 0.3, 0.8)]
    [InlineData(SoundNames.PlayerDeath, 0.9, 1.6)]
    [InlineData(SoundNames.UiClick, 0.01, 0.15)]
    [InlineData(SoundNames.UiConfirm, 0.1, 0.6)]
    [InlineData(SoundNames.BossWarning, 1.5, 2.5)]
    public void EffectsLastAsLongAsTheirJob(string name, double shortest, double longest)
    {
        var clip = clips[name];
        Assert.InRange(clip.Length, shortest, longest);
        // One-shots start and end silent so overlapping copies never click.
        Assert.Equal(0f, SamplesOf(clip)[0]);
        Assert.Equal(0f, SamplesOf(clip)[^1]);
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void MusicIsAStereoLoopOfHalfAMinutePeakingAtMinusOneDecibel(string name)
    {
        var clip = clips[name];
        Assert.Equal(2, clip.Channels);
        Assert.InRange(clip.Length, 30f, 60f);
        // A peak of minus one decibel is 10^(-1/20), about 0.891; the range allows a little less
        // but hardly more.
        Assert.InRange(SamplesOf(clip).Max(Math.Abs), 0.88f, 0.893f);
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void MusicLoopJoinsWithoutAJump(string name)
    {
        var clip = clips[name];
        var samples = SamplesOf(clip);
        int frames = clip.FrameCount;
        double rms = Rms(samples);
        // Stereo samples are interleaved: frame f of a channel is at f * 2 + channel. When the
        // loop repeats, the last frame is followed by frame 0, so the difference between those two
        // is the step heard at the join.
        for (int channel = 0; channel < 2; channel++)
        {
            float jump = Math.Abs(samples[channel] - samples[(frames - 1) * 2 + channel]);
            // The neighbourhood of the join: the largest step within 2 ms either side of it.
            float neighbour = 0;
            // 88 frames at 44100 Hz are 2 ms. The loop takes 87 steps on each side: from frame 0
            // forwards, and from the last frame backwards, where f = 1 gives end = frames - 1.
            for (int f = 1; f < 88; f++)
            {
                neighbour = Math.Max(neighbour, Math.Abs(samples[f * 2 + channel] - samples[(f - 1) * 2 + channel]));
                int end = frames - f;
                neighbour = Math.Max(neighbour, Math.Abs(samples[end * 2 + channel] - samples[(end - 1) * 2 + channel]));
            }
            // Two limits: the join must be small against the loudness of the whole track, and no
            // larger than a step the waveform makes nearby anyway. The second catches a click in a
            // quiet passage, which the first would let through in a loud track.
            Assert.True(jump < 0.5 * rms, $"{name} channel {channel} jumps {jump} at the loop (rms {rms})");
            Assert.True(jump <= neighbour, $"{name} channel {channel} jumps {jump}, more than any step near the join ({neighbour})");
        }
    }

    [Fact]
    public void BuildingAgainGivesIdenticalSamples()
    {
        var again = SoundLibrary.Build();
        // The comparison is exact, with no tolerance, so noise or random values in a sound have to
        // come from a fixed seed.
        foreach (var (name, clip) in clips)
            Assert.True(SamplesOf(clip).AsSpan().SequenceEqual(again[name].Samples), $"{name} differs between builds");
    }

    [Fact]
    public void EffectsAndMusicBuildOnTheirOwn()
    {
        var effects = SoundLibrary.BuildEffects();
        Assert.Equal(SoundNames.Effects.OrderBy(n => n), effects.Keys.OrderBy(n => n));
        Assert.Equal(clips[SoundNames.Shot].Samples, effects[SoundNames.Shot].Samples);
        // An unknown name is refused, and so is a music name given to the effect builder.
        Assert.Throws<ArgumentException>(() => SoundLibrary.BuildMusic("Stage9"));
        Assert.Throws<ArgumentException>(() => SoundLibrary.BuildEffect(SoundNames.Title));
    }

    public static TheoryData<string> Compositions => new(SoundNames.Music);

    [Theory]
    [MemberData(nameof(Compositions))]
    public void EveryNoteOfAScoreStartsInsideTheLoop(string name)
    {
        // Maps each music name to its composition by hand: a new track in SoundNames.Music fails
        // here until it gets a line of its own.
        var score = name switch
        {
            SoundNames.Stage0 => PineWind.Compose(),
            SoundNames.Stage1 => AutumnLeaves.Compose(),
            SoundNames.Stage2 => Bellflower.Compose(),
            SoundNames.Boss => BossTheme.Compose(),
            SoundNames.Title => TitleTheme.Compose(),
            _ => throw new ArgumentException($"no composition for {name}"),
        };
        // A part written past the last bar would silently wrap onto the first and clash with it.
        Assert.All(score.Notes, n => Assert.InRange(n.Step, 0, score.TotalSteps - 1e-9));
        // MIDI 24 to 108 runs from C1 to C8, counting C4 as 60.
        Assert.All(score.Notes, n => Assert.InRange(n.Midi, 24, 108));
    }
}
