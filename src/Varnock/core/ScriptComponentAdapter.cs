using Lantern;
using Lantern.Physics2D;
using Lantern.Scripting;
using Lantern.UI.EventSystems;

namespace Varnock.Core;

/// <summary>
/// Lets hot classes derive from <see cref="ScriptComponent"/>: the hot instance is not attached itself
/// but carried by an <see cref="Adaptor"/> component, whose object, enabled state and routines it uses.
/// </summary>
public sealed class ScriptComponentAdapter : CrossBindingAdaptor
{
    public override Type BaseType => typeof(ScriptComponent);

    public override Type AdaptorType => typeof(Adaptor);

    public override object CreateAdaptor(ScriptDomain domain, object instance)
    {
        var adaptor = new Adaptor();
        adaptor.SetInstance(instance, domain);
        return adaptor;
    }

    /// <summary>
    /// The component that carries one hot script component.
    /// Order of its life:
    /// <list type="number">
    /// <item>activation ("Awake", by the engine or the binder): waits until its object is active, runs
    /// the hot Awake, then registers creation, enable (only when enabled now), Start, FixedUpdate,
    /// Update and LateUpdate with <see cref="LifeCycleMgr"/>;</item>
    /// <item>enable/disable after activation: the hot OnEnable/OnDisable;</item>
    /// <item>other notifications, the UI events with their event data among them: forwarded to the hot
    /// method of the same name and parameter count; the adaptor takes only the UI event kinds the hot
    /// class handles, so the others go on to the parents;</item>
    /// <item>destroy: per-frame, physics and late items removed, the hot OnDestroy, the instance dropped.</item>
    /// </list>
    /// </summary>
    public sealed class Adaptor : ScriptComponent, IAdaptor, IEventKindFilter
    {
        private object? instance;
        private ScriptDomain? appdomain;
        private bool _destroyed;
        private bool awaked;
        private bool isAwaking;
        private readonly Dictionary<(string, int), HotMethod?> _forwarded = new();

        public object? HotInstance => instance;

        public ScriptDomain? Domain => appdomain;

        /// <summary>True once activation ran to its end.</summary>
        public bool Awaked => awaked;

        /// <summary>True while activation waits for the object or was cut short.</summary>
        public bool IsAwaking => isAwaking;

        /// <summary>Gives the adaptor the hot instance it carries and the domain it belongs to.</summary>
        public void SetInstance(object hotInstance, ScriptDomain domain)
        {
            instance = hotInstance;
            appdomain = domain;
        }

        /// <summary>Forgets the instance, the domain, the cached methods and the activation state.</summary>
        public void Reset()
        {
            instance = null;
            appdomain = null;
            _destroyed = false;
            awaked = false;
            isAwaking = false;
            _forwarded.Clear();
        }

        public override string ToString() => instance?.GetType().FullName ?? base.ToString();

        private void Awake() => AdaptorActivation.Run(Activate, this);

        private async Task Activate()
        {
            if (awaked || instance is null || isAwaking)
                return;
            isAwaking = true;
            if (!await AdaptorActivation.WaitUntilActive(this, () => _destroyed) || instance is not { } hot || appdomain is not { } domain)
                return;
            try
            {
                AdaptorActivation.Find(domain, hot, "Awake")?.Invoke(hot);
                var manager = LifeCycleMgr.Instance!;
                manager.AddAwakeItem(hot, null);
                if (Enabled)
                    manager.AddOnEnableItem(hot, AdaptorActivation.Find(domain, hot, "OnEnable")?.Method);
                manager.AddStartItem(hot, AdaptorActivation.Find(domain, hot, "Start")?.Method);
                manager.AddFixedUpdateItem(hot, AdaptorActivation.Find(domain, hot, "FixedUpdate")?.Method);
                manager.AddUpdateItem(hot, AdaptorActivation.Find(domain, hot, "Update")?.Method);
                manager.AddLateUpdateItem(hot, AdaptorActivation.Find(domain, hot, "LateUpdate")?.Method);
            }
            catch (NullReferenceException e)
            {
                // Left half-activated, as a second activation would find it still activating.
                Engine.ReportException(e, this);
                return;
            }
            awaked = true;
            isAwaking = false;
        }

