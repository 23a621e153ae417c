namespace Lantern.Animation;

/// <summary>
/// A value over time through keys, kept in time order: between two keys a cubic Hermite segment
/// shaped by the leaving key's out-slope and the arriving key's in-slope; before the first key and
/// after the last the curve holds their values. A curve without keys is 0 everywhere.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = new();

    /// <summary>Makes a curve of the given keys (any order); two keys at one time are refused.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var key in keys)
        {
            if (AddKey(key) < 0)
                throw new ArgumentException($"Animation curve: two keys at time {key.Time}.", nameof(keys));
        }
    }

    /// <summary>The number of keys.</summary>
    public int Length => _keys.Count;

    /// <summary>The key at <paramref name="index"/> in time order.</summary>
    public Keyframe this[int index] => _keys[index];

    /// <summary>A copy of the keys in time order.</summary>
    public Keyframe[] Keys => _keys.ToArray();

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>A smooth step from (timeStart, valueStart) to (timeEnd, valueEnd): flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, valueStart))
            : new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>
    /// Inserts a key in time order and returns its index; -1 (nothing added) when a key already sits
    /// at that time. Time and value must be finite numbers.
    /// </summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value) || float.IsNaN(key.InTangent) || float.IsNaN(key.OutTangent))
            throw new ArgumentOutOfRangeException(nameof(key), key, "Animation curve keys need a finite time and value and tangents that are numbers.");
        var index = IndexAtOrAfter(key.Time);
        if (index < _keys.Count && _keys[index].Time == key.Time)
            return -1;
        _keys.Insert(index, key);
        return index;
    }

    /// <summary>Adds a key with flat tangents; see <see cref="AddKey(Keyframe)"/>.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Removes the key at <paramref name="index"/>.</summary>
    public void RemoveKey(int index) => _keys.RemoveAt(index);

    /// <summary>The curve's value at <paramref name="time"/>; NaN for a NaN time.</summary>
    public float Evaluate(float time)
    {
        if (float.IsNaN(time))
            return float.NaN;
        if (_keys.Count == 0)
            return 0f;
        if (time <= _keys[0].Time)
            return _keys[0].Value;
        if (time >= _keys[^1].Time)
            return _keys[^1].Value;
        var next = IndexAtOrAfter(time);
        var to = _keys[next];
        if (to.Time == time)
            return to.Value;
        var from = _keys[next - 1];
        return Segment(from, to, time);
    }

    private static float Segment(Keyframe from, Keyframe to, float time)
    {
        if (float.IsInfinity(from.OutTangent) || float.IsInfinity(to.InTangent))
            return from.Value;
        var span = to.Time - from.Time;
        var s = (time - from.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * from.Value + h10 * span * from.OutTangent + h01 * to.Value + h11 * span * to.InTangent;
    }

    /// <summary>The index of the first key at or after <paramref name="time"/> (the count when none is).</summary>
    private int IndexAtOrAfter(float time)
    {
        int low = 0, high = _keys.Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (_keys[mid].Time < time)
                low = mid + 1;
            else
                high = mid;
        }
        return low;
    }
}
