/*
 * Turns the bytes of a WAV file into an AudioClip in one forward walk over its chunks. Read checks
 * the file header and steps from chunk to chunk; ReadFormat validates the format chunk into a
 * Format, which Decode then needs to turn the sample bytes into 16-bit values. The format must
 * therefore come before the samples, and the walk ends at the first "data" chunk, leaving whatever
 * follows unread. Content that is refused surfaces as an InvalidDataException built by Bad, and no
 * state is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Lantern.Assets;

/// <summary>
/// Reads RIFF WAVE files: the "fmt " chunk (PCM, or the extensible header naming PCM) and the "data"
/// chunk; other chunks are skipped. 8-bit samples are widened to 16 bits. A chunk that claims more
/// bytes than the file holds is a cut-short file and is refused, as is any format but integer PCM.
/// </summary>
internal static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Read(string name, byte[] wav)
    {
        ArgumentNullException.ThrowIfNull(wav);
        // The length test must come first, since the slices would throw on a shorter array. The
        // size field in bytes 4 to 7 is not compared with the real length.
        if (wav.Length < 12 || !wav.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !wav.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw Bad(name, $"the {wav.Length} bytes are not a WAV file (no RIFF/WAVE header)");
        Format? format = null;
        // A chunk header takes 8 bytes, so a shorter tail ends the loop without an error.
        for (var at = 12; at + 8 <= wav.Length;)
        {
            var id = Encoding.ASCII.GetString(wav, at, 4);
            var length = BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(at + 4));
            var body = at + 8;
            // Compared while still unsigned: a claimed 0xFFFFFFFF is refused here, whereas the int
            // cast below would make it -1.
            if (length > (uint)(wav.Length - body))
                throw Bad(name, $"the file is cut short: chunk '{id}' at byte {at} claims {length} bytes, {wav.Length - body} follow it");
            var data = wav.AsSpan(body, (int)length);
            if (id == "fmt ")
                format = ReadFormat(name, data);
            else if (id == "data")
            {
                if (format is not { } f)
                    throw Bad(name, "the 'data' chunk comes before any 'fmt ' chunk");
                return new AudioClip(name, Decode(name, data, f), f.SampleRate, f.Channels);
            }
            // Chunks are padded to an even length.
            at = body + (int)length + (int)(length & 1);
        }
        throw Bad(name, format is null ? "the file has no 'fmt ' chunk" : "the file has no 'data' chunk");
    }

    private static Format ReadFormat(string name, ReadOnlySpan<byte> fmt)
    {
        if (fmt.Length < 16)
            throw Bad(name, $"the 'fmt ' chunk has {fmt.Length} bytes, fewer than 16");
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        // The extensible header keeps the real tag at offset 24, hence at least 26 bytes. A
        // shorter one keeps 0xFFFE and is refused below.
        if (tag == FormatExtensible && fmt.Length >= 26)
            tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (tag != FormatPcm)
            throw Bad(name, $"its sample format {tag} ({FormatName(tag)}) is not read; save it as 16-bit PCM");
        if (bits is not (8 or 16))
            throw Bad(name, $"it has {bits}-bit samples; 8 or 16 bits are read");
        if (channels is not (1 or 2))
            throw Bad(name, $"it has {channels} channels; 1 or 2 are read");
        if (rate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate)
            throw Bad(name, $"its sample rate is {rate} Hz; {AudioClip.MinSampleRate} to {AudioClip.MaxSampleRate} Hz are read");
        return new Format(channels, (int)rate, bits);
    }

    private static short[] Decode(string name, ReadOnlySpan<byte> data, Format f)
    {
        // For 16-bit stereo this is 2 * 16 / 8 = 4, so 10 data bytes leave 2 over and are refused.
        var frameBytes = f.Channels * f.Bits / 8;
        if (data.Length % frameBytes != 0)
            throw Bad(name, $"the file is cut short: its {data.Length} bytes of samples end inside a {frameBytes}-byte frame");
        // Counts samples across channels, not frames: 8 bytes of 16-bit stereo give 4 entries,
        // interleaved as in the file.
        var samples = new short[data.Length / (f.Bits / 8)];
        // The 8-bit branch maps 0 to -32768, 128 to 0 and 255 to 32512.
        if (f.Bits == 16)
        {
            for (var i = 0; i < samples.Length; i++)
                samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
        }
        else
        {
            // 8-bit WAV samples are unsigned around 128.
            for (var i = 0; i < samples.Length; i++)
                samples[i] = (short)((data[i] - 128) << 8);
        }
        return samples;
    }

    private static string FormatName(ushort tag) => tag switch
    {
        2 => "ADPCM",
        3 => "IEEE float",
        6 => "A-law",
        7 => "mu-law",
        0x55 => "MP3",
        FormatExtensible => "extensible",
        _ => "unknown",
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so that the compiler sees each "throw Bad" end
    /// its path.
    /// </summary>
    private static InvalidDataException Bad(string name, string why) => new($"Audio clip '{name}': {why}.");

    /// <summary>
    /// Built only after ReadFormat's checks, so Decode can divide by sizes that are never zero.
    /// </summary>
    private readonly record struct Format(int Channels, int SampleRate, int Bits);
}
