using System.Globalization;
using System.Numerics;
using Lantern;
using Lantern.UI;

/// <summary>
/// A gauge that fills a shape from the bottom: <see cref="SetValue"/> shows the value in <see cref="progress"/>
/// and moves the fill <see cref="full"/> up from half its height below its centre (empty) to its centre (full).
/// </summary>
public sealed class HeartShapeFull : ScriptComponent
{
    public Label? progress;

    public RectTransform? full;

    /// <summary>The value of a full gauge.</summary>
    public float maxValue;

    /// <summary>
    /// Shows <paramref name="value"/>: values above <see cref="maxValue"/> show a full gauge, negative ones
    /// move the fill below the empty position. A gauge without a positive maximum is full for any positive value and empty otherwise.
    /// </summary>
    public void SetValue(float value)
    {
        if (progress is not null)
            progress.Text = value.ToString(CultureInfo.InvariantCulture);
        if (full is null)
            return;
        var h = full.Size.Y;
        var filled = maxValue > 0 ? MathF.Min(value / maxValue, 1) : value > 0 ? 1 : 0;
        full.AnchoredPosition = new Vector2(full.AnchoredPosition.X, -h / 2 + filled * h);
    }
}
