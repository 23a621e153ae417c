using Lantern;
using Lantern.Scripting;

namespace Varnock.Core.DO_NOT_USE;

/// <summary>
/// Puts hot classes that are not script components on scene objects: an <see cref="Adaptor"/>
/// component carries the instance.
/// </summary>
public sealed class ClassBindNonScriptComponentAdapter : CrossBindingAdaptor
{
    public override Type BaseType => typeof(ClassBindNonScriptComponent);

    public override Type AdaptorType => typeof(Adaptor);

    public override object CreateAdaptor(ScriptDomain domain, object instance)
    {
        var adaptor = new Adaptor();
        adaptor.SetInstance(instance, domain);
        return adaptor;
    }

    /// <summary>
    /// The component that carries one hot instance. Its activation ("Awake", by the engine or the
    /// binder) waits until its object is active, runs the hot Awake and, for a VarnockBehaviour,
    /// the hot Check, then registers creation, OnEnable and Start with <see cref="LifeCycleMgr"/>.
    /// </summary>
    public sealed class Adaptor : ClassBindNonScriptComponent, IAdaptor
    {
        private object? _instance;
        private ScriptDomain? _appdomain;
        private bool _destoryed;
        private bool isVarnockBehaviour;
        private HotMethod? _mAwakeMethod;
        private bool awaked;
        private bool isAwaking;
        private HotMethod? _mToStringMethod;
        private bool _mToStringMethodGot;

        public object? HotInstance => _instance;

        public ScriptDomain? Domain => _appdomain;

        /// <summary>Whether the carried class derives from the hot "Varnock.Core.VarnockBehaviour".</summary>
        public bool IsVarnockBehaviour
        {
            get => isVarnockBehaviour;
            set => isVarnockBehaviour = value;
        }

        /// <summary>True once activation ran to its end.</summary>
        public bool Awaked => awaked;

        /// <summary>True while activation waits for the object or was cut short.</summary>
        public bool IsAwaking => isAwaking;

        /// <summary>Gives the adaptor the hot instance it carries and the domain it belongs to.</summary>
        public void SetInstance(object instance, ScriptDomain domain)
        {
            _instance = instance;
            _appdomain = domain;
        }

        /// <summary>The hot type's full name after running the class's own ToString, when an instance is carried.</summary>
        public override string ToString()
        {
            if (_instance is not { } hot || _appdomain is not { } domain)
                return base.ToString();
            if (!_mToStringMethodGot)
            {
                var method = AdaptorActivation.Find(domain, hot, "ToString");
                _mToStringMethod = method is not null && domain.Owns(method.Method.DeclaringType!) ? method : null;
                _mToStringMethodGot = true;
            }
            _mToStringMethod?.Invoke(hot);
            return hot.GetType().FullName ?? hot.GetType().Name;
        }

        private void Awake() => AdaptorActivation.Run(Activate, this);

        private async Task Activate()
        {
            if (awaked || _instance is null || isAwaking)
                return;
            isAwaking = true;
            if (!await AdaptorActivation.WaitUntilActive(this, () => _destoryed) || _instance is not { } hot || _appdomain is not { } domain)
                return;
            try
            {
                _mAwakeMethod ??= AdaptorActivation.Find(domain, hot, "Awake");
                _mAwakeMethod?.Invoke(hot);
                if (isVarnockBehaviour)
                {
                    AdaptorActivation.Find(domain, hot, "Check")?.Invoke(hot);
                    var manager = LifeCycleMgr.Instance!;
                    manager.AddAwakeItem(hot, null);
                    manager.AddOnEnableItem(hot, AdaptorActivation.Find(domain, hot, "OnEnable")?.Method);
                    manager.AddStartItem(hot, AdaptorActivation.Find(domain, hot, "Start")?.Method);
                }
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

        private void OnDestroy() => _destoryed = true;
    }
}
