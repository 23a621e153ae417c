namespace Lantern.Particles;

/// <summary>A value picked at random between <see cref="Min"/> and <see cref="Max"/> for each particle.</summary>
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>The same value every time.</summary>
    public static implicit operator FloatRange(float value) => new(value, value);

    public readonly float Pick(Random random) => Min + (Max - Min) * random.NextSingle();

    public override readonly string ToString() => Min == Max ? $"{Min}" : $"{Min}..{Max}";
}
