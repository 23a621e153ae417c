using System.Numerics;
using Lantern;

namespace Varnock.Core;

/// <summary>One configured value for a field or property of a hot class; <see cref="fieldType"/> says which member holds it.</summary>
public sealed class ClassField
{
    /// <summary>Name of the field or property on the hot class.</summary>
    public string fieldName = "";

    public FieldType fieldType;

    /// <summary>Text of a number, text or bool; the fallback path of an asset.</summary>
    public string value = "";

    /// <summary>Asset path of a <see cref="FieldType.HotUpdateResource"/>.</summary>
    public string? path;

    /// <summary>The referenced scene object or component.</summary>
    public EngineObject? sceneObject;

    public string[] primitiveTypeList = [];

    public EngineObject?[] engineObjectTypeList = [];

    public Color color;

    public Vector2 v2;

    public Vector3 v3;

    public Vector4 v4;

    public Quaternion q;

    public Matrix4x4 m4;

    public Rect r;

    public LayerMask lm;
}
