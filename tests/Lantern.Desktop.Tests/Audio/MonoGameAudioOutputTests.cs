/*
 * Plays short generated clips through the desktop sound output and checks the voices, the device
 * data kept on the clip and the log. The first test uses the real sound effects; the other two
 * pass in their own factory, which throws to imitate a missing device or a full mixer. A missing
 * device turns the output silent for good, while a refused sound costs only that one sound.
 */
using System.Diagnostics;
using Lantern.Assets;
using Lantern.Desktop.Audio;
using Lantern.Logging;
using Microsoft.Xna.Framework.Audio;

namespace Lantern.Desktop.Tests.Audio;

/// <summary>The desktop sound output on OpenAL's null device (set up with the window session's display).</summary>
[Collection(WindowTests.Name)]
public sealed class MonoGameAudioOutputTests : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _lines = new();

    public MonoGameAudioOutputTests()
    {
        // The log is static, so it is reset before the capturing handler is set and again after
        // the test.
        Log.Reset();
        Log.Handler = new Lines(_lines);
    }

    public void Dispose() => Log.Reset();

    /// <summary>
    /// Builds a quiet mono sine tone at 22050 samples a second; 0.15 seconds give 3307 samples.
    /// </summary>
    private static AudioClip Clip(float seconds) =>
        new("chime", Enumerable.Range(0, (int)(seconds * 22050)).Select(i => (short)(4000 * Math.Sin(i * 0.2))).ToArray(), 22050, 1);

    [Fact]
    public void A_clip_plays_through_a_sound_effect_until_its_end_and_the_effect_goes_with_the_clip()
    {
        var output = new MonoGameAudioOutput();
        var clip = Clip(0.15f);

        var voice = output.Start(clip, 0.5f, loop: false)!;

        Assert.NotNull(voice);
        Assert.True(voice.IsPlaying);
        var effect = Assert.IsType<SoundEffect>(clip.DeviceData);
        Assert.Equal(0.15, effect.Duration.TotalSeconds, 2);
        var clock = Stopwatch.StartNew();
        // Playback runs in real time, so the end is polled for, with 10 seconds as the limit.
        while (voice.IsPlaying && clock.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(20);
        Assert.False(voice.IsPlaying);

        var loop = output.Start(clip, 1f, loop: true)!;
        // 300 ms is twice the clip's length, so a voice still playing must have looped.
        Thread.Sleep(300);
        Assert.True(loop.IsPlaying);
        // The second start reuses the effect made by the first one instead of building another.
        Assert.Same(effect, clip.DeviceData);
        // Destroying the clip must dispose its effect and stop the looping voice with it.
        EngineObject.DestroyImmediate(clip);
        Assert.True(effect.IsDisposed);
        Assert.False(loop.IsPlaying);
        Assert.Empty(_lines);
    }

    [Fact]
    public void Without_a_sound_device_the_first_failure_is_logged_once_and_the_output_stays_silent()
    {
        var tries = 0;
        var output = new MonoGameAudioOutput(_ =>
        {
            tries++;
            throw new NoAudioHardwareException("OpenAL device could not be initialized");
        });

        Assert.Null(output.Start(Clip(0.1f), 1f, loop: false));
        Assert.Null(output.Start(Clip(0.1f), 1f, loop: true));

        Assert.True(output.IsSilent);
        // The second start returns null without calling the factory again, which also keeps the
        // warning to a single line.
        Assert.Equal(1, tries);
        Assert.Equal((LogLevel.Warning, "Sound is off: no sound device could be opened (NoAudioHardwareException: OpenAL device could not be initialized). The game goes on without sound."), Assert.Single(_lines));
    }

    [Fact]
    public void A_sound_refused_for_too_many_playing_at_once_is_dropped_and_later_ones_still_play()
    {
        // The factory reads this captured variable at each call, so clearing it later lets the
        // same output succeed.
        var refuse = true;
        var output = new MonoGameAudioOutput(clip => refuse
            ? throw new InstancePlayLimitException()
            : new SoundEffect(new byte[clip.Samples.Length * 2], clip.SampleRate, AudioChannels.Mono));

        Assert.Null(output.Start(Clip(0.1f), 1f, loop: false));
        refuse = false;
        Assert.NotNull(output.Start(Clip(0.1f), 1f, loop: false));

        Assert.False(output.IsSilent);
        Assert.Empty(_lines);
    }

    private sealed class Lines(List<(LogLevel, string)> lines) : ILogHandler
    {
        /// <summary>
        /// Text without arguments is taken as it is, because string.Format would throw on stray
        /// braces in it.
        /// </summary>
        public void LogFormat(LogLevel level, object? context, string format, params object?[] args) =>
            lines.Add((level, args.Length == 0 ? format : string.Format(format, args)));

        public void LogException(Exception exception, object? context) => lines.Add((LogLevel.Exception, exception.Message));
    }
}
