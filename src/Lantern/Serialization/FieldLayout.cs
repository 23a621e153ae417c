using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Lantern.Serialization;

/// <summary>
/// The saved fields of one type (<see cref="SerializedFields"/>) with their codecs, looked up by
/// name; made once per type and cached weakly. Fields whose type scene files cannot hold are left
/// out of files, and a file that names one is told so.
/// </summary>
internal sealed class FieldLayout
{
    /// <summary>No keys are reserved: every key of the object names a field.</summary>
    public static readonly IReadOnlySet<string> NoReservedKeys = new HashSet<string>();

    private static readonly ConditionalWeakTable<Type, FieldLayout> Cache = new();

    private readonly Type _type;
    private readonly (FieldInfo Field, ValueCodec Codec)[] _slots;
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unsupported = new(StringComparer.Ordinal);
    private readonly ConstructorInfo? _constructor;

    private FieldLayout(Type type)
    {
        _type = type;
        var slots = new List<(FieldInfo, ValueCodec)>();
        foreach (var field in SerializedFields.Of(type))
        {
            if (ValueCodec.For(field.FieldType) is not { } codec)
            {
                _unsupported.Add(field.Name);
                continue;
            }
            // A derived field hides a base field of the same name.
            if (_byName.TryGetValue(field.Name, out var hidden))
                slots[hidden] = (field, codec);
            else
            {
                _byName[field.Name] = slots.Count;
                slots.Add((field, codec));
            }
        }
        _slots = slots.ToArray();
        if (!type.IsValueType)
            _constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
    }

    public static FieldLayout For(Type type) => Cache.GetValue(type, static t => new FieldLayout(t));

    /// <summary>A new instance for reading into: the parameterless constructor when there is one, else an uninitialised object.</summary>
    public object CreateInstance()
    {
        if (_type.IsValueType)
            return Activator.CreateInstance(_type)!;
        return _constructor is not null ? _constructor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(_type);
    }

    /// <summary>
    /// Sets the fields named in <paramref name="fields"/> (a JSON object) on <paramref name="target"/>.
    /// A value that does not fit, an unknown name or an unsupported field is reported and skipped.
    /// </summary>
    public void ReadInto(object target, JsonElement fields, SceneReadContext context, IReadOnlySet<string> reserved)
    {
        foreach (var property in fields.EnumerateObject())
        {
            if (!HasReadableName(property))
            {
                context.Error("a field name holds a lone surrogate (it is not valid UTF-16); skipped");
                continue;
            }
            if (property.Name == RecordCodec.TypeKey || reserved.Contains(property.Name))
                continue;
            ReadField(target, property, context);
        }
    }

    /// <summary>
    /// Sets one named field; a value that does not fit is reported and skipped. A component's field
    /// holding a sprite of an atlas not answered for yet is put off to the end of the build (the whole
    /// field, so nested values and array items wait with it).
    /// </summary>
    public void ReadField(object target, JsonProperty property, SceneReadContext context)
    {
        var name = property.Name;
        context.Enter(name);
        try
        {
            if (_byName.TryGetValue(name, out var index))
            {
                var (field, codec) = _slots[index];
                field.SetValue(target, codec.Read(property.Value, context));
            }
            else if (_unsupported.Contains(name))
                context.Error("fields of this type cannot be read from scene files; skipped");
            else
                context.Warning($"'{_type.FullName}' has no saved field of this name; skipped");
        }
        catch (AtlasNotAnsweredException)
        {
            if (context.Depth > 1)
                throw;
            context.PutOff(target, this, property);
        }
        catch (SceneDataException e)
        {
            context.Error(e.Message);
        }
        catch (ArgumentException e)
        {
            context.Error(e.Message);
        }
        finally
        {
            context.Leave();
        }
    }

    private static bool HasReadableName(JsonProperty property)
    {
        try
        {
            _ = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Writes every supported field of <paramref name="source"/> as a property of the JSON object being written.</summary>
    public void WriteFields(Utf8JsonWriter writer, object source, SceneWriteContext context)
    {
        foreach (var (field, codec) in _slots)
        {
            writer.WritePropertyName(field.Name);
            context.Enter(field.Name);
            codec.Write(writer, field.GetValue(source), context);
            context.Leave();
        }
    }
}
