using System.Numerics;
using HotUpdateScripts.Teahouse.Rules;
using Lantern;
using Lantern.Animation;
using Lantern.Rendering;

namespace HotUpdateScripts.Teahouse.View;

/// <summary>
/// One guest on the screen, made from the guest prefab: the walking or standing frames of its kind in the way it
/// faces, the speech bubble with its order and a patience heart above it while it waits, the dish on the table
/// while it eats.
/// </summary>
public sealed class GuestView
{
    private static readonly Vector3 Feet = new(0, 0.3f, 0);
    private static readonly Vector3 BubbleAbove = new(0.35f, 1.05f, 0);

    private const int BubbleOrder = 2500;

    // The guest controllers' states, by <see cref="Facing"/>, named once so a frame builds no text.
    private static readonly string[] WalkStates = ["walk_down", "walk_up", "walk_left", "walk_right"];
    private static readonly string[] StandStates = ["stand_down", "stand_up", "stand_left", "stand_right"];

    private readonly HouseSpace _space;
    private readonly TeahouseHud _hud;
    private readonly Animator? _body;
    private readonly SpriteRenderer[] _renderers;
    private readonly SceneObject? _bubble;
    private readonly SceneObject? _meal;
    private readonly HeartShapeFull _gauge;
    private readonly Func<Seat, ObstacleExtend?> _chairs;
    private string _state = "";

    /// <param name="customer">The guest drawn.</param>
    /// <param name="obj">The guest's object, made from the guest prefab.</param>
    /// <param name="art">Where the guest's animations and dish pictures come from.</param>
    /// <param name="space">Where cells lie in the world.</param>
    /// <param name="hud">The screen layer the patience heart is put on.</param>
    /// <param name="chairs">The furniture a seat belongs to, whose chair places (<see cref="ObstacleExtend"/>) the seated guest is drawn on.</param>
    public GuestView(Customer customer, SceneObject obj, TeahouseArt art, HouseSpace space, TeahouseHud hud, Func<Seat, ObstacleExtend?> chairs)
    {
        _chairs = chairs;
        Customer = customer;
        Object = obj;
        _space = space;
        _hud = hud;
        var parts = obj.GetComponent<CharacterExtendMsg>();
        _body = parts?.GetAniamtorWithName("body");
        if (_body is not null)
            _body.Controller = art.Guest(customer.Kind.Id);
        _renderers = parts?.GetSpriteRenderers() ?? [];
        _bubble = obj.Transform.Find("Bubble")?.SceneObject;
        if (_bubble?.Transform.Find("Dish")?.SceneObject.GetComponent<SpriteRenderer>() is { } dish)
            dish.Sprite = art.Sprite("dish_" + customer.Order.Id);
        _bubble?.SetActive(false);
        _meal = obj.Transform.Find("Meal")?.SceneObject;
        if (_meal?.GetComponent<SpriteRenderer>() is { } meal)
            meal.Sprite = art.Sprite("dish_" + customer.Order.Id);
        _gauge = hud.NewGauge();
        _gauge.SceneObject.SetActive(false);
        Sync();
    }

    public Customer Customer { get; }

    public SceneObject Object { get; }

    /// <summary>The patience heart shown over the guest while it waits.</summary>
    public HeartShapeFull Gauge => _gauge;

    /// <summary>The speech bubble with the order; shown while the guest waits for it.</summary>
    public SceneObject? Bubble => _bubble;

    /// <summary>Where the guest's feet are in the world.</summary>
    public Vector3 Position => Object.Transform.Position;

    /// <summary>Moves the picture to the guest's place and shows its phase.</summary>
    public void Sync()
    {
        var at = _space.World(Customer.Position) - Feet;
        // Seated, the guest sits on the table's chair nearest to its cell, as the table's prefab places it.
        if (Customer is { Phase: CustomerPhase.Waiting or CustomerPhase.Eating, Seat: { } seat } && _chairs(seat) is { } table)
        {
            Object.Transform.Position = at;
            if (table.GetNearestPos(Object.Transform) is { } chair)
                at = chair.Position - new Vector3(0, 0.05f, 0);
        }
        Object.Transform.Position = at;
        // A guest is drawn in front of the chair it sits on; its bubble over everything in the room.
        var order = HouseSpace.Order(at.Y - 0.2f);
        for (var i = 0; i < _renderers.Length; i++)
            _renderers[i].SortingOrder = i == 0 ? order : BubbleOrder + order + i;
        var walking = Customer.IsWalking && Customer.Phase is CustomerPhase.Arriving or CustomerPhase.Leaving;
        var state = (walking ? WalkStates : StandStates)[(int)Customer.Facing];
        if (state != _state && _body is not null)
        {
            _state = state;
            _body.Play(state);
        }
        // While eating, the dish stands on the table on the guest's side.
        var eating = Customer.Phase == CustomerPhase.Eating;
        if (_meal is not null && _meal.ActiveSelf != eating)
        {
            _meal.SetActive(eating);
            var side = Customer.Facing == Facing.Left ? -1 : 1;
            _meal.Transform.LocalPosition = new Vector3(side * MathF.Abs(_meal.Transform.LocalPosition.X), _meal.Transform.LocalPosition.Y, 0);
        }
        var waiting = Customer.Phase == CustomerPhase.Waiting;
        if (_bubble is not null && _bubble.ActiveSelf != waiting)
            _bubble.SetActive(waiting);
        if (_gauge.SceneObject.ActiveSelf != waiting)
            _gauge.SceneObject.SetActive(waiting);
        if (!waiting)
            return;
        _gauge.SetValue(Customer.PatienceLeft);
        _hud.PlaceOver(_gauge.SceneObject.Transform as Lantern.UI.RectTransform ?? throw new InvalidOperationException("A patience heart has no rectangle."), at + BubbleAbove + new Vector3(-0.75f, 0.05f, 0));
    }

    /// <summary>Removes the guest's picture and its heart.</summary>
    public void Remove()
    {
        EngineObject.Destroy(Object);
        EngineObject.Destroy(_gauge.SceneObject);
    }
}
