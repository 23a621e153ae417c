using System.Numerics;
using Lantern;
using Lantern.Assets;
using Lantern.Rendering;
using Lantern.Tweening;
using Lantern.UI;

/// <summary>
/// The tutorial's dimming overlay with one window around the element to press next. The window lives
/// in the overlay image's guide-window material (half size "_SliderX"/"_SliderY", centre "_Center", in
/// the canvas's local space). <see cref="SetTarget"/>:
/// <list type="number">
/// <item>the window starts from where it is now (the first target jumps there, its action after <see cref="delay"/>);</item>
/// <item>presses are swallowed everywhere while it moves;</item>
/// <item>on arrival presses inside the target pass through, then the action runs;</item>
/// <item>while it rests, the window follows its target each frame (a target that moves, or a
/// <see cref="GuideWorldTarget"/> over a world object while the camera moves).</item>
/// </list>
/// </summary>
public class RectShaderController : ScriptComponent, IRaycastFilter
{
    public static readonly int SliderX = Shader.PropertyToId("_SliderX");
    public static readonly int SliderY = Shader.PropertyToId("_SliderY");
    public static readonly int Center = Shader.PropertyToId("_Center");

    /// <summary>The half size that leaves the whole screen undimmed before a first target.</summary>
    public const float OpenHalfSize = 1600f;

    /// <summary>Seconds a window move takes.</summary>
    public float delay;

    /// <summary>The camera that renders the highlighted elements (none: they are on an overlay canvas).</summary>
    public Camera? mainCamera;

    public Canvas? parentCanvas;

    [NonSerialized] public bool isCanClick;
    [NonSerialized] public RectTransform? canvasRT;
    [NonSerialized] public Material? material;
    [NonSerialized] public RectTransform? target;
    [NonSerialized] public Vector3[] targetCorners = [];
    [NonSerialized] public Vector2 originSize;
    [NonSerialized] public Vector2 targetSize;
    [NonSerialized] public Vector2 originCenter;
    [NonSerialized] public Vector2 targetCenter;
    [NonSerialized] public Tween<Vector2>? centerTweenerCore;
    [NonSerialized] public Tween<Vector2>? sizeTweenerCore;

    /// <summary>Moves the window onto <paramref name="target"/>'s rectangle and runs <paramref name="action"/> once it has arrived.</summary>
    public void SetTarget(RectTransform target, Action? action)
    {
        ArgumentNullException.ThrowIfNull(target);
        var material = Material;
        if (this.target is null)
        {
            (originSize, originCenter) = Measure(target);
            (targetSize, targetCenter) = (originSize, originCenter);
        }
        else
        {
            // The old element may be gone: then the window starts from where it is drawn now.
            (originSize, originCenter) = EngineObject.IsAlive(this.target)
                ? Measure(this.target)
                : (new Vector2(material.GetFloat(SliderX), material.GetFloat(SliderY)), AsVector2(material.GetVector(Center)));
            (targetSize, targetCenter) = Measure(target);
        }
        this.target = target;
        centerTweenerCore?.Kill();
        sizeTweenerCore?.Kill();
        isCanClick = false;
        var center = originCenter;
        centerTweenerCore = Tweens.To(() => center, v =>
            {
                center = v;
                material.SetVector(Center, new Vector4(v, 0, 0));
            }, targetCenter, delay, this).From(originCenter);
        centerTweenerCore.SetEase(Ease.Linear).OnComplete(() =>
        {
            isCanClick = true;
            action?.Invoke();
        });
        var size = originSize;
        sizeTweenerCore = Tweens.To(() => size, v =>
            {
                size = v;
                material.SetFloat(SliderX, v.X);
                material.SetFloat(SliderY, v.Y);
            }, targetSize, delay, this).From(originSize);
        sizeTweenerCore.SetEase(Ease.Linear);
    }

    /// <summary>True (the overlay swallows the press) unless the window rests on a target and the point lies inside it.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!isCanClick || !EngineObject.IsAlive(target))
            return true;
        return !UiGeometry.RectangleContainsScreenPoint(target!, screenPoint, mainCamera);
    }

    // Resting on its target, the window is measured again each frame, so it stays on a target that moves.
    private void LateUpdate()
    {
        if (!isCanClick || material is null || !EngineObject.IsAlive(target))
            return;
        var (half, centre) = Measure(target!);
        if (half == targetSize && centre == targetCenter)
            return;
        (targetSize, targetCenter) = (half, centre);
        material.SetVector(Center, new Vector4(centre, 0, 0));
        material.SetFloat(SliderX, half.X);
        material.SetFloat(SliderY, half.Y);
    }

    private Material Material => material ?? throw new InvalidOperationException($"RectShaderController on '{Name}' has not been created yet.");

    private void Awake()
    {
        var image = GetComponent<Image>() ?? throw new InvalidOperationException($"RectShaderController on '{Name}' needs the overlay image on its object.");
        // An overlay set up without a material still dims: it gets its own guide-window material.
        if (image.Material is not { IsDestroyed: false } || image.Material.Shader.EffectName != GuideWindowEffect.EffectName)
            image.Material = new Material("Guide window", Shader.Find(GuideWindowEffect.EffectName));
        material = image.Material;
        material.SetFloat(SliderX, OpenHalfSize);
        material.SetFloat(SliderY, OpenHalfSize);
        canvasRT = (parentCanvas ?? image.Canvas)?.RectTransform
            ?? throw new InvalidOperationException($"RectShaderController on '{Name}' is on no canvas (parentCanvas).");
        targetCorners = new Vector3[4];
    }

    /// <summary>The half size and centre of a rectangle in the canvas's local space, through the screen as the player sees it.</summary>
    private (Vector2 HalfSize, Vector2 Center) Measure(RectTransform rect)
    {
        rect.GetComponent<GuideWorldTarget>()?.Refresh();
        rect.GetWorldCorners(targetCorners);
        var canvasCamera = parentCanvas?.EventCamera;
        for (var i = 0; i < 4; i++)
        {
            var screen = UiGeometry.WorldToScreenPoint(mainCamera, targetCorners[i]);
            UiGeometry.ScreenPointToLocalPointInRectangle(canvasRT!, screen, canvasCamera, out var local);
            targetCorners[i] = new Vector3(local, 0);
        }
        var half = new Vector2((targetCorners[3].X - targetCorners[0].X) / 2, (targetCorners[1].Y - targetCorners[0].Y) / 2);
        var bottomLeft = new Vector2(targetCorners[0].X, targetCorners[0].Y);
        return (half, bottomLeft + half);
    }

    private static Vector2 AsVector2(Vector4 v) => new(v.X, v.Y);
}
