using System.Numerics;
using System.Text.Json;

namespace Lantern.Serialization;

/// <summary>
/// The placement part of a transform's entry: "localPosition", "localRotation" (a quaternion) and
/// "localScale"; "localEulerAngles" (degrees) is read too, for files written by hand. A transform
/// subtype adds its own state through its saved fields, which follow these in the same object.
/// </summary>
internal static class TransformPlacement
{
    private const string Position = "localPosition";
    private const string Rotation = "localRotation";
    private const string Euler = "localEulerAngles";
    private const string Scale = "localScale";

    /// <summary>The keys that are placement rather than fields.</summary>
    public static readonly IReadOnlySet<string> Keys = new HashSet<string>(StringComparer.Ordinal) { Position, Rotation, Euler, Scale };

    private static readonly ValueCodec Vector = ValueCodec.For(typeof(Vector3))!;
    private static readonly ValueCodec Quaternions = ValueCodec.For(typeof(Quaternion))!;

    public static void Read(Transform transform, JsonElement fields, SceneReadContext context)
    {
        if (TryRead(fields, Position, Vector, context, out var position))
            transform.LocalPosition = (Vector3)position!;
        if (TryRead(fields, Rotation, Quaternions, context, out var rotation))
            transform.LocalRotation = (Quaternion)rotation!;
        else if (TryRead(fields, Euler, Vector, context, out var euler))
            transform.LocalEulerAngles = (Vector3)euler!;
        if (TryRead(fields, Scale, Vector, context, out var scale))
            transform.LocalScale = (Vector3)scale!;
    }

    public static void Write(Utf8JsonWriter writer, Transform transform, SceneWriteContext context)
    {
        writer.WritePropertyName(Position);
        Vector.Write(writer, transform.LocalPosition, context);
        writer.WritePropertyName(Rotation);
        Quaternions.Write(writer, transform.LocalRotation, context);
        writer.WritePropertyName(Scale);
        Vector.Write(writer, transform.LocalScale, context);
    }

    private static bool TryRead(JsonElement fields, string key, ValueCodec codec, SceneReadContext context, out object? value)
    {
        value = null;
        if (!fields.TryGetProperty(key, out var json))
            return false;
        context.Enter(key);
        try
        {
            value = codec.Read(json, context);
            return true;
        }
        catch (SceneDataException e)
        {
            context.Error(e.Message);
            return false;
        }
        finally
        {
            context.Leave();
        }
    }
}
