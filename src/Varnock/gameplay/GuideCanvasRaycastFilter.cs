using System.Numerics;
using Lantern;
using Lantern.Rendering;
using Lantern.UI;

/// <summary>A click filter for a fixed guide window: presses pass through inside <see cref="target"/>, everywhere without one.</summary>
public class GuideCanvasRaycastFilter : ScriptComponent, IRaycastFilter
{
    public RectTransform? target;

    /// <summary>True (the press is swallowed) outside the target's rectangle; false inside it, and always without a target.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!EngineObject.IsAlive(target))
            return false;
        return !UiGeometry.RectangleContainsScreenPoint(target!, screenPoint, eventCamera);
    }
}
