using System.Numerics;

namespace Lantern.UI;

/// <summary>
/// Sets the scale factor of the canvas on its object. By default (<see cref="CanvasScaleMode.FitReference"/>)
/// it follows the engine's screen policy, <see cref="ReferenceScreen"/>: the whole reference resolution is
/// seen and the canvas grows along the screen's longer side, matching what the cameras show. With
/// <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the factor blends, in log space, between
/// width/reference width (<see cref="MatchWidthOrHeight"/> 0) and height/reference height (1).
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public CanvasScaleMode ScaleMode = CanvasScaleMode.FitReference;

    /// <summary>The factor used by <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;

    /// <summary>The screen size the layout was made for (the engine's <see cref="ReferenceScreen.Size"/> unless set).</summary>
    public Vector2 ReferenceResolution = ReferenceScreen.Size;

    /// <summary>0: match the width, 1: match the height, between: a blend of both.</summary>
    public float MatchWidthOrHeight;

    /// <summary>The factor for a canvas shown on <paramref name="screenSize"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
            return ScaleFactor > 0 ? ScaleFactor : 1f;
        if (ScaleMode == CanvasScaleMode.FitReference)
            return ReferenceScreen.ScaleFor(screenSize, ReferenceResolution);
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
