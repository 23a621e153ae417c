using System.Numerics;
using Lantern;
using Lantern.Animation;
using Lantern.Rendering;
using Lantern.UI;

/// <summary>
/// Raises the camera rectangle's bottom on screens taller than the reference layout, never above the top
/// marker. With a blended scaler (<see cref="CanvasScaleMode.ScaleWithScreenSize"/>) the shift is, when
/// enabled, <c>deltaY</c> = (H / (W / Rx) − Ry) / 56 world units (56 reference pixels per unit). With the
/// engine's screen policy (<see cref="CanvasScaleMode.FitReference"/>) the camera itself already shows
/// more above and below on a tall screen, so the bottom rises by just what the view gained below its
/// reference view (nothing on a wide screen), and follows the window when it is resized.
/// </summary>
public class AutoCamPos : ScriptComponent
{
    private static float deltaY;

    public CanvasScaler? canvasScaler;
    public Transform? top;
    public Transform? down;

    /// <summary>A reference kept for the scene.</summary>
    public Animator? animation;

    private Vector3? _authoredDown;
    private float _orthographicSize;
    private Vector2 _screen;

    /// <summary>The shift computed at the last enabling (or resize).</summary>
    public static float GetDeltaY() => deltaY;

    private void OnEnable()
    {
        if (canvasScaler is null || top is null || down is null)
            throw new InvalidOperationException($"AutoCamPos on '{Name}' needs its canvas scaler and its top and down markers.");
        if (canvasScaler.ScaleMode != CanvasScaleMode.FitReference)
        {
            var reference = canvasScaler.ReferenceResolution;
            deltaY = (Screen.Height / (Screen.Width / reference.X) - reference.Y) / 56f;
            Lower(down.Position);
            return;
        }
        // The rectangle is worked out from where the scene put the bottom, so resizes and re-enabling never add up.
        _authoredDown ??= down.Position;
        _orthographicSize = View.OrthographicSize;
        FollowScreen();
    }

    private void Update()
    {
        if (canvasScaler?.ScaleMode == CanvasScaleMode.FitReference && new Vector2(Screen.Width, Screen.Height) != _screen)
            FollowScreen();
    }

    private Camera View => GetComponent<Camera>() ?? Camera.Main
        ?? throw new InvalidOperationException($"AutoCamPos on '{Name}' needs a camera on its object or a main camera to follow the screen policy.");

    // What a viewport narrower than the reference adds below the reference view, at the size the camera had when enabled.
    private void FollowScreen()
    {
        _screen = new Vector2(Screen.Width, Screen.Height);
        var aspect = View.Aspect;
        deltaY = aspect < ReferenceScreen.Aspect ? _orthographicSize * (ReferenceScreen.Aspect / aspect - 1) : 0;
        Lower(_authoredDown!.Value);
    }

    private void Lower(Vector3 from)
    {
        down!.Position = from + new Vector3(0, deltaY, 0);
        if (down.Position.Y > top!.Position.Y)
            down.Position = top.Position;
    }
}
