using System.Numerics;
using Lantern.Rendering;

namespace Lantern.UI;

/// <summary>
/// Decides whether a graphic is hit at a screen point. Every enabled filter on the graphic's object and
/// on its parents is asked; one false means the graphic is not hit and the press goes on to what lies beneath.
/// </summary>
public interface IRaycastFilter
{
    /// <summary>True when the graphic counts as hit at <paramref name="screenPoint"/> (pixels); <paramref name="eventCamera"/> is null for overlays.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
