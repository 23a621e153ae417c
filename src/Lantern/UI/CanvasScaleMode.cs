namespace Lantern.UI;

/// <summary>How a <see cref="CanvasScaler"/> picks the canvas's scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed factor: one canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,

    /// <summary>A factor that makes the reference resolution fit the screen, matched on width, height or between.</summary>
    ScaleWithScreenSize,

    /// <summary>
    /// The engine's screen policy (<see cref="ReferenceScreen"/>): the whole reference resolution is visible,
    /// the canvas grows along the screen's longer side, and one unit is one reference pixel, as the cameras see it.
    /// </summary>
    FitReference,
}
