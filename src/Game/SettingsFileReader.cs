using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game;

/// <summary>
/// Reads a settings file's JSON object into the properties of a settings record named by their
/// <see cref="JsonPropertyNameAttribute"/>, and says in plain words what is wrong with each member it
/// cannot take: a name that is not a setting (with the closest one), a name given twice, or a value of
/// the wrong kind (a text, a whole number, true or false, one of a choice's values). Members that are
/// read are set; the others keep their defaults. Comments and trailing commas are allowed.
/// </summary>
internal static class SettingsFileReader
{
    private const int LongestShownValue = 60;

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Sets the members of <paramref name="json"/> on <paramref name="target"/>; returns one line per problem.</summary>
    /// <param name="json">The file's text.</param>
    /// <param name="target">The settings record whose properties are set.</param>
    /// <param name="rule">The rule of a whole-number setting ("must be a whole number between 200 and 7680"), by name.</param>
    public static List<string> Read(string json, object target, Func<string, string> rule)
    {
        var problems = new List<string>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            problems.Add($"it is not valid JSON at line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}: {Reason(e)}");
            return problems;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"it must hold one JSON object of settings, {{ \"name\": value, ... }}; it holds {Shown(document.RootElement)}");
                return problems;
            }
            var settings = SettingsOf(target.GetType());
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (!settings.TryGetValue(member.Name, out var property))
                {
                    problems.Add(Unknown(member.Name, settings.Keys));
                    continue;
                }
                if (!seen.Add(member.Name))
                {
                    problems.Add($"{member.Name} is given more than once");
                    continue;
                }
                if (Value(member.Name, property.PropertyType, member.Value, rule, out var value) is { } problem)
                    problems.Add(problem);
                else
                    property.SetValue(target, value);
            }
        }
        return problems;
    }

    /// <summary>The settings of <paramref name="type"/> by their names in the file.</summary>
    public static Dictionary<string, PropertyInfo> SettingsOf(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanWrite && p.GetCustomAttribute<JsonPropertyNameAttribute>() is not null)
            .ToDictionary(p => p.GetCustomAttribute<JsonPropertyNameAttribute>()!.Name, StringComparer.Ordinal);

    /// <summary>The values of a choice as the file writes them: "Develop", "Local", "Build".</summary>
    public static string Choices(Type enumType) => string.Join(", ", Enum.GetNames(enumType).Select(n => $"\"{n}\""));

    private static string? Value(string name, Type type, JsonElement element, Func<string, string> rule, out object? value)
    {
        value = null;
        if (type == typeof(string))
        {
            if (element.ValueKind == JsonValueKind.String)
            {
                value = element.GetString();
                return null;
            }
            return $"{name} must be a text in double quotes{(element.ValueKind == JsonValueKind.Null ? " (\"\" when empty)" : "")}; it is {Shown(element)}";
        }
        if (type == typeof(bool))
        {
            if (element.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                value = element.GetBoolean();
                return null;
            }
            return $"{name} must be true or false, without quotes; it is {Shown(element)}";
        }
        if (type == typeof(int))
        {
            if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var number))
            {
                value = number;
                return null;
            }
            return $"{name} {rule(name)}; it is {Shown(element)}";
        }
        if (type.IsEnum)
        {
            var names = Enum.GetNames(type);
            var text = element.ValueKind == JsonValueKind.String ? element.GetString() : null;
            var match = names.FirstOrDefault(n => string.Equals(n, text, StringComparison.OrdinalIgnoreCase));
            if (match is not null)
            {
                value = Enum.Parse(type, match);
                return null;
            }
            return $"{name} must be one of {Choices(type)}; it is {Shown(element)}";
        }
        throw new NotSupportedException($"The setting {name} has a type the settings file cannot hold: {type}.");
    }

    private static string Unknown(string name, ICollection<string> known)
    {
        var closest = known.Select(k => (Name: k, Distance: Distance(name.ToLowerInvariant(), k.ToLowerInvariant())))
            .OrderBy(k => k.Distance).ThenBy(k => k.Name, StringComparer.Ordinal).First();
        return closest.Distance <= Math.Max(2, name.Length / 4)
            ? $"{name} is not a setting; did you mean {closest.Name}?"
            : $"{name} is not a setting; the settings are {string.Join(", ", known)}";
    }

    // The number of one-character edits between two names.
    private static int Distance(string a, string b)
    {
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    /// <summary>A value as the file writes it, cut when long.</summary>
    public static string Shown(JsonElement element)
    {
        var raw = element.GetRawText();
        return raw.Length <= LongestShownValue ? raw : raw[..LongestShownValue] + "...";
    }

    // The reader's reason without its position, which the message gives as line and column.
    private static string Reason(JsonException e)
    {
        var text = e.Message;
        var cut = text.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? text[..cut] : text).Trim().TrimEnd('.');
    }
}
