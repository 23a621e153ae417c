using Lantern;
using Lantern.UI;
using Varnock.Core;

namespace HotUpdateScripts.Meta.Tutorial;

/// <summary>
/// Leads a new player through <see cref="TutorialStep"/>s. Order:
/// <list type="number">
/// <item><see cref="Start"/>: the overlay shows, presses are swallowed, the guide walks in;</item>
/// <item>once the guide stands, each step in turn: the guide says its text; the window moves onto its
/// button and only a press on that button gets through, and moves the tutorial on; a step without a
/// button moves on with the bubble's own button;</item>
/// <item>after the last step, or at once when the player skips: the bubble goes, nothing is dimmed any
/// more, the guide walks out, the overlay hides, and <c>finished</c> runs (once).</item>
/// </list>
/// </summary>
public sealed class TutorialRun
{
    private readonly TutorialOverlay _view;
    private readonly IReadOnlyList<TutorialStep> _steps;
    private readonly Action _finished;
    private Button? _pressed;

    /// <param name="view">What is drawn.</param>
    /// <param name="steps">The steps, in order.</param>
    /// <param name="finished">Runs when the tutorial was done or skipped (it is not shown again).</param>
    public TutorialRun(TutorialOverlay view, IReadOnlyList<TutorialStep> steps, Action finished)
    {
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _steps = steps ?? throw new ArgumentNullException(nameof(steps));
        _finished = finished ?? throw new ArgumentNullException(nameof(finished));
        _view.Guide.arriveStayPosAction += () => Show(0);
    }

    /// <summary>The step shown (0-based); -1 before the guide stands, the step count once over.</summary>
    public int Step { get; private set; } = -1;

    public bool IsRunning { get; private set; }

    public bool IsOver { get; private set; }

    public void Start()
    {
        if (IsRunning || IsOver)
            return;
        IsRunning = true;
        _view.Root.SetActive(true);
        _view.Bubble.SetActive(false);
        _view.Guide.In();
    }

    /// <summary>The bubble's button: the step without a button of the game is read.</summary>
    public void Next()
    {
        if (IsRunning && Step >= 0 && Step < _steps.Count && _pressed is null)
            Show(Step + 1);
    }

    /// <summary>Ends the tutorial now; it is over for good as if done.</summary>
    public void Skip() => Finish();

    private void Show(int index)
    {
        Unhook();
        if (!IsRunning)
            return;
        if (index >= _steps.Count)
        {
            Finish();
            return;
        }
        Step = index;
        var step = _steps[index];
        var target = step.Target?.Invoke();
        if (step.Target is not null && target is not { IsDestroyed: false })
        {
            // A button that is not there cannot be pressed: the step is said and read instead.
            Log.PrintWarning($"Tutorial step {index} (\"{step.SpeechKey}\"): its button is not there; the step goes on with the bubble.");
            target = null;
        }
        _view.Say(Localization.GetString(step.SpeechKey), withNext: target is null);
        _view.Window.SetTarget(target?.RectTransform ?? _view.Next.RectTransform, null);
        if (target is null)
            return;
        _pressed = target;
        target.Clicked.AddListener(Pressed);
    }

    private void Pressed()
    {
        var next = Step + 1;
        // Moved on after the press has reached the button's own listeners.
        Engine.MainThread.Post(_ => Show(next), null);
    }

    private void Unhook()
    {
        _pressed?.Clicked.RemoveListener(Pressed);
        _pressed = null;
    }

    private void Finish()
    {
        if (!IsRunning)
            return;
        Unhook();
        IsRunning = false;
        IsOver = true;
        Step = _steps.Count;
        _view.Clear();
        _view.Guide.leaveStayPosAction = null;
        _view.Guide.Out();
        _view.Window.target = null;
        // The overlay stays (drawing nothing, taking no presses) until the guide is out of sight.
        _view.Window.SceneObject.SetActive(false);
        _view.Skip.SceneObject.SetActive(false);
        _ = HideAfterWalk();
        _finished();
    }

    private async Task HideAfterWalk()
    {
        await TimeMgr.Delay((int)(GuidCharacterController.WalkTime * 1000) + 100);
        if (EngineObject.IsAlive(_view.Root))
            _view.Root.SetActive(false);
    }
}
