/*
 * Checks the scale pulse of MyShake.DoShake by watching the transform from outside. Pulse starts
 * it on the engine's main thread, steps frames in real time and condenses the scales it sees into
 * a string such as "OIOI". The tests compare that string, the time taken, the number of callbacks
 * and the final scale, also for zero pulses, very short durations and an object destroyed midway.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Lantern;
using Varnock.Tests.Core;

namespace Varnock.Tests.Gameplay;

public class ShakeTests : CoreTest
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    /// <summary>Runs a pulse on the main thread and writes, frame by frame, 'O' at the out scale, 'I' at the in scale, 'S' at the start scale.</summary>
    private (string Shape, TimeSpan Took) Pulse(Transform t, int count, float duration, Action? done)
    {
        // Scales are judged relative to this one, so an object starting at 2 is marked 'O' at 3
        // and 'I' at 1.5.
        var start = t.LocalScale.X;
        Task? pulse = null;
        var clock = Stopwatch.StartNew();
        Engine.MainThread.Post(_ => pulse = MyShake.DoShake(t, count, duration, 1.5f, 0.75f, done), null);
        var shape = new StringBuilder();
        // Runs the posted callback, which assigns pulse; the loop condition would fail on null
        // without this step.
        Host.Step();
        while (!pulse!.IsCompleted && clock.Elapsed < Timeout)
        {
            Host.Step();
            // The waits run on real time, so the loop must let some pass between frames.
            Thread.Sleep(1);
            var x = t.LocalScale.X / start;
            // Scales between the three marks give '\0' and are skipped, and a mark is added only
            // when it differs from the last, so a scale held for many frames counts once.
            var mark = MathF.Abs(x - 1.5f) < 1e-4f ? 'O' : MathF.Abs(x - 0.75f) < 1e-4f ? 'I' : MathF.Abs(x - 1) < 1e-4f ? 'S' : '\0';
            if (mark != '\0' && (shape.Length == 0 || shape[^1] != mark))
                shape.Append(mark);
        }
        Assert.True(pulse.IsCompleted, "the pulse did not finish");
        return (shape.ToString(), clock.Elapsed);
    }

    [Fact]
    public void Pulses_go_out_and_in_count_times_within_the_duration_then_run_the_ending()
    {
        var t = new SceneObject("Coin").Transform;
        t.LocalScale = new Vector3(2);
        var done = 0;
        var (shape, took) = Pulse(t, 3, 1.6f, () => done++);
        Assert.Equal("OIOIOI", shape);
        Assert.Equal(1, done);
        // Six waits of half a step: (1.6 − 0.1) / 3 / 2 = 0.25 s each.
        Assert.True(took >= TimeSpan.FromSeconds(1.45), $"took {took.TotalSeconds:0.00} s");
    }

    [Fact]
    public void Without_pulses_or_a_callback_the_object_settles_back_and_short_durations_are_not_negative_waits()
    {
        var t = new SceneObject("Star").Transform;
        t.LocalScale = new Vector3(3);
        var done = 0;
        // An empty shape means no frame was sampled at the start scale, which would have added an
        // 'S': with no pulses the task is over after the first step.
        Assert.Equal("", Pulse(t, 0, 1f, () => done++).Shape);
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(3), t.LocalScale);

        // Without a callback the last "in" scale goes back to the start in 0.1 s.
        Assert.Equal("OI", Pulse(t, 1, 0.3f, null).Shape);
        // 0.2 s in steps of 0.02 s is twice the settling time, which runs on after the task has
        // completed.
        Host.Advance(0.2f, 0.02f);
        Assert.Equal(new Vector3(3), t.LocalScale);

        // The half step would be (0.05 − 0.1) / 2 / 2 = -0.0125 s; the pulse must still finish,
        // call back and log no error.
        Pulse(t, 2, 0.05f, () => done++);
        Assert.Equal(2, done);
        Assert.DoesNotContain(Lines, l => l.Level >= Lantern.Logging.LogLevel.Error);
    }

    [Fact]
    public void A_pulse_whose_object_is_destroyed_midway_still_finishes()
    {
        var t = new SceneObject("Leaf").Transform;
        var done = 0;
        Task? pulse = null;
        Engine.MainThread.Post(_ => pulse = MyShake.DoShake(t, 2, 0.5f, 1.5f, 0.75f, () => done++), null);
        Host.Step();
        // The first step has started the pulse, so the transform disappears while waits are still
        // to come.
        EngineObject.DestroyImmediate(t.SceneObject);
        Host.Await(pulse!, Timeout);
        Assert.Equal(1, done);
        Assert.DoesNotContain(Lines, l => l.Level >= Lantern.Logging.LogLevel.Error);
    }
}
