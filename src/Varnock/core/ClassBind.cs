using System.Reflection;
using Lantern;
using Lantern.Scripting;
using Varnock.Core.DO_NOT_USE;

namespace Varnock.Core;

/// <summary>
/// Scene data naming hot classes to put on this component's object, with their field values.
/// Each entry goes through three steps, in this order over all entries of a bind (see
/// <see cref="ClassBindMgr.DoBind(List{ClassBind})"/>):
/// <list type="number">
/// <item><see cref="AddClass"/>: the hot instance and the adaptor that carries it;</item>
/// <item><see cref="SetVal"/>: the configured values written into the instance;</item>
/// <item><see cref="Active"/>: the adaptor's activation; the component then removes itself at the end of the frame.</item>
/// </list>
/// </summary>
public sealed class ClassBind : ScriptComponent
{
    public ClassData[] scriptsToBind = [];

    /// <summary>Binds this component unless the last full scan already did.</summary>
    public void BindSelf() => ClassBindMgr.DoBind(this);

    /// <summary>Creates the hot instance of <paramref name="data"/> and the adaptor that carries it.</summary>
    /// <exception cref="InvalidOperationException">A custom adaptor class lacks its "instance" or "appdomain" field.</exception>
    public void AddClass(ClassData data)
    {
        var typeName = data.GetClassTypeName;
        if (HotDomainSource.Running is not { } domain || domain.FindType(typeName) is not { } hotType)
        {
            Log.PrintError("自动绑定" + SceneObject.Name + "出错：" + typeName + "不存在，已跳过");
            return;
        }
        var type = hotType.ReflectionType;
        data.ClassType = type;
        var baseType = Tools.GetRealType(type.BaseType);
        var componentDerived = type.IsSubclassOf(typeof(ScriptComponent));
        var customAdaptor = baseType is not null && typeof(IAdaptor).IsAssignableFrom(baseType);
        var instance = componentDerived ? domain.CreateUninitializedInstance(type) : domain.CreateInstance(type);

        if (customAdaptor && componentDerived && baseType != typeof(ScriptComponentAdapter.Adaptor))
        {
            if (domain.Owns(baseType!))
            {
                Log.PrintError(type.FullName + ", need to generate adapter");
                return;
            }
            // The fields are found before the carrier is added, so a carrier without them leaves nothing behind.
            var instanceField = HotField(type, "instance", typeof(object));
            var domainField = HotField(type, "appdomain", typeof(ScriptDomain));
            var carrier = SceneObject.AddComponent(baseType!);
            ((Behaviour)carrier).Enabled = false;
            instanceField.SetValue(carrier, instance);
            domainField.SetValue(carrier, domain);
            ((Component)instance).SetCarrier(carrier);
            data.ClrInstance = carrier;
            data.Added = true;
        }
        else if (componentDerived)
        {
            var adaptor = SceneObject.AddComponent<ScriptComponentAdapter.Adaptor>();
            adaptor.Enabled = false;
            adaptor.SetInstance(instance, domain);
            ((Component)instance).SetCarrier(adaptor);
            data.ClrInstance = adaptor;
            data.Added = true;
        }
        else
        {
            var adaptor = SceneObject.AddComponent<ClassBindNonScriptComponentAdapter.Adaptor>();
            adaptor.Enabled = false;
            adaptor.SetInstance(instance, domain);
            adaptor.IsVarnockBehaviour = Tools.IsVarnockBehaviourType(typeName);
            data.ClrInstance = adaptor;
            data.Added = true;
            if (MemberAccess.FindField(type, "_sceneObject") is { IsStatic: false } sceneObjectField)
                sceneObjectField.SetValue(instance, SceneObject);
            return;
        }
        domain.InvokeConstructor(instance);
    }

    /// <summary>Writes the configured values of <paramref name="data"/> into its instance; failures are reported per field.</summary>
    public void SetVal(ClassData data) => ClassFieldBinder.Bind(this, data);

    /// <summary>Activates the instance of <paramref name="data"/> when it asks for it, then removes this component at the end of the frame.</summary>
    public void Active(ClassData data)
    {
        // An entry whose instance was never created has nothing to activate.
        if (data.activeAfter && data.ClrInstance is { } adaptor)
        {
            if (!data.BoundData && data.fields.Count > 0)
                Log.PrintError("自动绑定" + SceneObject.Name + "出错：" + data.GetClassTypeName + "没有成功绑定数据，自动激活成功，但可能会抛出空异常！");
            if (FindAwake(adaptor.GetType()) is { } adaptorAwake)
            {
                adaptorAwake.Invoke(adaptor, BindingFlags.DoNotWrapExceptions, null, null, null);
                data.Activated = true;
            }
            else if (data.ClassType is not { } type || FindAwake(type) is not { } hotAwake)
            {
                Log.PrintError(data.ClassType?.FullName + "不包含Awake方法，无法激活，已跳过");
                data.Activated = true;
            }
            else if (!data.Activated)
            {
                // The hot class's own Awake runs on the hot instance: called on the carrier, a component of
                // another class, it could only fail.
                ScriptHooks.EnterHotCode();
                try
                {
                    hotAwake.Invoke((adaptor as IAdaptor)?.HotInstance, BindingFlags.DoNotWrapExceptions, null, null, null);
                }
                finally
                {
                    ScriptHooks.ExitHotCode();
                }
                data.Activated = true;
            }
        }
        Remove();
    }

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Remove() => Destroy(this);

    private static MethodInfo? FindAwake(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var awake = t.GetMethod("Awake", BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (awake is not null)
                return awake;
        }
        return null;
    }

    private static FieldInfo HotField(Type type, string name, Type fieldType)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.Name == name && field.FieldType == fieldType)
                    return field;
            }
        }
        throw new InvalidOperationException($"Custom adaptor '{type.BaseType?.FullName}' of '{type.FullName}' has no field '{name}' of type {fieldType.Name}.");
    }
}
