/*
 * Builds WAV bytes in memory for the audio and bundle tests. Fmt and Chunk each return one
 * finished chunk, and Riff joins such chunks in the order given behind the 12-byte file header.
 * Pcm16 and Tone go through these same steps, while a test that needs a damaged or unusual file
 * calls the pieces itself and reorders, omits or falsifies them. Nothing checks that the result
 * makes sense.
 */
using System.Buffers.Binary;
using System.Text;

namespace Lantern.Tests.Audio;

/// <summary>Builds WAV files chunk by chunk, well-formed or damaged on purpose.</summary>
public static class TestWav
{
    /// <summary>A 16-bit PCM file of <paramref name="samples"/> (interleaved when stereo).</summary>
    public static byte[] Pcm16(short[] samples, int rate = 22050, int channels = 1) =>
        Riff(Fmt(1, channels, rate, 16), Chunk("data", Samples16(samples)));

    /// <summary>A mono file of <paramref name="seconds"/> of a quiet tone.</summary>
    public static byte[] Tone(double seconds, int rate = 22050) =>
        Pcm16(Enumerable.Range(0, (int)(seconds * rate)).Select(i => (short)(8000 * Math.Sin(i * 0.1))).ToArray(), rate);

    /// <summary>
    /// Lays out the body of a format chunk at fixed little-endian offsets. A 16-bit stereo file at
    /// 44100 Hz gets 4 bytes per frame and 176400 bytes per second.
    /// </summary>
    public static byte[] Fmt(ushort tag, int channels, int rate, int bits, ushort? subFormat = null)
    {
        // The plain form is 16 bytes. A sub-format needs the 40-byte extensible form, whose
        // unwritten bytes stay zero.
        var body = new byte[subFormat is null ? 16 : 40];
        var blockAlign = channels * bits / 8;
        BinaryPrimitives.WriteUInt16LittleEndian(body, tag);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(4), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(8), (uint)(rate * blockAlign));
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(12), (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(14), (ushort)bits);
        if (subFormat is { } sub)
        {
            // Counts the bytes that follow this field: 40 - 18 = 22.
            BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(18), (ushort)bits);
            BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(24), sub);
        }
        return Chunk("fmt ", body);
    }

    public static byte[] Samples16(short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), samples[i]);
        return bytes;
    }

    /// <summary>A chunk: id, length, body and the pad byte an odd length needs.</summary>
    public static byte[] Chunk(string id, byte[] body, uint? claimedLength = null)
    {
        // Odd bodies grow by one zero byte, so a 3-byte body makes a 12-byte chunk whose length
        // field still says 3.
        var chunk = new byte[8 + body.Length + (body.Length & 1)];
        Encoding.ASCII.GetBytes(id).CopyTo(chunk, 0);
        // A claimed length changes this field alone; the body is written whole, which is how a
        // test makes a chunk that promises more than it holds.
        BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(4), claimedLength ?? (uint)body.Length);
        body.CopyTo(chunk, 8);
        return chunk;
    }

    public static byte[] Riff(params byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        var file = new byte[12 + body.Length];
        "RIFF"u8.CopyTo(file);
        // The size counts the WAVE tag and the chunks, but not the 8 bytes before it.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), (uint)(4 + body.Length));
        "WAVE"u8.CopyTo(file.AsSpan(8));
        body.CopyTo(file, 12);
        return file;
    }
}
