using System.Numerics;
using HotUpdateScripts.Meta.Ui;
using Lantern;
using Lantern.Platform;
using Lantern.Tweening;
using Lantern.UI;

namespace HotUpdateScripts.Meta.Tutorial;

/// <summary>
/// What the tutorial draws, on a canvas above the game and the meta panels (below the message box and
/// the notice): the dimming with its window around the button to press (<see cref="RectShaderController"/>,
/// which also swallows presses outside the window) or around a thing in the world (two frames that follow
/// world objects through the camera, <see cref="GuideWorldTarget"/>, under the dimming, so a press reaches
/// them only through the window), the guide walking in and out
/// (<see cref="GuidCharacterController"/>), the speech bubble with its button, and the skip button.
/// </summary>
public sealed class TutorialOverlay
{
    public const int SortingOrder = 200;

    /// <summary>Seconds the window takes to move from one button to the next.</summary>
    public const float WindowMove = 0.35f;

    // The skip button sits below the game's top bar (108 reference pixels high with its margin), not on its edge.
    private const float SkipTop = 112;

    // The top bar and the skip button stay uncovered.
    private const float TopRoom = SkipTop + 48 + 12;

    // Corners of the window around a target that is not round (a card's button, a thing in the world).
    private const float PanelCorner = 16;

    // A target this close to square is one of the round buttons: its window is round too.
    private const float SquareEnough = 0.1f;

    private static readonly Color Dimming = new(0, 0, 0.05f, 0.62f);
    private static readonly Color Paper = new(1f, 0.96f, 0.86f);
    private static readonly Color Glass = new(0.05f, 0.04f, 0.12f, 0.6f);

    // The guide and the bubble beside it, from the canvas's lower left corner (mirrored when the guide stands right).
    private static readonly Vector2 StandAt = new(92, 370);
    private static readonly Vector2 StandLow = new(92, 130);
    private static readonly Vector2 GuideSize = new(160, 240);
    private static readonly Vector2 BubbleAt = new(176, 330);
    private static readonly Vector2 BubbleSize = new(340, 168);
    private const float BubbleGap = 24;

    private readonly Label _speech;
    private readonly RectTransform _everywhere;
    private readonly RectTransform _standing;
    private Tween? _slide;
    private readonly GuideWorldTarget[] _frames = new GuideWorldTarget[2];
    private int _frame;

