namespace Varnock.Core;

/// <summary>The kind of a configured field value; the number is what scene files store.</summary>
public enum FieldType
{
    Number = 0,
    String = 1,
    Bool = 2,
    SceneObject = 3,
    EngineComponent = 4,
    HotUpdateResource = 5,
    NotSupported = 6,
    PrimitiveTypeList = 7,
    EngineObjectTypeList = 8,
    Color = 9,
    Vector2 = 10,
    Vector3 = 11,
    Vector4 = 12,
    Quaternion = 13,
    Matrix4x4 = 14,
    Rect = 15,
    LayerMask = 16,
}
