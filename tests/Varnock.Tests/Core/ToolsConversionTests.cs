/*
 * Tests the Tools methods that turn texts and object references into typed values.
 * GetPrimitiveFromString parses strictly and lets exceptions out, ConvertSimpleType logs a failure
 * and returns the destination's default, and MakeHotArray builds arrays and lists from texts or
 * references. The class installs itself as the engine's log handler, so error lines land in
 * _errors, where the tests check both their presence and their absence.
 */
using System.Numerics;
using Lantern;
using Lantern.Logging;
using Varnock.Core;
using Log = Lantern.Logging.Log;

namespace Varnock.Tests.Core;

public sealed class ToolsConversionTests : IDisposable, ILogHandler
{
    /// <summary>
    /// Formatted error lines in the order they were logged; other levels are left out.
    /// </summary>
    private readonly List<string> _errors = new();

    public ToolsConversionTests()
    {
        // Engine and log are static, so both are set up before each test and reset in Dispose;
        // otherwise a later test would log into this instance.
        Engine.Reset();
        Log.Logger = new EngineLogger(this);
    }

    public void Dispose()
    {
        Engine.Reset();
        Log.Reset();
    }

    /// <summary>
    /// Several values fit only their own type: 4000000000 is too large for int, -9000000000 needs
    /// long, and 18000000000000000000 is above long.MaxValue.
    /// </summary>
    public static TheoryData<Type, string, object> Numbers => new()
    {
        { typeof(sbyte), "-8", (sbyte)-8 },
        { typeof(byte), "255", (byte)255 },
        { typeof(short), "-300", (short)-300 },
        { typeof(ushort), "65535", (ushort)65535 },
        { typeof(int), "42", 42 },
        { typeof(uint), "4000000000", 4000000000u },
        { typeof(long), "-9000000000", -9000000000L },
        { typeof(ulong), "18000000000000000000", 18000000000000000000UL },
        { typeof(float), "1.5", 1.5f },
        { typeof(decimal), "0.1", 0.1m },
        { typeof(double), "-2.25", -2.25 },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Numbers_are_parsed_as_the_fields_type(Type type, string text, object expected)
    {
        var value = Tools.GetPrimitiveFromString(type, text);

        // The result is boxed, so its exact type matters: unboxing an int as a long, for instance,
        // would throw.
        Assert.IsType(type, value);
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// Unlike numbers, bools never fail: anything but "true", including "1", empty text and null,
    /// is false.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("True", true)]
    [InlineData("TRUE", true)]
    [InlineData("false", false)]
    [InlineData("yes", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Bools_are_true_only_for_the_text_true_in_any_case(string? text, bool expected) =>
        Assert.Equal(expected, Tools.GetPrimitiveFromString(typeof(bool), text));

    [Fact]
    public void Texts_come_back_unchanged_and_other_types_give_null()
    {
        Assert.Equal("so it goes", Tools.GetPrimitiveFromString(typeof(string), "so it goes"));
        Assert.Null(Tools.GetPrimitiveFromString(typeof(Vector2), "1,2"));
        // Enums are not handled here and give null, while ConvertSimpleType does turn "Friday"
        // into DayOfWeek.Friday.
        Assert.Null(Tools.GetPrimitiveFromString(typeof(DayOfWeek), "Monday"));
    }

    /// <summary>
    /// Assert.Throws wants the exact type. Text that is no number, empty or null gives
    /// FormatException, whereas 300 is well formed but above byte's 255 and gives
    /// OverflowException.
    /// </summary>
    [Theory]
    [InlineData(typeof(int), "abc", typeof(FormatException))]
    [InlineData(typeof(int), "1.5", typeof(FormatException))]
    [InlineData(typeof(byte), "300", typeof(OverflowException))]
    [InlineData(typeof(float), "", typeof(FormatException))]
    [InlineData(typeof(long), null, typeof(FormatException))]
    public void Malformed_numbers_reach_the_caller(Type type, string? text, Type error) =>
        Assert.Throws(error, () => Tools.GetPrimitiveFromString(type, text));

    [Fact]
    public void Simple_conversions_use_the_type_converters()
    {
        Assert.Equal(12, Tools.ConvertSimpleType("12", typeof(int)));
        Assert.Equal("12", Tools.ConvertSimpleType(12, typeof(string)));
        // A widening from int to long, with no text involved.
        Assert.Equal(3L, Tools.ConvertSimpleType(3, typeof(long)));
        Assert.Equal(DayOfWeek.Friday, Tools.ConvertSimpleType("Friday", typeof(DayOfWeek)));
        Assert.Equal(0.5f, Tools.ConvertSimpleType("0.5", typeof(float)));
        Assert.Empty(_errors);
    }

    [Fact]
    public void Null_and_values_of_the_destination_type_are_returned_unchanged()
    {
        var list = new List<int>();

        // Null stays null even for a value type, so a caller that unboxes the result must check
        // first.
        Assert.Null(Tools.ConvertSimpleType(null, typeof(int)));
        // A List<int> already fits IEnumerable<int>, so the same instance comes back, not a copy.
        Assert.Same(list, Tools.ConvertSimpleType(list, typeof(IEnumerable<int>)));
        // The check for a matching type goes before the one for empty text; the other way round
        // this would give null, the default of string.
        Assert.Equal("", Tools.ConvertSimpleType("", typeof(string)));
    }

    [Fact]
    public void Empty_text_gives_the_default_of_the_destination()
    {
        // Empty text counts as "no value" and is not an error: value types give their zero value,
        // reference types null, and nothing is logged.
        Assert.Equal(0, Tools.ConvertSimpleType("", typeof(int)));
        Assert.Equal(Vector2.Zero, Tools.ConvertSimpleType("", typeof(Vector2)));
        Assert.Null(Tools.ConvertSimpleType("", typeof(Uri)));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_failed_conversion_is_logged_and_gives_the_default()
    {
        Assert.Equal(0, Tools.ConvertSimpleType("abc", typeof(int)));

        var error = Assert.Single(_errors);
        // Only the start is compared; the text after the line break is left open.
        Assert.StartsWith(Varnock.Core.Log.ErrorPrefix + "类型转换出错：'abc' ==> System.Int32\n", error);
    }

    [Fact]
    public void A_value_without_a_converter_is_reported_twice_and_gives_the_default()
    {
        var value = new Version(1, 2);

        Assert.Equal(0, Tools.ConvertSimpleType(value, typeof(int)));

        // The first line says that no conversion exists, the second that the conversion failed.
        // Both show the value through its ToString, here 1.2.
        Assert.Equal(2, _errors.Count);
        Assert.Equal(Varnock.Core.Log.ErrorPrefix + "无法转换成类型：'1.2' ==> System.Int32", _errors[0]);
        Assert.StartsWith(Varnock.Core.Log.ErrorPrefix + "类型转换出错：'1.2' ==> System.Int32\n", _errors[1]);
    }

    [Fact]
    public void Arrays_and_lists_are_built_from_texts()
    {
        // Texts go in the fourth argument and object references in the fifth; the one not used is
        // null.
        Assert.True(Tools.MakeHotArray(typeof(int[]), true, out var array, ["1", "2", "3"], null));
        Assert.Equal(new[] { 1, 2, 3 }, array);
        Assert.True(Tools.MakeHotArray(typeof(List<string>), true, out var list, ["a", "b"], null));
        Assert.Equal(new List<string> { "a", "b" }, list);
        // Elements follow the same rule as single bools, so "no" becomes false and is not refused.
        Assert.True(Tools.MakeHotArray(typeof(bool[]), true, out var flags, ["True", "no"], null));
        Assert.Equal(new[] { true, false }, flags);
    }

    [Fact]
    public void Arrays_and_lists_are_built_from_object_references()
    {
        var first = new SceneObject("first");
        var second = new SceneObject("second");

        // A null reference keeps its place, so indexes in the result match those in the input.
        Assert.True(Tools.MakeHotArray(typeof(SceneObject[]), false, out var objects, null, [first, null, second]));
        Assert.Equal(new[] { first, null, second }, objects);
        // The first entry is a SceneObject, but the list holds Transforms, so its Transform is
        // taken; the second already is one.
        Assert.True(Tools.MakeHotArray(typeof(List<Transform>), false, out var transforms, null, [first, second.Transform]));
        Assert.Equal(new List<Transform> { first.Transform, second.Transform }, transforms);
        // The flag is true here, yet the texts are null and the element type is a scene object, so
        // the references are used all the same.
        Assert.True(Tools.MakeHotArray(typeof(List<SceneObject>), true, out var byReference, null, [first]));
        Assert.Equal(new List<SceneObject> { first }, byReference);
    }

    /// <summary>
    /// Only arrays and List&lt;T&gt; itself are accepted. IList&lt;int&gt; is refused although a
    /// List&lt;int&gt; would fit it, and a null type returns false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(typeof(int))]
    [InlineData(typeof(Dictionary<string, int>))]
    [InlineData(typeof(IList<int>))]
    [InlineData(null)]
    public void Neither_array_nor_list_is_refused(Type? fieldType)
    {
        Assert.False(Tools.MakeHotArray(fieldType, true, out var result, ["1"], null));
        Assert.Null(result);
    }

    [Fact]
    public void An_element_that_does_not_parse_fails_the_whole_value()
    {
        // "1" parses, but "x" ends the whole call with the parser's own FormatException, neither
        // wrapped nor turned into false, so callers must be ready for both outcomes.
        Assert.Throws<FormatException>(() => Tools.MakeHotArray(typeof(int[]), true, out _, ["1", "x"], null));
    }

    /// <summary>
    /// Applies the format here, so the tests can compare finished text, prefix included.
    /// </summary>
    void ILogHandler.LogFormat(LogLevel level, object? context, string format, params object?[] args)
    {
        if (level == LogLevel.Error)
            _errors.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    }

    /// <summary>
    /// Logged exceptions are dropped, so no test in this class would notice one.
    /// </summary>
    void ILogHandler.LogException(Exception exception, object? context)
    {
    }
}
