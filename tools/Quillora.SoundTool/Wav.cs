/*
 * Lays out the whole file in one array, header fields at fixed offsets and then the samples, so
 * the caller gets bytes ready to save.
 */
using System.Buffers.Binary;

namespace Quillora.SoundTool;

/// <summary>Writes 16-bit mono PCM as a canonical 44-byte-header RIFF/WAVE file.</summary>
public static class Wav
{
    public const int HeaderSize = 44;

    public static byte[] Write(short[] samples, int sampleRate)
    {
        const int channels = 1, bits = 16, blockAlign = channels * bits / 8;
        int dataSize = samples.Length * blockAlign;
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // Counts the bytes after this field, the header's other 36 plus the data: 3528 samples
        // (0.08 s at 44100 Hz) give 36 + 7056 = 7092 in a 7100-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        // Length of the format block's body, the fields at offsets 20 to 35.
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], bits);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + 2 * i)..], samples[i]);
        return bytes;
    }
}
