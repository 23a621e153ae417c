using Lantern.UI.EventSystems;

namespace Lantern.UI;

/// <summary>
/// The UI's place in the frame: in phase 2 the current event system processes input (or, without one,
/// the canvases are refreshed); in phase 6 tint fades and scroll-view motion advance on unscaled time.
/// Registered when the first canvas, event system or scroll view is enabled.
/// </summary>
internal sealed class UiSystem : EngineSystem
{
    public static readonly UiSystem Instance = new();

    private static readonly List<Graphic> Fading = new();
    private static readonly List<ScrollView> ScrollViews = new();

    static UiSystem() => Screen.Resized += static (_, _) => Canvas.RefreshAll();

    private UiSystem()
    {
    }

    public override int Order => 100;

    public static void Ensure() => Engine.AddSystem(Instance);

    public static void StartFade(Graphic graphic)
    {
        if (!Fading.Contains(graphic))
            Fading.Add(graphic);
        Ensure();
    }

    public static void StopFade(Graphic graphic) => Fading.Remove(graphic);

    public static void AddScrollView(ScrollView view)
    {
        ScrollViews.Add(view);
        Ensure();
    }

    public static void RemoveScrollView(ScrollView view) => ScrollViews.Remove(view);

    protected internal override void ProcessEvents()
    {
        if (EventSystem.Current is { } events)
            events.Process();
        else
            Canvas.RefreshAll();
    }

    protected internal override void Animate(float delta, float unscaledDelta)
    {
        foreach (var g in Fading.ToArray())
        {
            if (g.IsDestroyed || !g.AdvanceFade(unscaledDelta))
                Fading.Remove(g);
        }
        foreach (var view in ScrollViews.ToArray())
        {
            if (view.IsActiveAndEnabled)
                view.Advance(unscaledDelta);
        }
    }

    protected internal override void OnEngineReset()
    {
        Fading.Clear();
        ScrollViews.Clear();
    }
}
