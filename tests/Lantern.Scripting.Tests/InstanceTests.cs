/*
 * Checks how a domain creates objects of hot types and calls their methods, by name or through
 * method handles with boxed or typed arguments. Most tests load their own domain and work on a
 * fresh HotFixture.Counter, whose Add changes the object and returns a running total starting from
 * 6. Expected numbers therefore depend on the order of the calls before them, and inserting a call
 * shifts all later ones.
 */
using System.Reflection;

namespace Lantern.Scripting.Tests;

public sealed class InstanceTests
{
    [Fact]
    public void Created_instances_run_initialisers_and_constructor()
    {
        using var domain = HotFixtureFiles.Load();

        var counter = domain.CreateInstance("HotFixture.Counter");

        // None of the three is a default value: without initialisers and constructor they read 0,
        // null and 0, as the next test shows.
        Assert.Equal(6, MemberAccess.GetValue(counter, "Value"));
        Assert.Equal("counter", MemberAccess.GetValue(counter, "Name"));
        Assert.Equal(1, MemberAccess.GetValue(counter, "Secret"));
    }

    [Fact]
    public void An_uninitialised_instance_gets_its_constructor_later_on_the_same_object()
    {
        using var domain = HotFixtureFiles.Load();
        var type = domain.GetTypeHandle("HotFixture.Counter").ReflectionType;
        // Constructed is static, so it is read through the type with a null target. Later checks
        // compare with this baseline rather than with a fixed count.
        var before = (int)MemberAccess.GetValue(type, null, "Constructed")!;

        var counter = domain.CreateUninitializedInstance("HotFixture.Counter");
        Assert.Equal(0, MemberAccess.GetValue(counter, "Value"));
        Assert.Null(MemberAccess.GetValue(counter, "Name"));
        Assert.Equal(0, MemberAccess.GetValue(counter, "Secret"));
        // An unchanged count shows that creating the instance ran no constructor.
        Assert.Equal(before, MemberAccess.GetValue(type, null, "Constructed"));

        // True means a parameterless constructor was found and run on this existing object; no
        // second object is made.
        Assert.True(domain.InvokeConstructor(counter));

        Assert.Equal(6, MemberAccess.GetValue(counter, "Value"));
        Assert.Equal("counter", MemberAccess.GetValue(counter, "Name"));
        Assert.Equal(1, MemberAccess.GetValue(counter, "Secret"));
        Assert.Equal(before + 1, MemberAccess.GetValue(type, null, "Constructed"));
    }

    /// <summary>
    /// A type that is found but cannot be created this way gives MissingMethodException, while an
    /// unknown name already fails at the lookup with KeyNotFoundException.
    /// </summary>
    [Theory]
    [InlineData("HotFixture.NoDefault", typeof(MissingMethodException))]
    [InlineData("HotFixture.Shape", typeof(MissingMethodException))]
    [InlineData("HotFixture.Missing", typeof(KeyNotFoundException))]
    public void Creation_failures_name_the_type(string name, Type error)
    {
        using var domain = HotFixtureFiles.Load();

        var e = Assert.Throws(error, () => domain.CreateInstance(name));

        Assert.Contains(name, e.Message);
    }

    [Fact]
    public void Invoking_the_constructor_of_a_type_without_a_parameterless_one_reports_false()
    {
        using var domain = HotFixtureFiles.Load();

        // This succeeds for the type that CreateInstance refuses above, because no constructor is
        // needed yet.
        var instance = domain.CreateUninitializedInstance("HotFixture.NoDefault");

        Assert.False(domain.InvokeConstructor(instance));
    }

