using Lantern.Assets;

namespace Lantern.Audio;

/// <summary>Where sounds go: the speakers on the desktop, nowhere on a headless host. Called on the main thread.</summary>
public interface IAudioOutput
{
    /// <summary>Starts <paramref name="clip"/> at <paramref name="volume"/> (0..1); null when it cannot sound (no device, too many at once).</summary>
    IAudioVoice? Start(AudioClip clip, float volume, bool loop);
}
