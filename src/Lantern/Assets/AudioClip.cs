namespace Lantern.Assets;

/// <summary>
/// A decoded sound: 16-bit samples, interleaved by channel (one or two), at a sample rate between
/// <see cref="MinSampleRate"/> and <see cref="MaxSampleRate"/>. Read from a WAV file; the desktop host
/// makes its playable form on first use and keeps it in <see cref="DeviceData"/>.
/// </summary>
public sealed class AudioClip : Asset
{
    /// <summary>Lowest sample rate a clip may have (the desktop sound output's limit).</summary>
    public const int MinSampleRate = 8000;

    /// <summary>Highest sample rate a clip may have.</summary>
    public const int MaxSampleRate = 48000;

    /// <summary>Creates a clip from interleaved 16-bit samples.</summary>
    public AudioClip(string name, short[] samples, int sampleRate, int channels)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Audio clip '{name}': {channels} channels; a clip has 1 or 2.");
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Audio clip '{name}': sample rate {sampleRate} Hz is outside {MinSampleRate} to {MaxSampleRate} Hz.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Audio clip '{name}': {samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public override AssetType Type => AssetType.AudioClip;

    /// <summary>The samples, interleaved by channel.</summary>
    public short[] Samples { get; }

    /// <summary>Samples per second of each channel.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>How long the clip plays, in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>What the sound output made of this clip; disposed when the clip is released.</summary>
    public object? DeviceData { get; set; }

    /// <summary>Decodes a WAV file (PCM, 8 or 16 bits, mono or stereo).</summary>
    /// <exception cref="InvalidDataException">The bytes are not such a WAV file, or it is cut short.</exception>
    public static AudioClip FromWav(string name, byte[] wav) => WavReader.Read(name, wav);

    protected override void OnDestroyed()
    {
        (DeviceData as IDisposable)?.Dispose();
        DeviceData = null;
    }
}
