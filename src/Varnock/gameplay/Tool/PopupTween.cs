using System.Numerics;
using Lantern;
using Lantern.Tweening;
using Lantern.UI;

namespace GamePlay.Tool;

/// <summary>
/// A panel's showing: each time its object is shown, the <see cref="card"/> grows from
/// <see cref="startScale"/> to full size while every graphic of the panel fades in from clear to its
/// own colour, over <see cref="duration"/> seconds of unscaled time (so a paused game still shows it).
/// Hidden midway, the panel is put back at full size and colour.
/// </summary>
public sealed class PopupTween : ScriptComponent
{
    public Transform? card;
    public float duration = 0.2f;
    public float startScale = 0.85f;

    private Graphic[] _graphics = [];
    private Color[] _colors = [];
    private float _shown = 1f;

    private void OnEnable()
    {
        _graphics = SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true);
        _colors = Array.ConvertAll(_graphics, g => g.Color);
        if (duration <= 0)
            return;
        SetShown(0f);
        Tweens.To(() => _shown, SetShown, 1f, duration).SetUnscaled().SetTarget(this);
        if (IsAlive(card))
        {
            card!.LocalScale = new Vector3(startScale, startScale, 1);
            Tweens.Scale(card, 1f, duration).SetEase(Ease.OutBack).SetUnscaled().SetTarget(this);
        }
    }

    private void OnDisable()
    {
        Tweens.Kill(this);
        SetShown(1f);
        if (IsAlive(card))
            card!.LocalScale = Vector3.One;
    }

    private void SetShown(float shown)
    {
        _shown = shown;
        for (var i = 0; i < _graphics.Length; i++)
        {
            if (IsAlive(_graphics[i]))
                _graphics[i].Color = _colors[i].WithAlpha(_colors[i].A * shown);
        }
    }
}
