using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lantern;
using Lantern.UI;
using Lantern.UI.EventSystems;

namespace Bench;

/// <summary>
/// One engine frame of UI event processing with 10 canvases of 50 buttons each (500 graphics plus their
/// canvases): the pointer moves every frame across the buttons, so each frame refreshes the canvases,
/// orders the graphics, hit-tests under the pointer and sends enter/exit events. <c>HitTest</c> is the
/// ordering and hit test alone (<see cref="EventSystem.RaycastAll"/>).
/// </summary>
[MemoryDiagnoser]
public class UiEventsBenchmark
{
    private const int Canvases = 10;
    private const int ButtonsPerCanvas = 50;

    private readonly List<RaycastResult> _hits = new();
    private EventSystem? _events;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        Screen.SetSize(540, 960);
        _events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        for (var c = 0; c < Canvases; c++)
        {
            var canvas = new SceneObject($"Canvas {c}").AddComponent<Canvas>();
            canvas.SortingOrder = c;
            for (var b = 0; b < ButtonsPerCanvas; b++)
            {
                var obj = new SceneObject($"Button {b}");
                obj.Transform.SetParent(canvas.Transform, false);
                var rt = obj.AddComponent<RectTransform>();
                rt.SizeDelta = new Vector2(100, 40);
                rt.AnchoredPosition = new Vector2(b % 5 * 100 - 200, b / 5 * 90 - 430 + c * 4);
                obj.AddComponent<Image>();
                obj.AddComponent<Button>();
            }
        }
        Engine.Step(1f / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark]
    public void Frame()
    {
        _frame++;
        Input.SetPointerPosition(new Vector2(_frame * 7 % 540, _frame * 13 % 960));
        Engine.Step(1f / 60);
    }

    [Benchmark]
    public int HitTest()
    {
        _frame++;
        _events!.RaycastAll(new Vector2(_frame * 7 % 540, _frame * 13 % 960), _hits);
        return _hits.Count;
    }
}
