namespace Lantern.UI;

/// <summary>How a root canvas is placed.</summary>
public enum CanvasRenderMode
{
    /// <summary>On top of everything; world units are screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>On a plane in front of <see cref="Canvas.WorldCamera"/>, filling its view; without a camera it behaves as an overlay.</summary>
    ScreenSpaceCamera,
}