    /// <summary>
    /// The last row checks that a null argument, which has no run-time type to match on, still
    /// finds its method.
    /// </summary>
    [Theory]
    [InlineData("Twice", new object?[] { 21 }, 42)]
    [InlineData("Join", new object?[] { 3, "x" }, "3|x")]
    [InlineData("Join", new object?[] { 3, null }, "3|null")]
    public void Static_methods_are_invoked_by_name(string method, object?[] args, object expected)
    {
        using var domain = HotFixtureFiles.Load();

        Assert.Equal(expected, domain.Invoke("HotFixture.Counter", method, null, args));
    }

    [Fact]
    public void Instance_methods_are_invoked_by_name_choosing_the_overload_that_fits()
    {
        using var domain = HotFixtureFiles.Load();
        var counter = domain.CreateInstance("HotFixture.Counter");

        // The run-time type of the argument picks the overload: a string goes to one Echo and an
        // int to the other.
        Assert.Equal("text:a", domain.Invoke("HotFixture.Counter", "Echo", counter, "a"));
        Assert.Equal("int:3", domain.Invoke("HotFixture.Counter", "Echo", counter, 3));
        Assert.Equal(10, domain.Invoke("HotFixture.Counter", "Add", counter, 4));
        // By-name calls search for an overload that fits, so a wrong argument count means no
        // method was found. A handle already has its method and reports
        // TargetParameterCountException instead.
        var missing = Assert.Throws<MissingMethodException>(() => domain.Invoke("HotFixture.Counter", "Add", counter));
        Assert.Contains("Add", missing.Message);
    }

    [Fact]
    public void A_method_handle_gives_the_same_results_before_and_after_it_is_compiled()
    {
        using var domain = HotFixtureFiles.Load();
        var counter = domain.CreateInstance("HotFixture.Counter");
        var add = domain.GetMethod(counter.GetType(), "Add", 1)!;

        // ToArray makes the six calls once, here. Left lazy, every enumeration of the results
        // would call Add again and move the counter on.
        var results = Enumerable.Range(0, 6).Select(_ => add.Invoke(counter, 2)).ToArray();

        Assert.Equal(new object?[] { 8, 10, 12, 14, 16, 18 }, results);
        // Repeating the lookup gives the same handle, so work done for it is not lost between
        // lookups.
        Assert.Same(add, domain.GetMethod(counter.GetType(), "Add", 1));
    }

    [Fact]
    public void Handles_dispatch_virtually_and_find_methods_declared_on_bases()
    {
        using var domain = HotFixtureFiles.Load();
        var counter = domain.CreateInstance("HotFixture.Counter");
        var baseType = counter.GetType().BaseType!;

        // The handle is taken from the base type but must run the override belonging to the
        // instance it is given.
        var describe = domain.GetMethod(baseType, "Describe", 0)!;

        Assert.All(Enumerable.Range(0, 4), _ => Assert.Equal("counter", describe.Invoke(counter)));
        // Without a count the name alone decides; with one, the parameter count must match too. A
        // failed lookup gives null rather than an exception.
        Assert.NotNull(domain.GetMethod(counter.GetType(), "get_Secret"));
        Assert.Null(domain.GetMethod(counter.GetType(), "Add", 2));
        Assert.Null(domain.GetMethod(counter.GetType(), "Nothing"));
    }

    [Fact]
    public void Hot_exceptions_reach_the_caller_unwrapped_on_every_call()
    {
        using var domain = HotFixtureFiles.Load();
        var counter = domain.CreateInstance("HotFixture.Counter");
        var fail = domain.GetMethod(counter.GetType(), "Fail", 0)!;

        // Plain reflection would wrap this in TargetInvocationException. Repeating the call checks
        // that the exception stays unwrapped beyond the first use of the handle.
        for (var i = 0; i < 4; i++)
            Assert.Equal("hot failure", Assert.Throws<InvalidOperationException>(() => fail.Invoke(counter)).Message);
    }

