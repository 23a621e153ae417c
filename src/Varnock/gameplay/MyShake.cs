using Lantern;
using Lantern.Tweening;
using Varnock.Core;

/// <summary>The "pulse" effect: a scene object's scale grows and shrinks a number of times, then settles.</summary>
public static class MyShake
{
    /// <summary>
    /// Pulses <paramref name="t"/> <paramref name="count"/> times within <paramref name="duration"/> − 0.1 seconds: each
    /// pulse scales to the starting scale × <paramref name="outStrenth"/> in half a step, then × <paramref name="inStrength"/>.
    /// Ends with <paramref name="done"/>, or without one with a 0.1 s return to the starting scale. A destroyed
    /// object skips its tweens and the pulse still finishes.
    /// </summary>
    public static async Task DoShake(Transform t, int count, float duration, float outStrenth, float inStrength, Action? done)
    {
        ArgumentNullException.ThrowIfNull(t);
        var start = t.LocalScale;
        // A duration under the 0.1 s kept for the ending leaves no time for pulses, not a negative wait.
        var half = Math.Max(0f, duration - 0.1f) / count / 2;
        var halfMs = (int)(half * 1000);
        for (var i = 0; (float)i < count; i++)
        {
            if (EngineObject.IsAlive(t))
                Tweens.Scale(t, start * outStrenth, half);
            await TimeMgr.Delay(halfMs);
            if (EngineObject.IsAlive(t))
                Tweens.Scale(t, start * inStrength, half);
            await TimeMgr.Delay(halfMs);
        }
        if (done is not null)
            done();
        else if (EngineObject.IsAlive(t))
            Tweens.Scale(t, start, 0.1f);
    }
}
