/*
 * Pins down when BindableProperty tells its two listeners, OnChange and OnChangeWithOldVal, about
 * a new value. The setter compares first and does nothing for an equal value; otherwise it stores
 * the value, calls OnChange and then OnChangeWithOldVal. The tests on nested changes and throwing
 * listeners depend on that order. The rest cover Clear, text output and the implicit conversion.
 */
using Varnock.Core;

namespace Varnock.Tests.Core;

public class BindablePropertyTests
{
    [Fact]
    public void Every_value_type_fires_once_per_change_and_not_for_equal_values()
    {
        FiresOncePerChange(true);
        FiresOncePerChange((byte)7);
        FiresOncePerChange((sbyte)-7);
        FiresOncePerChange('x');
        FiresOncePerChange((short)-300);
        FiresOncePerChange((ushort)300);
        FiresOncePerChange(-70_000);
        FiresOncePerChange(70_000u);
        FiresOncePerChange(-5_000_000_000L);
        FiresOncePerChange(5_000_000_000UL);
        FiresOncePerChange(1.5f);
        FiresOncePerChange(2.5);
        FiresOncePerChange(3.25m);
        FiresOncePerChange("text");
        FiresOncePerChange(new object());
    }

    [Fact]
    public void Reference_values_compare_with_their_own_equality()
    {
        var property = new BindableProperty<string?>("a");
        var changes = 0;
        property.OnChange = _ => changes++;

        // A new string object with the same text, so comparing references would count a change
        // here. Only the first null counts, which makes 1 in all.
        property.Value = new string('a', 1);
        property.Value = null;
        property.Value = null;

        Assert.Equal(1, changes);
        Assert.Equal("null", property.ToString());
    }

    [Fact]
    public void Change_made_inside_OnChange_fires_nested_and_outer_old_value_listener_sees_the_latest()
    {
        var property = new BindableProperty<int>(1);
        var calls = new List<string>();
        property.OnChange = v =>
        {
            calls.Add($"change {v}");
            if (v == 2)
                property.Value = 3;
        };
        property.OnChangeWithOldVal = (old, v) => calls.Add($"old {old} new {v}");

        // Setting 2 calls OnChange, which sets 3 and so runs both listeners for the step from 2 to
        // 3. Only then does the outer call reach its old-value listener, which still has 1 as the
        // old value but reads the current value, 3.
        property.Value = 2;

        Assert.Equal(new[] { "change 2", "change 3", "old 2 new 3", "old 1 new 3" }, calls);
        Assert.Equal(3, property.Value);
    }

    [Fact]
    public void Clear_is_silent_and_setting_the_default_afterwards_is_no_change()
    {
        var property = new BindableProperty<int>(5);
        var changes = 0;
        property.OnChange = _ => changes++;
        property.OnChangeWithOldVal = (_, _) => changes++;

        // Turns 5 into 0 without calling a listener, so the assignment of 0 after it finds an
        // equal value.
        property.Clear();
        property.Value = 0;

        Assert.Equal(0, changes);
        Assert.Equal("0", property.ToString());
    }

    [Fact]
    public void Throwing_OnChange_keeps_the_new_value_and_skips_the_old_value_listener()
    {
        var property = new BindableProperty<long>(1);
        var oldValueCalls = 0;
        property.OnChange = _ => throw new InvalidOperationException("listener");
        property.OnChangeWithOldVal = (_, _) => oldValueCalls++;

        // The value is stored before the listeners run, and the exception leaves the setter before
        // the second listener's turn.
        Assert.Throws<InvalidOperationException>(() => property.Value = 2);

        Assert.Equal(2, property.Value);
        Assert.Equal(0, oldValueCalls);
    }

    [Fact]
    public void Converts_implicitly_and_refuses_a_null_holder()
    {
        int value = new BindableProperty<int>(4);
        BindableProperty<int>? missing = null;

        Assert.Equal(4, value);
        // The conversion checks its argument itself, so a missing holder gives
        // ArgumentNullException and not NullReferenceException.
        Assert.Throws<ArgumentNullException>(() => (int)missing!);
    }

    /// <summary>
    /// Starts from the type's default and assigns the default, the changed value and the changed
    /// value again; only the second assignment may fire. The argument must differ from the default,
    /// or nothing would fire and both lists would stay empty.
    /// </summary>
    private static void FiresOncePerChange<T>(T changed)
    {
        var property = new BindableProperty<T>(default!);
        var seen = new List<(T? Old, T New)>();
        var newValues = new List<T>();
        property.OnChange = newValues.Add;
        property.OnChangeWithOldVal = (old, v) => seen.Add((old, v));

        property.Value = default!;
        property.Value = changed;
        property.Value = changed;

        Assert.Equal(new[] { changed }, newValues);
        Assert.Equal(new[] { ((T?)default, changed) }, seen);
        Assert.Equal(changed, (T)property);
    }
}
