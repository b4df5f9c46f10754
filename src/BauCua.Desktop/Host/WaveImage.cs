/*
 * Lays out a 44-byte header and then the samples in one exactly sized array, every number
 * little-endian whatever the machine's byte order.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace BauCua.Desktop;

/// <summary>The bytes of a mono 16-bit PCM WAV file holding some samples, for a decoder that reads files.</summary>
internal static class WaveImage
{
    private const int HeaderBytes = 44;

    public static byte[] Of(short[] samples, int sampleRate)
    {
        var data = samples.Length * 2;
        var bytes = new byte[HeaderBytes + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own tag and this field, 8 bytes: three samples give 6 data
        // bytes, so 42 here in a 50-byte array.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderBytes - 8 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second: one channel of two-byte samples, so 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        var body = span[HeaderBytes..];
        // Memory already has the file's byte order here, so one block copy does.
        if (BitConverter.IsLittleEndian)
        {
            MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(body);
        }
        else
        {
            for (var i = 0; i < samples.Length; i++)
                BinaryPrimitives.WriteInt16LittleEndian(body[(2 * i)..], samples[i]);
        }
        return bytes;
    }
}
