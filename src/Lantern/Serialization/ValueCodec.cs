using System.Runtime.CompilerServices;
using System.Text.Json;
using Lantern.Animation;

namespace Lantern.Serialization;

/// <summary>
/// Reads and writes one kind of field value in scene files. One codec per type, made once and
/// cached (weakly, so hot types can still be unloaded); <see cref="For"/> returns null for types
/// that scene files do not hold.
/// </summary>
internal abstract class ValueCodec
{
    private static readonly ConditionalWeakTable<Type, ValueCodec> Cache = new();
    private static readonly ValueCodec Unsupported = new UnsupportedCodec();

    /// <summary>Reads a value; throws <see cref="SceneDataException"/> when the JSON does not fit.</summary>
    public abstract object? Read(JsonElement json, SceneReadContext context);

    public abstract void Write(Utf8JsonWriter writer, object? value, SceneWriteContext context);

    /// <summary>The codec for values of <paramref name="type"/>, or null when scene files cannot hold them.</summary>
    public static ValueCodec? For(Type type)
    {
        var codec = Cache.GetValue(type, Create);
        return ReferenceEquals(codec, Unsupported) ? null : codec;
    }

    /// <summary>The error for JSON of the wrong kind: "expected a number, found "fast"".</summary>
    protected static SceneDataException Mismatch(string expected, JsonElement found) => new($"expected {expected}, found {Describe(found)}");

    /// <summary>A short description of a JSON value for messages.</summary>
    protected static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => Shorten(json.GetRawText()),
        JsonValueKind.Undefined => "nothing",
        _ => Shorten(json.GetRawText()),
    };

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";

    private static ValueCodec Create(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return For(inner) is { } innerCodec ? new NullableCodec(innerCodec) : Unsupported;
        if (type.IsEnum)
            return new EnumCodec(type);
        if (NumberCodec.Handles(type))
            return new NumberCodec(type);
        if (type == typeof(string) || type == typeof(char) || type == typeof(bool))
            return new TextCodec(type);
        if (typeof(Type).IsAssignableFrom(type))
            return new TypeNameCodec();
        if (FloatTupleCodec.TryCreate(type) is { } tuple)
            return tuple;
        if (type == typeof(AnimationCurve))
            return new AnimationCurveCodec();
        if (type == typeof(LayerMask))
            return new LayerMaskCodec();
        if (typeof(EngineObject).IsAssignableFrom(type))
            return new ReferenceCodec(type);
        if (type.IsArray)
            return type.GetArrayRank() == 1 && For(type.GetElementType()!) is { } element ? new ArrayCodec(type.GetElementType()!, element) : Unsupported;
        if (ListCodec.ElementTypeOf(type) is { } itemType)
            return For(itemType) is { } item && type.GetConstructor(Type.EmptyTypes) is not null ? new ListCodec(type, item) : Unsupported;
        return RecordCodec.IsRecord(type) ? new RecordCodec(type) : Unsupported;
    }

    private sealed class UnsupportedCodec : ValueCodec
    {
        public override object? Read(JsonElement json, SceneReadContext context) => throw new NotSupportedException();

        public override void Write(Utf8JsonWriter writer, object? value, SceneWriteContext context) => throw new NotSupportedException();
    }
}
