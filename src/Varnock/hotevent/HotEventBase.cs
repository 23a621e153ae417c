using System.Reflection;
using Lantern;
using Varnock.Core;

namespace Varnock.Pro.Runtime.Core;

/// <summary>
/// One call from a UI control into hot code, stored in the control's scene data: the class-binding
/// component whose classes it chooses from, the hot class, the method, and the object the hot
/// instance is found on at run time. The configuration side offers <see cref="Classes"/> and
/// <see cref="Methods"/>; the bridged controls read the fields.
/// </summary>
public class HotEventBase
{
    public ClassBind? classBind;

    /// <summary>Full name of the hot class, as <see cref="ClassData.GetClassTypeName"/> gives it.</summary>
    public string className = "";

    public string methodName = "";

    /// <summary>The object that carries <see cref="classBind"/>; the hot instance is looked up on it.</summary>
    public SceneObject? sceneObject;

    /// <summary>The full names of the classes the class-binding component binds, in its order; empty without one.</summary>
    public IEnumerable<string> Classes =>
        EngineObject.IsAlive(classBind)
            ? classBind!.scriptsToBind.Where(d => d is not null).Select(d => d.GetClassTypeName).ToArray()
            : [];

    /// <summary>
    /// The names of the methods this record may name: those the hot class declares itself (any access,
    /// instance or static), neither generic nor refused by <see cref="MethodRequirement"/>, in
    /// reflection order; an overloaded name comes once per overload. Empty for an unknown class.
    /// </summary>
    public IEnumerable<string> Methods
    {
        get
        {
            if (string.IsNullOrEmpty(className) || Tools.GetHotILType(className) is not { } type)
                return [];
            return type.ReflectionType
                .GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(m => !m.IsConstructor && !m.IsGenericMethodDefinition && MethodRequirement(m))
                .Select(m => m.Name)
                .ToArray();
        }
    }

    /// <summary>Whether <paramref name="method"/> may be named by this kind of record; every method may here.</summary>
    public virtual bool MethodRequirement(MethodInfo method) => true;

    /// <summary>Brings the argument list in step with the method; nothing to keep here.</summary>
    public virtual void CheckParam()
    {
    }

    /// <summary>After a new class-binding component is chosen: takes its object and forgets class and method.</summary>
    public void Refresh()
    {
        TakeObject();
        className = "";
        methodName = "";
    }

    /// <summary>After a new class is chosen: takes the class-binding component's object and forgets the method.</summary>
    public void RefreshMethod()
    {
        TakeObject();
        methodName = "";
    }

    private void TakeObject()
    {
        if (EngineObject.IsAlive(classBind))
            sceneObject = classBind!.AttachedTo;
    }
}
