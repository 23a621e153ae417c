namespace Lantern.UI.EventSystems;

/// <summary>
/// Delivers UI events to the components of an object. A component handles a kind when it is active and
/// enabled (or, for a switched-off carrier of hot code, when its object is active: such carriers stay
/// off, as for contacts and routines), its <see cref="IEventKindFilter"/> (if any) accepts the kind, and it implements the kind's
/// handler interface, or, for a script component, declares the kind's notification (such as
/// "OnPointerClick") taking the event data. Every handler on the object receives the event, in component
/// order; an exception is reported and does not stop the others.
/// </summary>
public static class EventDispatch
{
    private static readonly string[] Names =
    [
        "OnPointerEnter", "OnPointerExit", "OnPointerDown", "OnPointerUp", "OnPointerClick", "OnDrag", "OnDrop",
        "OnScroll", "OnUpdateSelected", "OnSelect", "OnDeselect", "OnMove", "OnInitializePotentialDrag",
        "OnBeginDrag", "OnEndDrag", "OnSubmit", "OnCancel",
    ];

    /// <summary>The notification name a script component declares to handle <paramref name="kind"/>.</summary>
    public static string NotificationName(EventKind kind) => Names[(int)kind];

    /// <summary>Sends the event to every handler on <paramref name="target"/>; false when it has none.</summary>
    /// <exception cref="ArgumentException"><paramref name="data"/> is not the data type of <paramref name="kind"/>.</exception>
    public static bool Execute(SceneObject? target, EventKind kind, BaseEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!DataType(kind).IsInstanceOfType(data))
            throw new ArgumentException($"UI event {kind} needs {DataType(kind).Name}, got {data.GetType().Name}.", nameof(data));
        if (target is null || target.IsDestroyed || !HasHandler(target, kind))
            return false;
        foreach (var c in target.Components.ToArray())
        {
            if (Accepts(c, kind))
                Deliver(c, kind, data);
        }
        return true;
    }

    /// <summary>Sends the event to the nearest of <paramref name="start"/> and its parents that handles it; returns that object, or null.</summary>
    public static SceneObject? ExecuteUpwards(SceneObject? start, EventKind kind, BaseEventData data)
    {
        var handler = FindHandler(start, kind);
        if (handler is not null)
            Execute(handler, kind, data);
        return handler;
    }

    /// <summary>The nearest of <paramref name="start"/> and its parents that handles <paramref name="kind"/>, or null.</summary>
    public static SceneObject? FindHandler(SceneObject? start, EventKind kind)
    {
        if (start is null || start.IsDestroyed)
            return null;
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler(t.SceneObject, kind))
                return t.SceneObject;
        }
        return null;
    }

    /// <summary>True when a component of <paramref name="target"/> handles <paramref name="kind"/>.</summary>
    public static bool HasHandler(SceneObject target, EventKind kind)
    {
        foreach (var c in target.Components)
        {
            if (Accepts(c, kind))
                return true;
        }
        return false;
    }

    private static bool Accepts(Component c, EventKind kind)
    {
        if (c.IsDestroyed || !(c.IsActiveAndEnabled || CarriesHotCode(c)))
            return false;
        if (c is IEventKindFilter filter && !filter.Handles(kind))
            return false;
        return Implements(c, kind) || (c is ScriptComponent s && DeclaresNotification(s, kind));
    }

    private static bool CarriesHotCode(Component c) =>
        c is ScriptComponent { Carried: not null } && c.Owner is { ActiveInHierarchy: true };

    private static bool Implements(Component c, EventKind kind) => kind switch
    {
        EventKind.PointerEnter => c is IPointerEnterHandler,
        EventKind.PointerExit => c is IPointerExitHandler,
        EventKind.PointerDown => c is IPointerDownHandler,
        EventKind.PointerUp => c is IPointerUpHandler,
        EventKind.PointerClick => c is IPointerClickHandler,
        EventKind.Drag => c is IDragHandler,
        EventKind.Drop => c is IDropHandler,
        EventKind.Scroll => c is IScrollHandler,
        EventKind.UpdateSelected => c is IUpdateSelectedHandler,
        EventKind.Select => c is ISelectHandler,
        EventKind.Deselect => c is IDeselectHandler,
        EventKind.Move => c is IMoveHandler,
        EventKind.InitializePotentialDrag => c is IInitializePotentialDragHandler,
        EventKind.BeginDrag => c is IBeginDragHandler,
        EventKind.EndDrag => c is IEndDragHandler,
        EventKind.Submit => c is ISubmitHandler,
        EventKind.Cancel => c is ICancelHandler,
        _ => false,
    };

    private static bool DeclaresNotification(ScriptComponent s, EventKind kind) =>
        s.Methods.FindWithParameter(Names[(int)kind], DataType(kind)).Parameter is not null;

    private static Type DataType(EventKind kind) => kind switch
    {
        EventKind.UpdateSelected or EventKind.Select or EventKind.Deselect or EventKind.Submit or EventKind.Cancel => typeof(BaseEventData),
        EventKind.Move => typeof(AxisEventData),
        _ => typeof(PointerEventData),
    };

    private static void Deliver(Component c, EventKind kind, BaseEventData data)
    {
        try
        {
            if (Implements(c, kind))
                Call(c, kind, data);
            else if (c is ScriptComponent s)
                Notify(s, Names[(int)kind], data);
        }
        catch (Exception e)
        {
            Engine.ReportException(e, c);
        }
    }

    private static void Notify(ScriptComponent s, string name, BaseEventData data)
    {
        switch (data)
        {
            case PointerEventData p:
                s.Notify(name, p);
                break;
            case AxisEventData a:
                s.Notify(name, a);
                break;
            default:
                s.Notify(name, data);
                break;
        }
    }

    private static void Call(Component c, EventKind kind, BaseEventData data)
    {
        switch (kind)
        {
            case EventKind.PointerEnter: ((IPointerEnterHandler)c).OnPointerEnter((PointerEventData)data); break;
            case EventKind.PointerExit: ((IPointerExitHandler)c).OnPointerExit((PointerEventData)data); break;
            case EventKind.PointerDown: ((IPointerDownHandler)c).OnPointerDown((PointerEventData)data); break;
            case EventKind.PointerUp: ((IPointerUpHandler)c).OnPointerUp((PointerEventData)data); break;
            case EventKind.PointerClick: ((IPointerClickHandler)c).OnPointerClick((PointerEventData)data); break;
            case EventKind.Drag: ((IDragHandler)c).OnDrag((PointerEventData)data); break;
            case EventKind.Drop: ((IDropHandler)c).OnDrop((PointerEventData)data); break;
            case EventKind.Scroll: ((IScrollHandler)c).OnScroll((PointerEventData)data); break;
            case EventKind.UpdateSelected: ((IUpdateSelectedHandler)c).OnUpdateSelected(data); break;
            case EventKind.Select: ((ISelectHandler)c).OnSelect(data); break;
            case EventKind.Deselect: ((IDeselectHandler)c).OnDeselect(data); break;
            case EventKind.Move: ((IMoveHandler)c).OnMove((AxisEventData)data); break;
            case EventKind.InitializePotentialDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag((PointerEventData)data); break;
            case EventKind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag((PointerEventData)data); break;
            case EventKind.EndDrag: ((IEndDragHandler)c).OnEndDrag((PointerEventData)data); break;
            case EventKind.Submit: ((ISubmitHandler)c).OnSubmit(data); break;
            case EventKind.Cancel: ((ICancelHandler)c).OnCancel(data); break;
        }
    }
}
