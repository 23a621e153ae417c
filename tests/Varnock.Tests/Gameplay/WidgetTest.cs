using Lantern;
using Lantern.Logging;
using Lantern.Tests.UI;
using Varnock.Tests.Harbor;

namespace Varnock.Tests.Gameplay;

/// <summary>Base of the widget tests: the engine's UI fixtures (540 × 960 screen, pointer) and the framework log recorded.</summary>
public abstract class WidgetTest : UiTest
{
    protected WidgetTest() => Log = LogCapture.Install();

    private protected LogCapture Log { get; }

    public override void Dispose()
    {
        Lantern.Logging.Log.Reset();
        base.Dispose();
    }

    /// <summary>A switched-off object under <paramref name="parent"/> (or at the root), so components added to it wait for their fields before they wake.</summary>
    protected static SceneObject Inactive(string name, Component? parent = null)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        if (parent is not null)
            obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    protected IEnumerable<string> Warnings => Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);
}
