namespace Harbor;

/// <summary>Small numeric helpers of the bundle manager.</summary>
public static class ValueHelper
{
    /// <summary>The smaller of two values.</summary>
    public static float GetMinValue(float value1, float value2) => Math.Min(value1, value2);
}
