using System.Numerics;
using Lantern;
using Lantern.Assets;
using Lantern.Rendering;
using Lantern.Tweening;

namespace HotUpdateScripts.Festival;

/// <summary>
/// One paper lantern drifting up the sky, moved each frame by <see cref="FestivalGame"/>. Its life:
/// <list type="number">
/// <item>it rises at its own speed and sways from side to side (<see cref="Drift"/>);</item>
/// <item>either it is lit (<see cref="Light"/>): it glows, pops and flies off, then destroys its object;</item>
/// <item>or it leaves the top of the sky unlit and the game removes it (<see cref="Remove"/>).</item>
/// </list>
/// </summary>
public sealed class SkyLantern
{
    private const float PopScale = 1.3f;
    private const float PopSeconds = 0.15f;
    private const float FlySeconds = 0.9f;
    private const float FadeSeconds = 0.5f;
    private const float FlyHeight = 3f;

    // The largest lean into the sway, in radians.
    private const float MaxLean = 0.12f;

    // Far lanterns are tinted towards the night sky.
    private static readonly Color Haze = new(0.45f, 0.45f, 0.7f);

    private float _phase;

    /// <param name="sceneObject">The lantern's object, made from the lantern prefab.</param>
    /// <param name="flight">How it flies; its size also sets its tint and its place in the drawing order.</param>
    public SkyLantern(SceneObject sceneObject, LanternFlight flight)
    {
        SceneObject = sceneObject;
        Flight = flight;
        _phase = flight.Phase;
        var transform = sceneObject.Transform;
        transform.Position = new Vector3(flight.Start, 0);
        transform.LocalScale = new Vector3(flight.Size, flight.Size, 1);
        if (sceneObject.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.SortingOrder = (int)(flight.Size * 100);
            renderer.Color = Color.Lerp(Haze, Color.White, Math.Clamp(flight.Size * 1.6f - 0.6f, 0, 1));
        }
    }

    public SceneObject SceneObject { get; }

    /// <summary>Half the lantern's width in world units at its size, leaning included.</summary>
    public float HalfWidth => HalfWidthOf(SceneObject) * Flight.Size;

    /// <summary>How the lantern flies, as drawn when it spawned (its line moved in by <see cref="KeepWithin"/>).</summary>
    public LanternFlight Flight { get; private set; }

    /// <summary>True once the player lit it; a lit lantern no longer drifts and cannot be lit again.</summary>
    public bool IsLit { get; private set; }

    /// <summary>The lantern's world position.</summary>
    public Vector2 Position
    {
        get
        {
            var p = SceneObject.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Moves the lantern up by <paramref name="delta"/> seconds of rising, swaying and tilting with its sway.</summary>
    public void Drift(float delta)
    {
        if (IsLit)
            return;
        _phase += delta * Flight.SwayRate * MathF.Tau;
        var y = Position.Y + Flight.Speed * delta;
        SceneObject.Transform.Position = new Vector3(Flight.Start.X + MathF.Sin(_phase) * Flight.SwayWidth, y, 0);
        // Leaning into the sway reads as wind on paper.
        SceneObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.Cos(_phase) * MaxLean);
    }

    /// <summary>Half the width of a lantern object's sprite at scale 1, with room for its lean; 0 without a sprite.</summary>
    public static float HalfWidthOf(SceneObject lantern) =>
        lantern.GetComponent<SpriteRenderer>()?.Sprite is { } sprite ? sprite.Size.X / 2 + MaxLean * sprite.Size.Y / 2 : 0;

    /// <summary>Moves an unlit lantern sideways, when needed, so the middle of its sway lies between <paramref name="left"/> and <paramref name="right"/>.</summary>
    public void KeepWithin(float left, float right)
    {
        var x = Math.Clamp(Flight.Start.X, left, right);
        if (IsLit || x == Flight.Start.X)
            return;
        Flight = Flight with { Start = new Vector2(x, Flight.Start.Y) };
        var p = SceneObject.Transform.Position;
        SceneObject.Transform.Position = new Vector3(x + MathF.Sin(_phase) * Flight.SwayWidth, p.Y, p.Z);
    }

    /// <summary>Lights the lantern: it shows <paramref name="litSprite"/>, pops, flies off and fades, then destroys its object.</summary>
    public void Light(Sprite? litSprite)
    {
        if (IsLit)
            return;
        IsLit = true;
        var transform = SceneObject.Transform;
        var renderer = SceneObject.GetComponent<SpriteRenderer>();
        if (renderer is not null)
        {
            renderer.Color = Color.White;
            renderer.SortingOrder += 100;
            if (litSprite is not null)
                renderer.Sprite = litSprite;
        }
        Tweens.Scale(transform, transform.LocalScale * PopScale, PopSeconds).SetEase(Ease.OutBack).SetTarget(SceneObject).OnComplete(() =>
        {
            Tweens.Move(transform, transform.Position + new Vector3(0, FlyHeight, 0), FlySeconds).SetEase(Ease.InQuad).SetTarget(SceneObject)
                .OnComplete(Remove);
            // It glows at full strength first and fades only over the end of its flight.
            if (renderer is not null)
            {
                Tweens.To(() => renderer.Color, c => renderer.Color = c, renderer.Color.WithAlpha(0), FadeSeconds)
                    .SetDelay(FlySeconds - FadeSeconds).SetEase(Ease.InQuad).SetTarget(SceneObject);
            }
        });
    }

    /// <summary>Destroys the lantern's object and any tween still moving it.</summary>
    public void Remove()
    {
        if (EngineObject.IsAlive(SceneObject))
        {
            Tweens.Kill(SceneObject);
            EngineObject.Destroy(SceneObject);
        }
    }
}
