using System.Numerics;
using Lantern;
using Lantern.Animation;
using Lantern.UI;

/// <summary>
/// Lowers the camera rectangle's bottom for screens taller than the reference layout: when enabled,
/// <c>deltaY</c> = (H / (W / Rx) − Ry) / 56 world units (56 reference pixels per unit) and the
/// bottom marker rises by it, never above the top marker.
/// </summary>
public class AutoCamPos : ScriptComponent
{
    private static float deltaY;

    public CanvasScaler? canvasScaler;
    public Transform? top;
    public Transform? down;

    /// <summary>A reference kept for the scene.</summary>
    public Animator? animation;

    /// <summary>The shift computed at the last enabling.</summary>
    public static float GetDeltaY() => deltaY;

    private void OnEnable()
    {
        if (canvasScaler is null || top is null || down is null)
            throw new InvalidOperationException($"AutoCamPos on '{Name}' needs its canvas scaler and its top and down markers.");
        var reference = canvasScaler.ReferenceResolution;
        deltaY = (Screen.Height / (Screen.Width / reference.X) - reference.Y) / 56f;
        down.Position += new Vector3(0, deltaY, 0);
        if (down.Position.Y > top.Position.Y)
            down.Position = top.Position;
    }
}
