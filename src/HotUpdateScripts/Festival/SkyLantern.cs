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
    private const float FlySeconds = 0.7f;
    private const float FlyHeight = 3f;

    private readonly float _baseX;
    private readonly float _speed;
    private readonly float _swayWidth;
    private readonly float _swayRate;
    private float _phase;

    /// <param name="sceneObject">The lantern's object, made from the lantern prefab.</param>
    /// <param name="start">Where it starts, below the sky.</param>
    /// <param name="speed">Rising speed in units per second.</param>
    /// <param name="swayWidth">How far it sways to each side, in units.</param>
    /// <param name="swayRate">Sway cycles per second.</param>
    /// <param name="phase">Where in its sway it starts, in radians.</param>
    public SkyLantern(SceneObject sceneObject, Vector2 start, float speed, float swayWidth, float swayRate, float phase)
    {
        SceneObject = sceneObject;
        _baseX = start.X;
        _speed = speed;
        _swayWidth = swayWidth;
        _swayRate = swayRate;
        _phase = phase;
        sceneObject.Transform.Position = new Vector3(start, 0);
    }

    public SceneObject SceneObject { get; }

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
        _phase += delta * _swayRate * MathF.Tau;
        var y = Position.Y + _speed * delta;
        SceneObject.Transform.Position = new Vector3(_baseX + MathF.Sin(_phase) * _swayWidth, y, 0);
        // Leaning into the sway reads as wind on paper.
        SceneObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.Cos(_phase) * 0.12f);
    }

    /// <summary>Lights the lantern: it shows <paramref name="litSprite"/>, pops, flies off and fades, then destroys its object.</summary>
    public void Light(Sprite? litSprite)
    {
        if (IsLit)
            return;
        IsLit = true;
        var transform = SceneObject.Transform;
        var renderer = SceneObject.GetComponent<SpriteRenderer>();
        if (renderer is not null && litSprite is not null)
            renderer.Sprite = litSprite;
        Tweens.Scale(transform, PopScale, PopSeconds).SetEase(Ease.OutBack).SetTarget(SceneObject).OnComplete(() =>
        {
            Tweens.Move(transform, transform.Position + new Vector3(0, FlyHeight, 0), FlySeconds).SetEase(Ease.InQuad).SetTarget(SceneObject)
                .OnComplete(Remove);
            if (renderer is not null)
                Tweens.To(() => renderer.Color, c => renderer.Color = c, renderer.Color.WithAlpha(0), FlySeconds).SetTarget(SceneObject);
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
