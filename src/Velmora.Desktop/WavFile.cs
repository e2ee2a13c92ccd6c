/*
 * Encode allocates one unmanaged block, writes the RIFF header at fixed offsets, then converts the
 * float samples to little-endian PCM behind it and returns the raw pointer with its length.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Velmora.Engine.Audio;

namespace Velmora.Desktop;

/// <summary>Writes a clip as a 16-bit mono WAV file in native memory, for raylib's streams that decode from memory.</summary>
internal static unsafe class WavFile
{
    private const int HeaderLength = 44;

    /// <summary>The caller owns the memory and frees it with <see cref="NativeMemory.Free"/>.</summary>
    public static byte* Encode(AudioClip clip, out int length)
    {
        int dataLength = clip.SampleCount * sizeof(short);
        length = HeaderLength + dataLength;
        // Alloc does not zero the block, so the header and sample writes must fill it between
        // them.
        byte* data = (byte*)NativeMemory.Alloc((nuint)length);
        var file = new Span<byte>(data, length);
        "RIFF"u8.CopyTo(file);
        // The RIFF size leaves out the first 8 bytes, the tag and this field itself.
        BinaryPrimitives.WriteInt32LittleEndian(file[4..], length - 8);
        "WAVE"u8.CopyTo(file[8..]);
        "fmt "u8.CopyTo(file[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(file[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(file[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(file[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(file[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(file[28..], clip.SampleRate * sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(file[32..], sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(file[34..], 16);
        "data"u8.CopyTo(file[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(file[40..], dataLength);
        Span<byte> pcm = file[HeaderLength..];
        ReadOnlySpan<float> samples = clip.Samples;
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping comes first because a sample beyond full scale would not fit a short; -1
            // becomes -32767, 1 becomes 32767 and 0.5 rounds to 16384.
            BinaryPrimitives.WriteInt16LittleEndian(pcm[(i * 2)..], (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
        }
        return data;
    }
}
