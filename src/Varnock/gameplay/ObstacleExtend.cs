using System.Numerics;
using Lantern;
using Lantern.Rendering;

/// <summary>A piece of furniture: where characters sit or stand at it, and its sprites.</summary>
public class ObstacleExtend : ScriptComponent
{
    public Transform[] chairPos = [];
    public SpriteRenderer[] spriteRenderers = [];

    /// <summary>The seat nearest to <paramref name="transform"/> in the x–y plane, the first of equally near ones; null without seats.</summary>
    public Transform? GetNearestPos(Transform transform) => Nearest(chairPos, transform, static t => t);

    /// <summary>The sprite renderer nearest to <paramref name="transform"/> in the x–y plane, the first of equally near ones; null without any.</summary>
    public SpriteRenderer? GetNeareatSpriteRenderer(Transform transform) => Nearest(spriteRenderers, transform, static r => r.Transform);

    public SpriteRenderer[] GetSpriteRenderers() => spriteRenderers;

    /// <summary>Gives the furniture's renderers the sprites of <paramref name="given"/>, index by index, as far as both arrays reach.</summary>
    public void SetSpriteRenderer(SpriteRenderer[] given)
    {
        ArgumentNullException.ThrowIfNull(given);
        var count = Math.Min(given.Length, spriteRenderers.Length);
        for (var i = 0; i < count; i++)
            spriteRenderers[i].Sprite = given[i].Sprite;
    }

    private static T? Nearest<T>(T[] items, Transform from, Func<T, Transform> place) where T : class
    {
        ArgumentNullException.ThrowIfNull(from);
        var origin = new Vector2(from.Position.X, from.Position.Y);
        var best = float.MaxValue;
        T? nearest = null;
        foreach (var item in items)
        {
            var p = place(item).Position;
            var distance = Vector2.Distance(origin, new Vector2(p.X, p.Y));
            if (distance < best)
            {
                best = distance;
                nearest = item;
            }
        }
        return nearest;
    }
}
