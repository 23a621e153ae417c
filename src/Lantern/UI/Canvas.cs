using System.Numerics;
using Lantern.Rendering;

namespace Lantern.UI;

/// <summary>
/// The root of a UI tree; its graphics are drawn and hit-tested as one batch. A root canvas drives its
/// own rectangle to cover the screen (or its camera's view) divided by the scale factor; a canvas
/// below another one joins its parent's batch unless <see cref="OverrideSorting"/> gives it its own
/// <see cref="SortingOrder"/>. Batches draw in this order, and are hit in the reverse:
/// <list type="number">
/// <item>camera canvases, by camera depth, then sorting order;</item>
/// <item>overlay canvases, by sorting order;</item>
/// <item>within a batch, graphics in hierarchy order (parents before children, siblings in order).</item>
/// </list>
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> EnabledCanvases = new();
    private float _scaleFactor = 1f;

    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of <see cref="CanvasRenderMode.ScreenSpaceCamera"/>.</summary>
    public Camera? WorldCamera;

    /// <summary>Distance of a camera canvas's plane in front of its camera, in world units.</summary>
    public float PlaneDistance = 100f;

    /// <summary>Batches with a higher order draw on top; used by root canvases and by nested ones that override sorting.</summary>
    public int SortingOrder;

    /// <summary>For a nested canvas: draw as a batch of its own with its own <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting;

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    internal static IReadOnlyList<Canvas> All => EnabledCanvases;

    public RectTransform RectTransform => Transform as RectTransform ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Canvas units to screen pixels; set by a <see cref="CanvasScaler"/> on the same object, else by hand.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (!(value > 0))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Scale factor of canvas '{Name}' must be positive.");
            if (value == _scaleFactor)
                return;
            _scaleFactor = value;
            Refresh();
        }
    }

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The nearest enabled canvas above this one, or null.</summary>
    public Canvas? ParentCanvas => NearestEnabled(Transform.Parent);

    /// <summary>The top-most enabled canvas of this tree (this one when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var p = ParentCanvas; p is not null; p = p.ParentCanvas)
                root = p;
            return root;
        }
    }

    /// <summary>True when this canvas draws as a batch of its own.</summary>
    public bool IsBatchRoot => OverrideSorting || IsRootCanvas;

    /// <summary>The order its batch sorts by: its own for a batch root, else its parent canvas's.</summary>
    public int EffectiveSortingOrder => IsBatchRoot ? SortingOrder : ParentCanvas!.EffectiveSortingOrder;

    /// <summary>The camera that sees this tree (null for overlays): screen points are converted with it.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root.RenderMode == CanvasRenderMode.ScreenSpaceCamera && root.WorldCamera is { IsActiveAndEnabled: true } cam ? cam : null;
        }
    }

    /// <summary>The screen area the root canvas covers, in pixels.</summary>
    public Rect PixelRect => EventCamera?.PixelRect ?? new Rect(0, 0, Screen.Width, Screen.Height);

    /// <summary>Places a root canvas over the screen (or its camera's view) at the current scale; nested canvases are left alone.</summary>
    public void Refresh()
    {
        if (!IsActiveAndEnabled || !IsRootCanvas)
            return;
        var pixels = PixelRect;
        if (GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler)
            _scaleFactor = scaler.ComputeScaleFactor(pixels.Size);
        var rt = RectTransform;
        var camera = EventCamera;
        var unitsPerPixel = camera?.UnitsPerPixel ?? 1f;
        var worldScale = _scaleFactor * unitsPerPixel;
        var center = camera is null
            ? new Vector3(pixels.Center, 0)
            : camera.ScreenToWorldPoint(new Vector3(pixels.Center, PlaneDistance));
        var rotation = camera?.Transform.Rotation ?? Quaternion.Identity;
        var size = pixels.Size / _scaleFactor;

        var half = new Vector2(0.5f, 0.5f);
        if (rt.AnchorMin != half || rt.AnchorMax != half)
            rt.SetAnchors(half, half);
        if (rt.Pivot != half)
            rt.Pivot = half;
        if (rt.SizeDelta != size)
            rt.SizeDelta = size;
        var parentScale = rt.Parent?.LossyScale ?? Vector3.One;
        var localScale = new Vector3(Div(worldScale, parentScale.X), Div(worldScale, parentScale.Y), Div(worldScale, parentScale.Z));
        if (rt.LocalScale != localScale)
            rt.LocalScale = localScale;
        if (rt.Rotation != rotation)
            rt.Rotation = rotation;
        if (rt.Position != center)
            rt.Position = center;
    }

    /// <summary>Refreshes every enabled root canvas (the UI system does this each frame and on screen resizes).</summary>
    public static void RefreshAll()
    {
        // A refresh may switch canvases on or off, so it walks a copy: a rented one, as this runs twice a frame.
        var count = EnabledCanvases.Count;
        var copy = System.Buffers.ArrayPool<Canvas>.Shared.Rent(count);
        try
        {
            EnabledCanvases.CopyTo(copy);
            for (var i = 0; i < count; i++)
                copy[i].Refresh();
        }
        finally
        {
            Array.Clear(copy, 0, count);
            System.Buffers.ArrayPool<Canvas>.Shared.Return(copy);
        }
    }

    /// <summary>The first enabled canvas on <paramref name="start"/> or above it, or null.</summary>
    internal static Canvas? NearestEnabled(Transform? start)
    {
        for (var t = start; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is Canvas canvas && canvas.IsActiveAndEnabled)
                    return canvas;
            }
        }
        return null;
    }

    protected internal override void OnComponentAwake() => _ = RectTransform;

    protected internal override void OnComponentEnable()
    {
        EnabledCanvases.Add(this);
        UiSystem.Ensure();
        Refresh();
    }

    protected internal override void OnComponentDisable() => EnabledCanvases.Remove(this);

    private static float Div(float a, float b) => b == 0 ? a : a / b;
}
