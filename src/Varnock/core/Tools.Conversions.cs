using System.Collections;
using System.ComponentModel;
using System.Globalization;
using Lantern;

namespace Varnock.Core;

// Editor-entered text and object references turned into values of a field's declared type.
public static partial class Tools
{
    /// <summary>
    /// Converts <paramref name="value"/> to <paramref name="destination"/> with the type converters;
    /// empty text gives the type's default. Failures are logged and give the default.
    /// </summary>
    public static object? ConvertSimpleType(object? value, Type destination)
    {
        if (value is null || destination.IsInstanceOfType(value))
            return value;
        if (value is string { Length: 0 })
            return DefaultOf(destination);
        try
        {
            var to = TypeDescriptor.GetConverter(destination);
            if (to.CanConvertFrom(value.GetType()))
                return to.ConvertFrom(null, CultureInfo.InvariantCulture, value);
            var from = TypeDescriptor.GetConverter(value.GetType());
            if (!from.CanConvertTo(destination))
                Log.PrintError("无法转换成类型：'" + value + "' ==> " + destination.FullName);
            return from.ConvertTo(null, CultureInfo.InvariantCulture, value, destination);
        }
        catch (Exception e)
        {
            Log.PrintError("类型转换出错：'" + value + "' ==> " + destination.FullName + "\n" + e.Message);
            return DefaultOf(destination);
        }
    }

    /// <summary>
    /// Parses <paramref name="text"/> as a number, bool or text of <paramref name="fieldType"/>;
    /// null for any other type. Malformed or out-of-range numbers throw.
    /// </summary>
    /// <exception cref="FormatException">The text is not a number.</exception>
    /// <exception cref="OverflowException">The number does not fit the type.</exception>
    public static object? GetPrimitiveFromString(Type fieldType, string? text)
    {
        var type = GetRealType(fieldType);
        var culture = CultureInfo.InvariantCulture;
        return type switch
        {
            _ when type == typeof(sbyte) => sbyte.Parse(Number(text), culture),
            _ when type == typeof(byte) => byte.Parse(Number(text), culture),
            _ when type == typeof(short) => short.Parse(Number(text), culture),
            _ when type == typeof(ushort) => ushort.Parse(Number(text), culture),
            _ when type == typeof(int) => int.Parse(Number(text), culture),
            _ when type == typeof(uint) => uint.Parse(Number(text), culture),
            _ when type == typeof(long) => long.Parse(Number(text), culture),
            _ when type == typeof(ulong) => ulong.Parse(Number(text), culture),
            _ when type == typeof(float) => float.Parse(Number(text), culture),
            _ when type == typeof(decimal) => decimal.Parse(Number(text), culture),
            _ when type == typeof(double) => double.Parse(Number(text), culture),
            _ when type == typeof(bool) => text == "true" || text?.ToLowerInvariant() == "true",
            _ when type == typeof(string) => text,
            _ => null,
        };
    }

    /// <summary>
    /// Builds the list or array value of a field from texts (<paramref name="primitive"/> set) or from
    /// object references. False, with a null result, when the field is neither an array nor a list.
    /// </summary>
    public static bool MakeHotArray(Type? fieldType, bool primitive, out object? result, string[]? texts, EngineObject?[]? references)
    {
        result = null;
        var element = fieldType switch
        {
            null => null,
            { IsArray: true } => fieldType.GetElementType(),
            { IsGenericType: true } when fieldType.GetGenericTypeDefinition() == typeof(List<>) => fieldType.GetGenericArguments()[0],
            _ => null,
        };
        if (element is null)
            return false;
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        if (IsHotType(element) && references is not null)
        {
            foreach (var reference in references)
                list.Add(GetInstanceFromGO(element, reference) is { } found && IsHotInstance(found) ? found : null);
        }
        else if (texts is not null && primitive)
        {
            foreach (var text in texts)
                list.Add(GetPrimitiveFromString(element, text));
        }
        else if (references is not null)
        {
            foreach (var reference in references)
                list.Add(GetInstanceFromGO(element, reference));
        }
        if (fieldType!.IsArray)
        {
            var array = Array.CreateInstance(element, list.Count);
            list.CopyTo(array, 0);
            result = array;
        }
        else
        {
            result = list;
        }
        return true;
    }

    private static object? DefaultOf(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    private static string Number(string? text) => text ?? throw new FormatException("A number is expected, the text is missing.");
}
