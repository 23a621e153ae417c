using Lantern.Assets;

namespace Lantern.Audio;

/// <summary>
/// The output of hosts without sound: every sound "plays" for its clip's length of unscaled game
/// time (forever when looping), so a stepped test sees the same playing states a player would hear.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public IAudioVoice? Start(AudioClip clip, float volume, bool loop) => new Voice(clip, loop, Time.UnscaledTime);

    private sealed class Voice(AudioClip clip, bool loop, float started) : IAudioVoice
    {
        private bool _stopped;

        public bool IsPlaying => !_stopped && !clip.IsDestroyed && (loop || Time.UnscaledTime - started < clip.Length);

        public float Volume { set { } }

        public void Stop() => _stopped = true;
    }
}
