using System.Runtime.InteropServices;
using Lantern.Assets;
using Lantern.Audio;
using Lantern.Logging;
using Microsoft.Xna.Framework.Audio;

namespace Lantern.Desktop.Audio;

/// <summary>
/// Plays sounds through MonoGame's sound effects. A clip becomes a sound effect on its first play
/// (kept on the clip, disposed with it). When the machine has no sound device, or the sound library
/// cannot start, the first failure is logged once and the output stays silent from then on: the
/// game runs on without sound. A sound refused because too many play at once is just dropped.
/// </summary>
public sealed class MonoGameAudioOutput : IAudioOutput
{
    private readonly Func<AudioClip, SoundEffect> _makeEffect;
    private bool _silent;

    public MonoGameAudioOutput()
        : this(MakeEffect)
    {
    }

    /// <summary>An output whose clips become sound effects through <paramref name="makeEffect"/> (tests stand in a failing device).</summary>
    internal MonoGameAudioOutput(Func<AudioClip, SoundEffect> makeEffect) => _makeEffect = makeEffect;

    /// <summary>True once the output gave up on sound (no device).</summary>
    public bool IsSilent => _silent;

    public IAudioVoice? Start(AudioClip clip, float volume, bool loop)
    {
        if (_silent || clip.IsDestroyed)
            return null;
        try
        {
            var instance = EffectOf(clip, _makeEffect).CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            return new Voice(instance);
        }
        catch (InstancePlayLimitException)
        {
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // NoAudioHardwareException, a missing or failing OpenAL library (DllNotFoundException,
            // TypeInitializationException): nothing can sound in this process.
            _silent = true;
            Log.Warning($"Sound is off: no sound device could be opened ({e.GetType().Name}: {e.Message}). The game goes on without sound.");
            return null;
        }
    }

    private static SoundEffect EffectOf(AudioClip clip, Func<AudioClip, SoundEffect> make)
    {
        if (clip.DeviceData is SoundEffect { IsDisposed: false } effect)
            return effect;
        effect = make(clip);
        clip.DeviceData = effect;
        return effect;
    }

    private static SoundEffect MakeEffect(AudioClip clip)
    {
        // The samples are little-endian 16-bit already, as the sound effect wants them.
        var bytes = MemoryMarshal.AsBytes(clip.Samples.AsSpan()).ToArray();
        return new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono) { Name = clip.Name };
    }

    private sealed class Voice(SoundEffectInstance instance) : IAudioVoice
    {
        public bool IsPlaying => !instance.IsDisposed && instance.State != SoundState.Stopped;

        public float Volume
        {
            set
            {
                if (!instance.IsDisposed)
                    instance.Volume = Math.Clamp(value, 0f, 1f);
            }
        }

        public void Stop()
        {
            if (instance.IsDisposed)
                return;
            instance.Stop();
            instance.Dispose();
        }
    }
}
