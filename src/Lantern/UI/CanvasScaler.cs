using System.Numerics;

namespace Lantern.UI;

/// <summary>
/// Sets the scale factor of the canvas on its object. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/>
/// the factor blends, in log space, between width/reference width (<see cref="MatchWidthOrHeight"/> 0)
/// and height/reference height (1), so a layout made for the reference resolution keeps its proportions.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ConstantPixelSize;

    /// <summary>The factor used by <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;

    /// <summary>The screen size the layout was made for.</summary>
    public Vector2 ReferenceResolution = new(800, 600);

    /// <summary>0: match the width, 1: match the height, between: a blend of both.</summary>
    public float MatchWidthOrHeight;

    /// <summary>The factor for a canvas shown on <paramref name="screenSize"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
            return ScaleFactor > 0 ? ScaleFactor : 1f;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenSize.X <= 0 || screenSize.Y <= 0)
            return 1f;
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var logWidth = MathF.Log2(screenSize.X / ReferenceResolution.X);
        var logHeight = MathF.Log2(screenSize.Y / ReferenceResolution.Y);
        return MathF.Pow(2, logWidth + (logHeight - logWidth) * match);
    }

    protected internal override void OnComponentEnable() => GetComponent<Canvas>()?.Refresh();

    protected internal override void OnComponentDisable() => GetComponent<Canvas>()?.Refresh();
}
