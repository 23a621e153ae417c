using System.Numerics;
using Lantern;
using Lantern.Rendering;
using Lantern.Tweening;
using Lantern.UI.EventSystems;

/// <summary>
/// Lets the player drag the main view inside the rectangle of four markers, glides it to points of
/// interest and switches between the normal and the full-map view. Each frame, after all other updates:
/// <list type="number">
/// <item>nothing while a switch or zoom runs elsewhere, or while locked (a glide locks);</item>
/// <item>a press that starts over the UI does not drag;</item>
/// <item>while held, the camera follows (or opposes) the first touch's movement, each axis kept only while it stays inside the rectangle.</item>
/// </list>
/// </summary>
public class CameraMove : ScriptComponent
{
    /// <summary>The scene's camera control; cleared when it is destroyed.</summary>
    public static CameraMove? cameraMove;

    public Camera? cam;
    public bool isMoveWithDrag;
    public float moveSpeed;
    public bool isCanMove;
    public Vector3 lastFramePostion;
    public Transform? left;
    public Transform? right;
    public Transform? top;
    public Transform? down;
    public float moveTargetOffset;
    public float moveTargetTime;
    public float mapHeight;
    public float cameraSwitchTime;
    public float cameraZoomTime;
    public float camOrthoSize;
    public bool isCamSwithDone;
    public bool isCamZoomDone;
    public bool isLock;
    public bool isFullScreen;
    public float originPosY;
    public float originOrthoSize;

    private Tween? _glide;

    public void SetLockState(bool isLock) => this.isLock = isLock;

    public Camera? GetCamera() => cam;

    /// <summary>
    /// Glides towards <paramref name="pos"/> (raised by <see cref="moveTargetOffset"/>, brought onto the
    /// rectangle's edge) with dragging locked, then runs <paramref name="action"/> and unlocks. A new glide
    /// stops the one running; in the full-map view nothing happens and the action is not run.
    /// </summary>
    public void MoveToPos(Vector3 pos, Action? action)
    {
        if (isFullScreen)
            return;
        var camera = Camera;
        var x = pos.X;
        if (x <= Marker(left).X)
            x = Marker(left).X;
        else if (x >= Marker(right).X)
            x = Marker(right).X;
        var y = pos.Y + moveTargetOffset;
        if (y >= Marker(top).Y)
            y = Marker(top).Y;
        else if (y <= Marker(down).Y)
            y = Marker(down).Y;
        // The stopped glide must not run its completion: it would unlock dragging during this one.
        _glide?.Kill();
        isLock = true;
        _glide = Tweens.Move(camera.Transform, new Vector3(x, y, camera.Transform.Position.Z), moveTargetTime)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                try
                {
                    action?.Invoke();
                }
                finally
                {
                    isLock = false;
                }
            });
    }

    /// <summary>Switches to the full-map view: the camera at half the map's height below zero, at the full-map size.</summary>
    public void FullScreen()
    {
        isFullScreen = true;
        var camera = Camera;
        var p = camera.Transform.Position;
        camera.Transform.Position = new Vector3(p.X, -0.5f * mapHeight, p.Z);
        camera.OrthographicSize = camOrthoSize;
    }

    /// <summary>Switches back to the normal view captured when the component was enabled.</summary>
    public void HalfScreen()
    {
        isFullScreen = false;
        var camera = Camera;
        var p = camera.Transform.Position;
        camera.Transform.Position = new Vector3(p.X, originPosY, p.Z);
        camera.OrthographicSize = originOrthoSize;
    }

    private Camera Camera => cam ?? throw new InvalidOperationException($"CameraMove on '{Name}' has no camera (cam).");

    private void Awake() => cameraMove = this;

    private void OnEnable()
    {
        lastFramePostion = new Vector3(Input.PointerPosition, 0);
        originPosY = Camera.Transform.Position.Y;
        originOrthoSize = Camera.OrthographicSize;
        isCamSwithDone = true;
        isCamZoomDone = true;
        isLock = false;
    }

    private void LateUpdate()
    {
        if (!isCamSwithDone || !isCamZoomDone || isLock)
            return;
        if (Input.PointerDown && Input.TouchCount > 0)
            isCanMove = EventSystem.Current?.IsPointerOverElement(Input.GetTouch(0).FingerId) != true;
        if (Input.PointerHeld && isCanMove && Input.TouchCount > 0)
        {
            var delta = Input.GetTouch(0).DeltaPosition;
            var offset = new Vector3(delta.X * moveSpeed * 0.001f, delta.Y * moveSpeed * 0.001f, 0);
            var transform = Camera.Transform;
            var candidate = isMoveWithDrag ? transform.Position + offset : transform.Position - offset;
            transform.Position = CheckOutBox(candidate);
        }
        if (Input.PointerUp)
            isCanMove = true;
    }

    private void OnDestroy()
    {
        if (cameraMove == this)
            cameraMove = null;
    }

    /// <summary>Takes each axis of <paramref name="pos"/> only while it lies inside the rectangle; never clamps.</summary>
    private Vector3 CheckOutBox(Vector3 pos)
    {
        var current = Camera.Transform.Position;
        var x = pos.X >= Marker(left).X && pos.X <= Marker(right).X ? pos.X : current.X;
        var y = pos.Y >= Marker(down).Y && pos.Y <= Marker(top).Y ? pos.Y : current.Y;
        return new Vector3(x, y, current.Z);
    }

    private Vector3 Marker(Transform? marker) =>
        marker?.Position ?? throw new InvalidOperationException($"CameraMove on '{Name}' misses one of its rectangle markers (left, right, top, down).");
}
