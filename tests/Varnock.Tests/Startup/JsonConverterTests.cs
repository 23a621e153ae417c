/*
 * Checks the JSON that VarnockJson.Options produces and accepts for floats, bindable properties
 * and protected values. Write and Read both go through those options, so a test covers the
 * converters as registered there and not one by one. Saved gathers the wrapped types in one record
 * for the round trip, the readings from text and the refusals. The last test leaves JSON aside and
 * looks at how a Protected value is held in memory.
 */
using System.Text.Json;
using Varnock.Core;

namespace Varnock.Tests.Startup;

public sealed class JsonConverterTests
{
    /// <summary>
    /// The members are fields, which System.Text.Json skips by default, so these tests also depend
    /// on the options including fields.
    /// </summary>
    public sealed class Saved
    {
        public float Speed;
        /// <summary>
        /// The starting values 0, null and false differ from the 42, "boss" and true that the round
        /// trip sets, so a value lost on the way back cannot pass unnoticed.
        /// </summary>
        public BindableProperty<int> Score = new(0);
        public BindableProperty<object> Tag = new(null!);
        public BindableProperty<bool> Alive = new(false);
        public Protected<int> Coins;
        public Protected<double> Ratio;
        public ProtectedString Name;
    }

    private static string Write<T>(T value) => JsonSerializer.Serialize(value, VarnockJson.Options);

    private static T Read<T>(string json) => JsonSerializer.Deserialize<T>(json, VarnockJson.Options)!;

    /// <summary>
    /// The value must not be widened to double first: 0.1f would then come out as
    /// 0.10000000149011612 instead of 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(3f, "3")]
    [InlineData(-1.25e-5f, "-1.25E-05")]
    public void Floats_are_written_with_their_shortest_decimal_text(float value, string json) => Assert.Equal(json, Write(value));

    [Theory]
    [InlineData("0.1", 0.1f)]
    [InlineData("\"2.5\"", 2.5f)]
    [InlineData("1e3", 1000f)]
    public void Floats_are_read_from_numbers_and_from_texts(string json, float value) => Assert.Equal(value, Read<float>(json));

    /// <summary>
    /// Bindable properties are written as the text of their value, so 42 becomes "42" and true
    /// becomes "True" with a capital, while protected numbers stay plain JSON numbers. The name is
    /// compared only after reading back, which leaves open how its characters are escaped in the
    /// JSON.
    /// </summary>
    [Fact]
    public void A_record_of_framework_values_round_trips_with_values_as_the_mapping_writes_them()
    {
        var saved = new Saved { Speed = 0.3f, Coins = 120, Ratio = 0.75, Name = "玩家" };
        saved.Score.Value = 42;
        saved.Tag.Value = "boss";
        saved.Alive.Value = true;

        var json = Write(saved);
        var back = Read<Saved>(json);

        Assert.Contains("\"Speed\":0.3", json);
        Assert.Contains("\"Score\":\"42\"", json);
        Assert.Contains("\"Alive\":\"True\"", json);
        Assert.Contains("\"Coins\":120", json);
        Assert.Equal(0.3f, back.Speed);
        Assert.Equal(42, back.Score.Value);
        Assert.Equal("boss", back.Tag.Value);
        Assert.True(back.Alive.Value);
        Assert.Equal(120, (int)back.Coins);
        Assert.Equal(0.75, (double)back.Ratio);
        Assert.Equal("玩家", back.Name.Value);
    }

    [Fact]
    public void Protected_values_are_also_read_from_texts()
    {
        var back = Read<Saved>("{\"Coins\":\"7\",\"Ratio\":\"0.5\",\"Name\":null}");

        Assert.Equal(7, (int)back.Coins);
        Assert.Equal(0.5, (double)back.Ratio);
        Assert.Null(back.Name.Value);
    }

    /// <summary>
    /// A bindable property takes only a JSON text, so a bare 42 is refused even though it would fit
    /// an int. Where the text itself does not parse, the message must quote it, so that the bad
    /// entry can be found in a save.
    /// </summary>
    [Theory]
    [InlineData("{\"Score\":42}", "is read from a JSON text")]
    [InlineData("{\"Score\":\"many\"}", "cannot hold \"many\"")]
    [InlineData("{\"Coins\":\"x\"}", "cannot hold \"x\"")]
    [InlineData("{\"Speed\":true}", "A float is read from a number")]
    public void Values_that_do_not_fit_are_refused_with_the_text(string json, string message)
    {
        var error = Assert.Throws<JsonException>(() => Read<Saved>(json));

        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_protected_value_is_not_held_as_itself()
    {
        Protected<int> coins = 123456789;

        // Reflection reads the private fields of a boxed copy. The value must come back through
        // the conversion and yet equal none of the ulong words held. OfType drops fields of other
        // types, so a change of the storage type means changing this filter too.
        var words = typeof(Protected<int>).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)
            .Select(f => f.GetValue(coins)).OfType<ulong>();

        Assert.Equal(123456789, (int)coins);
        Assert.DoesNotContain(123456789UL, words);
    }
}