    [Fact]
    public void Argument_count_and_missing_instance_are_reported_with_the_method()
    {
        using var domain = HotFixtureFiles.Load();
        var add = domain.GetMethod(domain.GetTypeHandle("HotFixture.Counter").ReflectionType, "Add", 1)!;

        // Both the argument and the instance are missing here, and the count is what gets
        // reported, so it is checked first.
        Assert.Contains("Counter.Add", Assert.Throws<TargetParameterCountException>(() => add.Invoke(null)).Message);
        Assert.Contains("Counter.Add", Assert.Throws<ArgumentNullException>(() => add.Invoke(null, 1)).Message);
    }

    [Fact]
    public void Typed_calls_give_the_results_of_the_boxed_call_and_convert_like_a_cast()
    {
        using var domain = HotFixtureFiles.Load();
        var counter = domain.CreateInstance("HotFixture.Counter");
        var type = counter.GetType();
        var add = domain.GetMethod(type, "Add", 1)!;
        var join = domain.GetMethod(type, "Join", 2)!;
        var describe = domain.GetMethod(type.BaseType!, "Describe", 0)!;

        // The last type argument is the result and the ones before it are the parameters. The
        // total starts at 6, so adding 2 gives 8.
        Assert.Equal(8, add.Invoke<int, int>(counter, 2));
        // The short widens to Add's int parameter and the int result widens to long.
        Assert.Equal(10L, add.Invoke<short, long>(counter, 2));
        Assert.Equal((object)12, add.Invoke<int, object>(counter, 2));
        // Call drops the result but still adds, taking the total from 12 to 14, so the next line
        // gives 16.
        add.Call(counter, 2);
        Assert.Equal(16, add.Invoke(counter, 2));
        // Join is static, so a null instance is accepted here, unlike for Add.
        Assert.Equal("3|x", join.Invoke<int, string, string>(null, 3, "x"));
        Assert.Equal("4|null", join.Invoke<int, string?, string>(null, 4, null));
        Assert.Equal("counter", describe.Invoke<string>(counter));
    }

    [Fact]
    public void Typed_calls_report_bad_shapes_and_let_hot_exceptions_through()
    {
        using var domain = HotFixtureFiles.Load();
        var counter = domain.CreateInstance("HotFixture.Counter");
        var add = domain.GetMethod(counter.GetType(), "Add", 1)!;
        var fail = domain.GetMethod(counter.GetType(), "Fail", 0)!;

        Assert.Contains("Counter.Add", Assert.Throws<TargetParameterCountException>(() => add.Call(counter)).Message);
        Assert.Contains("Counter.Add", Assert.Throws<TargetParameterCountException>(() => add.Invoke<int, int, int>(counter, 1, 2)).Message);
        Assert.Contains("Counter.Add", Assert.Throws<ArgumentNullException>(() => add.Invoke<int, int>(null, 1)).Message);
        // Fail's own exception is an InvalidOperationException too; only the method name in the
        // message shows that the requested int result was refused.
        Assert.Contains("Counter.Fail", Assert.Throws<InvalidOperationException>(() => fail.Invoke<int>(counter)).Message);
        for (var i = 0; i < 3; i++)
            Assert.Equal("hot failure", Assert.Throws<InvalidOperationException>(() => fail.Call(counter)).Message);
        // The mark for running hot code must be cleared when an exception leaves it, not only on a
        // normal return.
        Assert.False(ScriptHooks.InHotCode);
    }

    [Fact]
    public void Assignability_follows_the_hot_hierarchy()
    {
        using var domain = HotFixtureFiles.Load();
        var counter = domain.GetTypeHandle("HotFixture.Counter");
        var baseType = domain.GetTypeHandle("HotFixture.Base");

        Assert.True(counter.CanAssignTo(baseType));
        Assert.False(baseType.CanAssignTo(counter));
        // The static form takes plain types, so a hot type can be compared with a native one that
        // has no handle.
        Assert.True(ScriptDomain.CanAssign(counter.ReflectionType, typeof(object)));
        Assert.True(baseType.IsInstance(domain.CreateInstance("HotFixture.Counter")));
    }
}
