using System.Numerics;

namespace Lantern.UI.EventSystems;

/// <summary>A graphic under a screen point; <see cref="Index"/> 0 is the front-most hit.</summary>
public readonly record struct RaycastResult(SceneObject? Object, Graphic? Graphic, Canvas? Canvas, Vector2 ScreenPosition, Vector3 WorldPosition, int Index)
{
    public bool IsValid => Object is not null;
}
