using System.Text.Json;
using System.Text.Json.Serialization;

namespace Varnock.Core;

/// <summary>
/// The one set of JSON options the framework maps records with. It carries the framework's converters
/// (floats, <see cref="BindableProperty{T}"/>, the protected values) from the start, so it works before
/// any hot code is loaded; the start-up records the same converters with each hot-code domain.
/// </summary>
public static class VarnockJson
{
    /// <summary>The framework's converters, in registration order.</summary>
    public static IReadOnlyList<JsonConverter> Converters { get; } =
    [
        new FloatJsonConverter(),
        new BindablePropertyJsonConverter<object>(text => text),
        new BindablePropertyJsonConverter<byte>(byte.Parse),
        new BindablePropertyJsonConverter<sbyte>(sbyte.Parse),
        new BindablePropertyJsonConverter<int>(int.Parse),
        new BindablePropertyJsonConverter<uint>(uint.Parse),
        new BindablePropertyJsonConverter<bool>(bool.Parse),
        new BindablePropertyJsonConverter<short>(short.Parse),
        new BindablePropertyJsonConverter<ushort>(ushort.Parse),
        new BindablePropertyJsonConverter<long>(long.Parse),
        new BindablePropertyJsonConverter<ulong>(ulong.Parse),
        new BindablePropertyJsonConverter<char>(char.Parse),
        new BindablePropertyJsonConverter<double>(double.Parse),
        new BindablePropertyJsonConverter<float>(float.Parse),
        new BindablePropertyJsonConverter<decimal>(decimal.Parse),
        new ProtectedJsonConverter<int>(),
        new ProtectedJsonConverter<bool>(),
        new ProtectedJsonConverter<byte>(),
        new ProtectedJsonConverter<long>(),
        new ProtectedJsonConverter<sbyte>(),
        new ProtectedJsonConverter<short>(),
        new ProtectedJsonConverter<uint>(),
        new ProtectedJsonConverter<ulong>(),
        new ProtectedJsonConverter<ushort>(),
        new ProtectedJsonConverter<char>(),
        new ProtectedStringJsonConverter(),
        new ProtectedJsonConverter<float>(),
        new ProtectedJsonConverter<decimal>(),
        new ProtectedJsonConverter<double>(),
    ];

    /// <summary>The shared options: public fields included, the framework's converters, nothing else changed.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions { IncludeFields = true };
        foreach (var converter in Converters)
            options.Converters.Add(converter);
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
