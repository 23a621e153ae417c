using Lantern.Rendering;

namespace Lantern.UI;

/// <summary>
/// One graphic to draw, in drawing order: its canvas batch, the camera that sees it (null for overlays)
/// and, when a <see cref="RectMask"/> lies above it, the screen rectangle (pixels) to clip it to.
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, Camera? Camera, bool Clipped, Rect ClipRect);
