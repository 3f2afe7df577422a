/*
 * Builds the whole WAV image in one array: a fixed 44-byte little-endian header written field by
 * field at absolute offsets, then the clip's float samples converted to 16-bit integers.
 */
using System.Buffers.Binary;

namespace Elemancer.Engine.Audio;

/// <summary>A clip as a WAV file: 16-bit mono PCM at the clip's sample rate.</summary>
public static class WavFile
{
    const int HeaderBytes = 44;

    /// <summary>The bytes of the WAV file of <paramref name="clip"/>.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Sizes the buffer from Samples while the loop below runs over Data, so Data must hold no
        // more than Samples values or the write throws.
        int dataBytes = clip.Samples * 2;
        var file = new byte[HeaderBytes + dataBytes];
        Span<byte> f = file;
        "RIFF"u8.CopyTo(f);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(f[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(f[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(f[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(f[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(f[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(f[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(f[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(f[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(f[34..], 16);
        "data"u8.CopyTo(f[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(f[40..], dataBytes);
        ReadOnlySpan<float> samples = clip.Data;
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping precedes the narrowing cast, so 1.5 becomes 49150 and then 32767 instead of
            // wrapping negative.
            BinaryPrimitives.WriteInt16LittleEndian(f[(HeaderBytes + (2 * i))..], (short)Math.Clamp((int)(samples[i] * 32767f), short.MinValue, short.MaxValue));
        }

        return file;
    }
}
