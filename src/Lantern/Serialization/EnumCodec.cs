using System.Text.Json;

namespace Lantern.Serialization;

/// <summary>
/// Enumerations by name ("Left", or "Bold, Italic" for flags); a value without a name is written as
/// its number. Both forms are read.
/// </summary>
internal sealed class EnumCodec(Type type) : ValueCodec
{
    public override object? Read(JsonElement json, SceneReadContext context)
    {
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, JsonText.Read(json), ignoreCase: false, out var named))
            return named;
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var number))
            return Enum.ToObject(type, number);
        throw Mismatch($"a name of {type.Name}", json);
    }

    public override void Write(Utf8JsonWriter writer, object? value, SceneWriteContext context)
    {
        var text = value!.ToString()!;
        if (text.Length > 0 && (char.IsDigit(text[0]) || text[0] == '-'))
            writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        else
            writer.WriteStringValue(text);
    }
}
