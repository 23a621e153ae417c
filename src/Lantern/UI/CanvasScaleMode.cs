namespace Lantern.UI;

/// <summary>How a <see cref="CanvasScaler"/> picks its canvas's scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed factor: one canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,

    /// <summary>A factor that makes the reference resolution fit the screen, matched on width, height or between.</summary>
    ScaleWithScreenSize,
}
