using System.Numerics;
using HotUpdateScripts.Teahouse.Rules;
using Lantern;
using Lantern.Rendering;

namespace HotUpdateScripts.Teahouse.View;

/// <summary>
/// One stove on the screen, on the stove prefab: its fire while cooking, the progress bar filling along the recipe
/// curve with the dish's picture above it, and the ready dish, which pulses until it is carried out.
/// </summary>
public sealed class StoveView
{
    private readonly TeahouseArt _art;
    private readonly SpriteRenderer? _body;
    private readonly SceneObject? _bar;
    private readonly Transform? _fill;
    private readonly SpriteRenderer? _dish;
    private readonly Lantern.Assets.Sprite? _cold;
    private readonly Lantern.Assets.Sprite? _lit;
    private bool _wasReady;

    public StoveView(Stove stove, SceneObject obj, TeahouseArt art)
    {
        Stove = stove;
        Object = obj;
        _art = art;
        _body = obj.GetComponent<SpriteRenderer>();
        _cold = art.Sprite("stove");
        _lit = art.Sprite("stove_lit");
        _bar = obj.Transform.Find("Progress")?.SceneObject;
        _fill = obj.Transform.Find("Progress/Fill");
        _dish = obj.Transform.Find("Dish")?.SceneObject.GetComponent<SpriteRenderer>();
        Sync();
    }

    public Stove Stove { get; }

    public SceneObject Object { get; }

    /// <summary>The dish's picture over the stove: faint while cooking, whole when ready.</summary>
    public SpriteRenderer? Dish => _dish;

    public void Sync()
    {
        if (_body is not null)
            _body.Sprite = Stove.IsCooking ? _lit : _cold;
        _bar?.SetActive(Stove.IsCooking);
        if (_fill is not null)
        {
            // The fill grows to the right from the bar's left end.
            var p = Stove.Progress;
            _fill.LocalScale = new Vector3(p, 1, 1);
            _fill.LocalPosition = new Vector3(-0.48f * (1 - p), 0, 0);
        }
        if (_dish is not null)
        {
            _dish.SceneObject.SetActive(Stove.Recipe is not null);
            if (Stove.Recipe is { } recipe)
            {
                _dish.Sprite = _art.Sprite("dish_" + recipe.Id);
                _dish.Color = Stove.IsReady ? Color.White : new Color(1, 1, 1, 0.45f);
            }
        }
        if (Stove.IsReady && !_wasReady && _dish is not null)
            _ = MyShake.DoShake(_dish.Transform, 3, 0.9f, 1.3f, 0.95f, null);
        _wasReady = Stove.IsReady;
    }
}
