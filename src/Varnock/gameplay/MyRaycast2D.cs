using System.Numerics;
using Lantern;
using Lantern.Physics2D;
using Lantern.Rendering;
using Lantern.UI.EventSystems;

/// <summary>
/// Reports taps on the 2D world: a press and release of the primary pointer at the very same pixel,
/// not over UI, raises <see cref="raycastHitEvent"/> with the scene object of the collider under it.
/// One per scene, published as <see cref="myRaycast2D"/> while it exists. Each frame:
/// <list type="number">
/// <item>nothing when the first touch is over a UI element;</item>
/// <item>a press remembers its position (<see cref="downPos"/>) and sets <see cref="isPressed"/>;</item>
/// <item>a release at the press position casts at that world point with <see cref="mainCamera"/>; any movement cancels the tap.</item>
/// </list>
/// </summary>
public sealed class MyRaycast2D : ScriptComponent
{
    /// <summary>The live component of the scene, or null.</summary>
    public static MyRaycast2D? myRaycast2D;

    /// <summary>The camera that turns screen positions into world points; the main camera unless set.</summary>
    public Camera? mainCamera;

    /// <summary>Where the primary pointer last went down, in screen pixels.</summary>
    public Vector2 downPos;

    /// <summary>Set by the first press and never cleared.</summary>
    public bool isPressed;

    public event Action<SceneObject>? raycastHitEvent;

    /// <summary>Uses <paramref name="camera"/> for the screen-to-world conversion from now on.</summary>
    public void SetMainCamera(Camera camera) => mainCamera = camera;

    private void Awake()
    {
        myRaycast2D = this;
        mainCamera ??= Camera.Main;
    }

    private void Update()
    {
        if (Input.TouchCount > 0 && EventSystem.Current is { } events && events.IsPointerOverElement(Input.GetTouch(0).FingerId))
            return;
        if (Input.PointerDown)
        {
            downPos = Input.PointerPosition;
            isPressed = true;
        }
        else if (!isPressed)
        {
            return;
        }
        if (!Input.PointerUp)
            return;
        var position = Input.PointerPosition;
        if (Vector2.Distance(position, downPos) > float.Epsilon)
            return;
        var camera = mainCamera ?? Camera.Main;
        if (camera is null)
            return;
        var world = camera.ScreenToWorldPoint(new Vector3(position, 0));
        // The cast runs along the camera's forward axis, whose x-y part is zero: it tests the colliders at the point.
        if (PhysicsWorld.RayCast(new Vector2(world.X, world.Y), Vector2.Zero, out var hit))
            raycastHitEvent?.Invoke(hit.SceneObject);
    }

    private void OnDestroy()
    {
        if (myRaycast2D == this)
            myRaycast2D = null;
    }
}
