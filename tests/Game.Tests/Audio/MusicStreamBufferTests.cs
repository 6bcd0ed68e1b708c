using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.RaylibBackend;

namespace Mirrowisp.Game.Tests.Audio;

/// <summary>
/// The buffers a music voice queues: from the track's kept opening where it covers them (so a start reads nothing
/// from the file), from the file after it, the same samples either way, across the opening's end, a loop's wrap and
/// a track's end.
/// </summary>
public class MusicStreamBufferTests
{
    private const int Buffer = RaylibAudioDevice.StreamFrames;

    /// <summary>A streamed track whose samples are a ramp, counting the samples read from it.</summary>
    private sealed class CountingSource(int samples) : IAudioSamples
    {
        public int Reads;
        public int SampleCount => samples;
        public void Read(int first, Span<float> into)
        {
            Reads += into.Length;
            for (int i = 0; i < into.Length; i++) into[i] = ((first + i) % 2001 - 1000) / 1000f;
        }
    }

    [Theory]
    [InlineData(2, 5 * Buffer + 123, true, 8)]                              // a long looping track, past its wrap
    [InlineData(2, 5 * Buffer + 123, false, 8)]                             // the same once: silence after its end
    [InlineData(1, 3 * Buffer / 2, true, 5)]                                // shorter than the opening, mono, looping
    [InlineData(2, RaylibAudioDevice.OpeningFrames, true, 4)]               // exactly the opening
    [InlineData(2, 100, false, 2)]                                          // a blip
    public void Buffers_from_the_kept_opening_equal_those_read_from_the_file(int channels, int frames, bool loop, int buffers)
    {
        var plain = new CountingSource(frames * channels);
        var kept = new CountingSource(frames * channels);
        var plainClip = new AudioClip("track", plain, channels, 44100);
        var keptClip = new AudioClip("track", kept, channels, 44100);
        // The opening as the device keeps it: the first frames, read once.
        var opening = new short[Math.Min(frames, RaylibAudioDevice.OpeningFrames) * channels];
        RaylibAudioDevice.ToPcm16(keptClip, 0, opening, new float[opening.Length]);
        kept.Reads = 0;

        var floats = new float[Buffer * channels];
        int plainCursor = 0, keptCursor = 0;
        for (int b = 0; b < buffers; b++)
        {
            var expected = new short[Buffer * channels];
            var actual = new short[Buffer * channels];
            RaylibAudioDevice.FillBuffer(plainClip, ReadOnlySpan<short>.Empty, ref plainCursor, loop, expected, Buffer, floats);
            RaylibAudioDevice.FillBuffer(keptClip, opening, ref keptCursor, loop, actual, Buffer, floats);
            Assert.Equal(expected, actual);
            Assert.Equal(plainCursor, keptCursor);
            // The two buffers a start queues come from the opening alone.
            if (b == 1) Assert.Equal(0, kept.Reads);
        }
        Assert.True(plain.Reads > kept.Reads || frames <= RaylibAudioDevice.OpeningFrames, "the opening saved no reading");
    }
}