    public TutorialOverlay(MetaArt art, Action next, Action skip)
    {
        Root = DialogKit.NewCanvas("Tutorial", SortingOrder);
        var canvas = Root.GetComponent<Canvas>()!;

        // The world frames lie under the dimming: a press reaches one only where the window lets it through.
        var frames = DialogKit.Rect(Root.Transform, "World Frames", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        _everywhere = frames;
        for (var i = 0; i < _frames.Length; i++)
        {
            var frame = DialogKit.Rect(frames.Transform, "Frame " + (i + 1), UiKit.Centre, UiKit.Centre, Vector2.Zero, Vector2.Zero);
            var catcher = frame.SceneObject.AddComponent<Empty4Raycast>();
            frame.SceneObject.AddComponent<Button>().TargetGraphic = catcher;
            _frames[i] = frame.SceneObject.AddComponent<GuideWorldTarget>();
        }

        // Built switched off, so the window and the guide take their parts when they wake.
        var dimRect = DialogKit.Rect(Root.Transform, "Dimming", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        dimRect.SceneObject.SetActive(false);
        dimRect.SceneObject.AddComponent<Image>().Color = Dimming;
        Window = dimRect.SceneObject.AddComponent<RectShaderController>();
        Window.delay = WindowMove;
        Window.parentCanvas = canvas;
        dimRect.SceneObject.SetActive(true);

        var walk = DialogKit.Rect(Root.Transform, "Guide Walk", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        walk.SceneObject.SetActive(false);
        // The guide stands at the left, above the bottom row of buttons; it steps aside when the window is there.
        var outside = UiKit.At(walk, "Entry", Vector2.Zero, new Vector2(-120, StandAt.Y), Vector2.Zero);
        var standing = UiKit.At(walk, "Standing", Vector2.Zero, StandAt, Vector2.Zero);
        _standing = standing;
        var figure = UiKit.Picture(DialogKit.Rect(walk.Transform, "Guide", Vector2.Zero, Vector2.Zero, Vector2.Zero, GuideSize), art.Guide, DialogKit.Gold);
        figure.RaycastTarget = false;
        Guide = walk.SceneObject.AddComponent<GuidCharacterController>();
        Guide.inPos = outside;
        Guide.stayPos = standing;
        Guide.character = figure.SceneObject;
        walk.SceneObject.SetActive(true);

        var bubble = DialogKit.Rounded(UiKit.At(canvas, "Bubble", Vector2.Zero, BubbleAt, BubbleSize), Paper);
        bubble.RaycastTarget = false;
        _speech = DialogKit.Text(DialogKit.Rect(bubble.Transform, "Speech", Vector2.Zero, Vector2.One, new Vector2(0, 22), new Vector2(-36, -64)), "", 24, UiKit.WoodInk);
        _speech.Wrap = true;
        Next = UiKit.Button(UiKit.At(bubble, "Next", new Vector2(1, 0), new Vector2(-14, 12), new Vector2(124, 46)), DialogKit.Red, "meta.tutorial.next", next);
        UiKit.LabelOf(Next).FontSize = 24;
        Bubble = bubble.SceneObject;

        var skipFace = DialogKit.Rounded(UiKit.At(canvas, "Skip", new Vector2(0, 1), new Vector2(16, -SkipTop), new Vector2(112, 48)), Glass);
        Skip = skipFace.SceneObject.AddComponent<Button>();
        Skip.TargetGraphic = skipFace;
        Skip.Clicked.AddListener(skip);
        UiKit.Localized(DialogKit.Rect(skipFace.Transform, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "meta.tutorial.skip", 24, DialogKit.Ink);

        Root.SetActive(false);
    }

    public SceneObject Root { get; }

    /// <summary>The dimming and its window.</summary>
    public RectShaderController Window { get; }

    public GuidCharacterController Guide { get; }

    public SceneObject Bubble { get; }

    /// <summary>The bubble's button, for steps without a button of the game to press.</summary>
    public Button Next { get; }

    public Button Skip { get; }

    /// <summary>What the guide says, as shown.</summary>
    public string SpeechText => _speech.Text;

    /// <summary>Shows what the guide says, with the bubble's own button when the step has none of the game's.</summary>
    public void Say(string text, bool withNext)
    {
        _speech.Text = text;
        // Without the bubble's button the text takes the whole bubble, centred.
        _speech.RectTransform.AnchoredPosition = new Vector2(0, withNext ? 22 : 0);
        _speech.RectTransform.SizeDelta = new Vector2(-36, withNext ? -64 : -36);
        Bubble.SetActive(true);
        Next.SceneObject.SetActive(withNext);
    }

    /// <summary>
    /// A frame over <paramref name="obj"/> in the world (the two frames take turns, so the window moves from one
    /// world target to the next). With <paramref name="catchPress"/> a press inside it is the frame's own button's;
    /// without, it goes on to the world.
    /// </summary>
    public (RectTransform Rect, Button Button) Frame(SceneObject obj, bool catchPress)
    {
        _frame = (_frame + 1) % _frames.Length;
        var frame = _frames[_frame];
        frame.worldTarget = obj;
        frame.SceneObject.GetComponent<Empty4Raycast>()!.RaycastTarget = catchPress;
        frame.Refresh();
        return (frame.SceneObject.GetComponent<RectTransform>()!, frame.SceneObject.GetComponent<Button>()!);
    }

    /// <summary>
    /// Keeps the guide and its bubble off the window. The guide stands left, else right, else low on the left,
    /// wherever <paramref name="target"/> leaves room (it slides over); the bubble stands beside the guide, or
    /// above the target when the target lies at the bubble's height (below it when there is no room above); with
    /// <paramref name="around"/>, the card the target lies on, the bubble keeps off the whole card the same way.
    /// Without a target (the bubble's own button is pressed) both take their usual places.
    /// </summary>
    public void KeepOff(RectTransform? target, RectTransform? around = null)
    {
        var size = ((RectTransform)Root.Transform).Rect.Size;
        Vector2[] places = [StandAt, new(size.X - StandAt.X, StandAt.Y), StandLow];
        var stand = StandAt;
        var y = BubbleAt.Y;
        if (target is not null)
        {
            var window = OnCanvas(target);
            stand = places.FirstOrDefault(p => !window.Overlaps(GuideArea(p)), StandAt);
            var clear = window;
            if (around is not null)
            {
                var card = OnCanvas(around);
                clear = Rect.FromMinMax(Vector2.Min(window.Min, card.Min), Vector2.Max(window.Max, card.Max));
            }
            if (clear.YMin < y + BubbleSize.Y + BubbleGap && clear.YMax > y - BubbleGap)
                y = clear.YMax + BubbleGap + BubbleSize.Y <= size.Y - TopRoom ? clear.YMax + BubbleGap : Math.Max(BubbleGap, clear.YMin - BubbleGap - BubbleSize.Y);
        }
        var right = stand.X > size.X / 2;
        ((RectTransform)Bubble.Transform).AnchoredPosition = new Vector2(right ? size.X - BubbleAt.X - BubbleSize.X : BubbleAt.X, y);
        if (_standing.AnchoredPosition == stand)
            return;
        _standing.AnchoredPosition = stand;
        if (Guide.character is { ActiveSelf: true } figure)
            _slide = Tweens.Move(figure.Transform, _standing.Position, WindowMove).SetEase(Ease.Linear);
    }

    /// <summary>
    /// Moves the window onto <paramref name="target"/>, its corners rounded to suit it: a round window around a
    /// square (round) button, slightly rounded corners around anything else (a world frame among them, whatever
    /// its shape: the pictures it frames fill their corners). Presses are let through as before,
    /// across the target's whole rectangle.
    /// </summary>
    public void Highlight(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var size = OnCanvas(target).Size;
        var smaller = MathF.Min(size.X, size.Y);
        var round = !_frames.Any(f => f.SceneObject == target.SceneObject) && MathF.Abs(size.X - size.Y) <= SquareEnough * MathF.Max(size.X, size.Y);
        Window.SetTarget(target, null);
        Window.material?.SetFloat(GuideWindowEffect.RadiusId, round ? smaller / 2 : MathF.Min(PanelCorner, smaller / 2));
    }

    private static Rect GuideArea(Vector2 at) => new(at.X - GuideSize.X / 2, at.Y - GuideSize.Y / 2, GuideSize.X, GuideSize.Y);

    // A rectangle's bounds on this canvas, from its lower left corner (as the guide and the bubble are placed).
    private Rect OnCanvas(RectTransform rect)
    {
        var canvas = (RectTransform)Root.Transform;
        var bounds = UiGeometry.ScreenBounds(rect, null);
        UiGeometry.ScreenPointToLocalPointInRectangle(canvas, bounds.Min, null, out var low);
        UiGeometry.ScreenPointToLocalPointInRectangle(canvas, bounds.Max, null, out var high);
        var corner = canvas.Rect.Min;
        return Rect.FromMinMax(low - corner, high - corner);
    }

    /// <summary>Nothing dimmed and every press swallowed, while the tutorial waits for the game (a guest to sit down).</summary>
    public void Wait()
    {
        OpenWindow();
        Window.isCanClick = false;
        // The next window shrinks onto its target from the whole screen.
        Window.target = _everywhere;
    }

    /// <summary>Hides the bubble and opens the window over the whole screen (nothing dimmed, every press passes).</summary>
    public void Clear()
    {
        Bubble.SetActive(false);
        // The guide walks out from where it stands, not from where a slide would take it.
        _slide?.Kill();
        OpenWindow();
    }

    // Stops the window's move and opens it over the whole screen (the moves exist only with the material they drive).
    private void OpenWindow()
    {
        Window.centerTweenerCore?.Kill();
        Window.sizeTweenerCore?.Kill();
        if (Window.material is { } material)
        {
            material.SetFloat(RectShaderController.SliderX, RectShaderController.OpenHalfSize);
            material.SetFloat(RectShaderController.SliderY, RectShaderController.OpenHalfSize);
        }
    }
}
