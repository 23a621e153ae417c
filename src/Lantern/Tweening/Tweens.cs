using System.Numerics;
using Lantern.UI;

namespace Lantern.Tweening;

/// <summary>
/// Starts tweens of transforms, of UI anchored positions and of any float, vector or colour reached through a getter and a
/// setter. A tween starts from the value it finds when its delay ends (unless given one with
/// <see cref="Tween{T}.From"/>) and eases linearly unless told otherwise.
/// </summary>
public static class Tweens
{
    /// <summary>Moves a transform's world position to <paramref name="end"/>.</summary>
    public static Tween<Vector3> Move(Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return To(() => transform.Position, v => transform.Position = v, end, duration, transform);
    }

    /// <summary>Moves a transform's local position to <paramref name="end"/>.</summary>
    public static Tween<Vector3> MoveLocal(Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration, transform);
    }

    /// <summary>Moves a UI rectangle's anchored position to <paramref name="end"/>.</summary>
    public static Tween<Vector2> MoveAnchored(RectTransform rect, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration, rect);
    }

    /// <summary>Scales a transform's local scale to <paramref name="end"/>.</summary>
    public static Tween<Vector3> Scale(Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration, transform);
    }

    /// <summary>Scales a transform's local scale to <paramref name="end"/> on all three axes.</summary>
    public static Tween<Vector3> Scale(Transform transform, float end, float duration) => Scale(transform, new Vector3(end), duration);

    public static Tween<float> To(Func<float> getter, Action<float> setter, float end, float duration, EngineObject? target = null) =>
        Start(new Tween<float>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t, target));

    public static Tween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, EngineObject? target = null) =>
        Start(new Tween<Vector2>(getter, setter, end, duration, Vector2.Lerp, target));

    public static Tween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, EngineObject? target = null) =>
        Start(new Tween<Vector3>(getter, setter, end, duration, Vector3.Lerp, target));

    /// <summary>A colour tween; overshooting curves are held within the two colours.</summary>
    public static Tween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration, EngineObject? target = null) =>
        Start(new Tween<Color>(getter, setter, end, duration, Color.Lerp, target));

    /// <summary>Kills every active tween of <paramref name="target"/> (see <see cref="Tween.Kill"/>); returns how many.</summary>
    public static int Kill(EngineObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        foreach (var tween in TweenSystem.Instance.Running.ToArray())
        {
            if (tween.IsActive && tween.Target == target)
            {
                tween.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>True while <paramref name="target"/> has an active tween.</summary>
    public static bool IsTweening(EngineObject target) => TweenSystem.Instance.Running.Any(t => t.IsActive && t.Target == target);

    private static Tween<T> Start<T>(Tween<T> tween)
    {
        TweenSystem.Instance.Add(tween);
        return tween;
    }
}
