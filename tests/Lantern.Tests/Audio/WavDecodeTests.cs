/*
 * Checks how AudioClip.FromWav turns WAV bytes into 16-bit samples, and what it says when it
 * refuses them. Accepted and refused files are put together with TestWav, so each case differs
 * from a good file in a known way. The last test takes the same decoder through a bundle, where a
 * damaged clip becomes a logged error and a null instead of an exception, and where unloading must
 * also release what the audio device attached to the clip.
 */
using Lantern.Assets;
using Lantern.Bundles;
using Lantern.Tests.Bundles;

namespace Lantern.Tests.Audio;

public sealed class WavDecodeTests : AssetTest
{
    private const string Name = "Assets/Audio/coin.wav";

    [Fact]
    public void Pcm_files_decode_to_16_bit_samples_whatever_chunks_surround_them()
    {
        // Interleaved left and right, with both extremes of the 16-bit range; four values over two
        // channels make two frames.
        short[] stereo = [100, -100, 32767, -32768];
        var plain = AudioClip.FromWav(Name, TestWav.Pcm16(stereo, 44100, channels: 2));
        Assert.Equal((44100, 2, 2), (plain.SampleRate, plain.Channels, plain.Frames));
        Assert.Equal(stereo, plain.Samples);

        // 8-bit samples are unsigned around 128; an odd-length chunk before the data has a pad byte.
        var eight = AudioClip.FromWav(Name, TestWav.Riff(TestWav.Fmt(1, 1, 8000, 8), TestWav.Chunk("LIST", [1, 2, 3]), TestWav.Chunk("data", [128, 255, 0])));
        // Each byte has 128 subtracted and is then shifted left by 8: 128 gives 0, 255 gives 127 *
        // 256 = 32512, and 0 gives -32768.
        Assert.Equal(new short[] { 0, 127 << 8, -32768 }, eight.Samples);
        // Length is in seconds: three mono frames at 8000 per second.
        Assert.Equal(3f / 8000, eight.Length);

        // With tag 0xFFFE the sub-format decides, and 1 there is read like plain PCM.
        var extensible = AudioClip.FromWav(Name, TestWav.Riff(TestWav.Fmt(0xFFFE, 1, 22050, 16, subFormat: 1), TestWav.Chunk("data", TestWav.Samples16([7, 8]))));
        Assert.Equal(new short[] { 7, 8 }, extensible.Samples);
    }

    /// <summary>
    /// Rows of label, file and expected reason. The numbers in the reasons follow from the layout:
    /// 'data' starts at byte 36 after the 12-byte header and a 24-byte format chunk, and 16-bit
    /// stereo has 4-byte frames, so 6 bytes end halfway through the second.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "not a WAV file", "OggS not a wave file"u8.ToArray(), "the 20 bytes are not a WAV file (no RIFF/WAVE header)" },
        { "float samples", TestWav.Riff(TestWav.Fmt(3, 1, 22050, 32), TestWav.Chunk("data", new byte[8])), "its sample format 3 (IEEE float) is not read; save it as 16-bit PCM" },
        { "extensible float", TestWav.Riff(TestWav.Fmt(0xFFFE, 1, 22050, 32, subFormat: 3), TestWav.Chunk("data", new byte[8])), "its sample format 3 (IEEE float) is not read; save it as 16-bit PCM" },
        { "MP3 inside", TestWav.Riff(TestWav.Fmt(0x55, 1, 22050, 0), TestWav.Chunk("data", new byte[8])), "its sample format 85 (MP3) is not read; save it as 16-bit PCM" },
        { "24-bit", TestWav.Riff(TestWav.Fmt(1, 1, 22050, 24), TestWav.Chunk("data", new byte[6])), "it has 24-bit samples; 8 or 16 bits are read" },
        { "six channels", TestWav.Riff(TestWav.Fmt(1, 6, 22050, 16), TestWav.Chunk("data", new byte[12])), "it has 6 channels; 1 or 2 are read" },
        { "96 kHz", TestWav.Riff(TestWav.Fmt(1, 1, 96000, 16), TestWav.Chunk("data", new byte[4])), "its sample rate is 96000 Hz; 8000 to 48000 Hz are read" },
        { "data cut short", TestWav.Riff(TestWav.Fmt(1, 1, 22050, 16), TestWav.Chunk("data", new byte[10], claimedLength: 5000)), "the file is cut short: chunk 'data' at byte 36 claims 5000 bytes, 10 follow it" },
        { "last frame cut", TestWav.Riff(TestWav.Fmt(1, 2, 22050, 16), TestWav.Chunk("data", new byte[6])), "the file is cut short: its 6 bytes of samples end inside a 4-byte frame" },
        { "header only", TestWav.Riff(TestWav.Fmt(1, 1, 22050, 16)), "the file has no 'data' chunk" },
        { "no format", TestWav.Riff(TestWav.Chunk("LIST", new byte[4])), "the file has no 'fmt ' chunk" },
        { "data first", TestWav.Riff(TestWav.Chunk("data", new byte[4]), TestWav.Fmt(1, 1, 22050, 16)), "the 'data' chunk comes before any 'fmt ' chunk" },
        { "short format", TestWav.Riff(TestWav.Chunk("fmt ", new byte[12]), TestWav.Chunk("data", new byte[4])), "the 'fmt ' chunk has 12 bytes, fewer than 16" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Files_that_are_not_whole_pcm_wav_are_refused_saying_why(string what, byte[] wav, string why)
    {
        var error = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(Name, wav));

        // Compares the whole message, and puts the row's label in the failure text because the
        // byte array would not identify it.
        Assert.True(error.Message == $"Audio clip '{Name}': {why}.", $"{what}: {error.Message}");
    }

    [Fact]
    public void A_bundle_gives_its_clips_by_path_logs_a_damaged_one_and_releases_them_when_unloaded()
    {
        var whole = TestWav.Tone(0.5);
        // Cuts 100 bytes off the end, so the data chunk still claims 22050 bytes and 21950 remain.
        var cut = whole[..^100];
        var bundle = Bundle.LoadFromMemory(new BundleWriter("sounds").AddAudioClip(Name, whole).AddAudioClip("Assets/Audio/cut.wav", cut).ToArray())!;

        var clip = bundle.LoadAsset<AudioClip>(Name)!;
        Assert.Equal(("coin", Name, AssetType.AudioClip, 0.5f), (clip.Name, clip.AssetPath, clip.Type, clip.Length));
        Assert.Null(bundle.LoadAsset<AudioClip>("Assets/Audio/cut.wav"));
        // The bundle's message names the asset by path, and the decoder's message inside it uses
        // the short clip name.
        Assert.Contains(LoggedErrors, e => e.StartsWith("Bundle 'sounds': AudioClip 'Assets/Audio/cut.wav' does not decode: Audio clip 'cut': the file is cut short", StringComparison.Ordinal));

        var device = new Disposable();
        // Stands for the resource an audio device keeps with a clip; destroying the clip has to
        // dispose it.
        clip.DeviceData = device;
        bundle.Unload(true);
        Assert.True(clip.IsDestroyed);
        Assert.True(device.Disposed);
    }

    /// <summary>
    /// Remembers that Dispose was called, so the test can see the release.
    /// </summary>
    private sealed class Disposable : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }
}
