using Lantern;
using Lantern.UI;
using Varnock.Core;

namespace HotUpdateScripts.Meta.Tutorial;

/// <summary>
/// Leads a new player through <see cref="TutorialStep"/>s. Order:
/// <list type="number">
/// <item><see cref="Start"/>: the overlay shows, presses are swallowed, the guide walks in;</item>
/// <item>once the guide stands, each step in turn: a step that waits for the game (<see cref="TutorialStep.Ready"/>)
/// says its waiting line, dims nothing and swallows every press until the game is there (checked each
/// <see cref="Tick"/>); then the guide says its text; the window moves onto its button or its thing in the world
/// and only a press there gets through; the press moves the tutorial on, or, for a world step that lets the
/// press reach the world, what the press did (<see cref="TutorialStep.Done"/>, checked each tick); a step
/// without a target moves on with the bubble's own button; an optional step whose target is not there is left out;</item>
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
    private int _waiting = -1;
    private Func<bool>? _done;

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

    /// <summary>The bubble's button: the step without a target is read.</summary>
    public void Next()
    {
        if (IsRunning && Step >= 0 && Step < _steps.Count && _pressed is null && _done is null && _waiting < 0)
            Show(Step + 1);
    }

    /// <summary>Ends the tutorial now; it is over for good as if done.</summary>
    public void Skip() => Finish();

    /// <summary>Once a frame: begins a step whose game is there now, moves on from a world step whose press did its work.</summary>
    public void Tick()
    {
        if (!IsRunning)
            return;
        if (_waiting >= 0 && _steps[_waiting].Ready!())
        {
            var index = _waiting;
            _waiting = -1;
            Begin(index);
        }
        else if (_done is { } done && done())
        {
            Show(Step + 1);
        }
    }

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
        if (step.Ready is { } ready && !ready())
        {
            _waiting = index;
            _view.Say(Localization.GetString(step.WaitKey), withNext: false);
            _view.KeepOff(null);
            _view.Wait();
            return;
        }
        Begin(index);
    }

    private void Begin(int index)
    {
        var step = _steps[index];
        var world = Alive(step.World?.Invoke());
        var button = Alive(step.Target?.Invoke());
        if ((step.World is not null || step.Target is not null) && world is null && button is null)
        {
            if (step.Optional)
            {
                Show(index + 1);
                return;
            }
            // A target that is not there cannot be pressed: the step is said and read instead.
            Log.PrintWarning($"Tutorial step {index} (\"{step.SpeechKey}\"): its target is not there; the step goes on with the bubble.");
        }
        var window = _view.Next.RectTransform;
        if (world is not null)
        {
            var frame = _view.Frame(world, catchPress: step.Done is null);
            window = frame.Rect;
            if (step.Done is null)
                button = frame.Button;
            else
                _done = step.Done;
        }
        else if (button is not null)
        {
            window = button.RectTransform;
        }
        _view.Say(Localization.GetString(step.SpeechKey), withNext: world is null && button is null);
        _view.KeepOff(world is null && button is null ? null : window, step.Around?.Invoke());
        _view.Highlight(window);
        if (button is null)
            return;
        _pressed = button;
        button.Clicked.AddListener(Pressed);
    }

    private static T? Alive<T>(T? obj) where T : EngineObject => obj is { IsDestroyed: false } ? obj : null;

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
        _done = null;
        _waiting = -1;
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