        private void OnEnable()
        {
            if (awaked)
                Forward("OnEnable");
        }

        private void OnDisable()
        {
            if (awaked)
                Forward("OnDisable");
        }

        private void OnDestroy()
        {
            _destroyed = true;
            if (instance is { } hot)
            {
                if (LifeCycleMgr.Instance is { } manager)
                {
                    manager.RemoveUpdateItem(hot);
                    manager.RemoveFixedUpdateItem(hot);
                    manager.RemoveLateUpdateItem(hot);
                }
                Forward("OnDestroy");
            }
            instance = null;
        }

        private void OnApplicationFocus(bool focus) => Forward(nameof(OnApplicationFocus), focus);

        private void OnApplicationQuit() => Forward(nameof(OnApplicationQuit));

        // Declared with the engine's own argument types, so the engine calls them through cached
        // delegates rather than by reflection in every physics step.
        private void OnTriggerEnter2D(Collider2D other) => Forward(nameof(OnTriggerEnter2D), other);

        private void OnTriggerStay2D(Collider2D other) => Forward(nameof(OnTriggerStay2D), other);

        private void OnTriggerExit2D(Collider2D other) => Forward(nameof(OnTriggerExit2D), other);

        private void OnCollisionEnter2D(Collision2D collision) => Forward(nameof(OnCollisionEnter2D), collision);

        private void OnCollisionStay2D(Collision2D collision) => Forward(nameof(OnCollisionStay2D), collision);

        private void OnCollisionExit2D(Collision2D collision) => Forward(nameof(OnCollisionExit2D), collision);

        /// <summary>True when the hot class declares the notification of <paramref name="kind"/> taking the event data.</summary>
        public bool Handles(EventKind kind) => Method(EventDispatch.NotificationName(kind), 1) is not null;

        private void OnPointerEnter(PointerEventData eventData) => Forward(nameof(OnPointerEnter), eventData);

        private void OnPointerExit(PointerEventData eventData) => Forward(nameof(OnPointerExit), eventData);

        private void OnPointerDown(PointerEventData eventData) => Forward(nameof(OnPointerDown), eventData);

        private void OnPointerUp(PointerEventData eventData) => Forward(nameof(OnPointerUp), eventData);

        private void OnPointerClick(PointerEventData eventData) => Forward(nameof(OnPointerClick), eventData);

        private void OnDrag(PointerEventData eventData) => Forward(nameof(OnDrag), eventData);

        private void OnDrop(PointerEventData eventData) => Forward(nameof(OnDrop), eventData);

        private void OnScroll(PointerEventData eventData) => Forward(nameof(OnScroll), eventData);

        private void OnUpdateSelected(BaseEventData eventData) => Forward(nameof(OnUpdateSelected), eventData);

        private void OnSelect(BaseEventData eventData) => Forward(nameof(OnSelect), eventData);

        private void OnDeselect(BaseEventData eventData) => Forward(nameof(OnDeselect), eventData);

        private void OnMove(AxisEventData eventData) => Forward(nameof(OnMove), eventData);

        private void OnInitializePotentialDrag(PointerEventData eventData) => Forward(nameof(OnInitializePotentialDrag), eventData);

        private void OnBeginDrag(PointerEventData eventData) => Forward(nameof(OnBeginDrag), eventData);

        private void OnEndDrag(PointerEventData eventData) => Forward(nameof(OnEndDrag), eventData);

        private void OnSubmit(BaseEventData eventData) => Forward(nameof(OnSubmit), eventData);

        private void OnCancel(BaseEventData eventData) => Forward(nameof(OnCancel), eventData);

        /// <summary>Calls the hot method of that name and parameter count, looked up once, when there is one.</summary>
        private void Forward(string name, params object?[] args)
        {
            if (instance is { } hot && Method(name, args.Length) is { } method)
                method.Invoke(hot, args);
        }

        private HotMethod? Method(string name, int parameterCount)
        {
            if (instance is not { } hot || appdomain is not { } domain)
                return null;
            var key = (name, parameterCount);
            if (!_forwarded.TryGetValue(key, out var method))
                _forwarded[key] = method = domain.GetMethod(hot.GetType(), name, parameterCount);
            return method;
        }
    }
}
