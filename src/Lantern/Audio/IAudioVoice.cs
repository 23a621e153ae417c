namespace Lantern.Audio;

/// <summary>One sound started on an <see cref="IAudioOutput"/>.</summary>
public interface IAudioVoice
{
    /// <summary>True until the sound ended, was stopped or lost its clip.</summary>
    bool IsPlaying { get; }

    /// <summary>Loudness from 0 (silent) to 1.</summary>
    float Volume { set; }

    /// <summary>Ends the sound now; a stopped voice never plays again.</summary>
    void Stop();
}
