/*
 * Turns a clip's float samples into a 16-bit PCM WAV file, built whole in one byte array (a
 * 44-byte header, then the samples in the clip's own order) and written in a single call.
 */
using System.Buffers.Binary;
using Mirrowisp.Platform.Audio;

namespace Mirrowisp.Tools.SoundPreview;

/// <summary>Writes a clip as a 16-bit PCM WAV file.</summary>
public static class WavWriter
{
    /// <summary>Every sample of the clip, from memory or (for a streamed clip) read from its source.</summary>
    public static float[] AllSamples(AudioClip clip)
    {
        // No copy is made here, so callers must treat the result as read-only.
        if (clip.Samples is { } inMemory) return inMemory;
        var all = new float[clip.SampleCount];
        clip.ReadSamples(0, all);
        return all;
    }

    public static void Write(string path, AudioClip clip)
    {
        var samples = AllSamples(clip);
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes, the tag and this field: 44 + dataBytes - 8.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping keeps the scaled value within a short: 1.5 becomes 1 and is stored as
            // 32767, where unclamped it would reach about 49150; -1 is stored as -32767.
            float s = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], (short)MathF.Round(s * 32767f));
        }
        File.WriteAllBytes(path, bytes);
    }
}
