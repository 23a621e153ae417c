namespace Lantern.Rendering;

/// <summary>How a camera's view follows the shape of its viewport.</summary>
public enum CameraFit
{
    /// <summary>
    /// The reference view (<see cref="Camera.OrthographicSize"/> × 2 high, as wide as the reference
    /// screen's shape makes it) is always seen whole; a wider viewport sees more to the sides, a taller
    /// one more above and below (see <see cref="ReferenceScreen"/>).
    /// </summary>
    ShowReference,

    /// <summary>The view is always <see cref="Camera.OrthographicSize"/> × 2 high; its width follows the viewport.</summary>
    FixedHeight,
}
