using System.Numerics;
using Lantern;
using Varnock.Core;

namespace Varnock.Pro.Runtime.Core;

/// <summary>
/// One configured argument of a hot event. <see cref="Type"/> says which field carries the value;
/// the others keep whatever was stored last. The bridged controls write the method's current
/// parameter type into <see cref="Type"/> before reading the value.
/// </summary>
public sealed class Parameter
{
    public Type? Type;

    /// <summary>The method parameter's name.</summary>
    public string name = "";

    /// <summary>Text of a number or of a text argument.</summary>
    public string value = "";

    public bool b;

    /// <summary>A scene object or component, for an argument of one of the engine's own types.</summary>
    public EngineObject? obj;

    public Vector2 v2;

    public Vector3 v3;

    public Vector4 v4;

    public Quaternion q;

    public Matrix4x4 m4;

    public Color c;

    public Rect r;

    public LayerMask lm;

    public bool IsSystemType => Type is not null && ConstMgr.SystemTypes.Contains(Type);

    public bool IsBuiltInType => Type is not null && ConstMgr.BuiltInTypes.Contains(Type);

    public bool IsEngineType => Type is not null && ConstMgr.EngineTypes.Contains(Type);

    /// <summary>
    /// The argument as a value of <see cref="Type"/>: a bool from <see cref="b"/>; a number or text
    /// parsed from <see cref="value"/>; an engine value type from its field; an engine object from
    /// <see cref="obj"/>; null for any other type (enumerations, hot classes, collections).
    /// </summary>
    /// <exception cref="FormatException"><see cref="value"/> is not a number of the type.</exception>
    /// <exception cref="OverflowException">The number does not fit the type.</exception>
    public object? GetVal()
    {
        if (Type == typeof(bool))
            return b;
        if (IsSystemType)
            return Tools.GetPrimitiveFromString(Type!, value);
        if (IsBuiltInType)
            return BuiltInValue();
        if (IsEngineType)
            return Tools.GetInstanceFromGO(Type!, obj);
        return null;
    }

    private object BuiltInValue() => Type switch
    {
        _ when Type == typeof(Vector2) => v2,
        _ when Type == typeof(Vector3) => v3,
        _ when Type == typeof(Vector4) => v4,
        _ when Type == typeof(Quaternion) => q,
        _ when Type == typeof(Matrix4x4) => m4,
        _ when Type == typeof(Color) => c,
        _ when Type == typeof(Rect) => r,
        _ => lm,
    };
}
