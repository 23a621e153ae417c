/*
 * Checks that MemberAccess reads, writes and describes members of hot types by name, on the type
 * itself and on its bases, and how it fails when a write is impossible.
 */
namespace Lantern.Scripting.Tests;

public sealed class MemberAccessTests
{
    [Theory]
    [InlineData("Value", 42)]
    [InlineData("_secret", 9)]
    [InlineData("Name", "renamed")]
    [InlineData("Settable", 3)]
    [InlineData("_ratio", 2.5f)]
    public void Members_are_set_by_name_including_base_private_fields_and_get_only_properties(string member, object value)
    {
        using var domain = HotFixtureFiles.Load();
        var counter = domain.CreateInstance("HotFixture.Counter");

        MemberAccess.SetValue(counter, member, value);

        Assert.Equal(value, MemberAccess.GetValue(counter, member));
    }

    /// <summary>
    /// An unknown member gives null here, while writing to it throws. Secret has a type although it
    /// cannot be set.
    /// </summary>
    [Theory]
    [InlineData("Value", typeof(int))]
    [InlineData("_secret", typeof(int))]
    [InlineData("Name", typeof(string))]
    [InlineData("Secret", typeof(int))]
    [InlineData("Nothing", null)]
    public void Member_types_are_found_on_the_type_and_its_bases(string member, Type? expected)
    {
        using var domain = HotFixtureFiles.Load();

        Assert.Equal(expected, MemberAccess.GetMemberType(domain.GetTypeHandle("HotFixture.Counter").ReflectionType, member));
    }

    [Fact]
    public void Static_fields_are_set_without_a_target()
    {
        using var domain = HotFixtureFiles.Load();
        var type = domain.GetTypeHandle("HotFixture.Counter").ReflectionType;

        // Statics belong to this domain's own copy of Counter, so the 100 does not reach the
        // domains of other tests.
        MemberAccess.SetValue(type, null, "Constructed", 100);

        Assert.Equal(100, MemberAccess.GetValue(type, null, "Constructed"));
    }

    /// <summary>
    /// The exception tells the cases apart: a member that exists but cannot be written, a name that
    /// is not found, and a value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("Fixed", 1, typeof(InvalidOperationException))]
    [InlineData("Limit", 1, typeof(InvalidOperationException))]
    [InlineData("Secret", 1, typeof(InvalidOperationException))]
    [InlineData("Nothing", 1, typeof(MissingMemberException))]
    [InlineData("Value", "text", typeof(ArgumentException))]
    public void Unwritable_members_and_wrong_values_fail_with_the_member_named(string member, object value, Type error)
    {
        using var domain = HotFixtureFiles.Load();
        var counter = domain.CreateInstance("HotFixture.Counter");

        var e = Assert.Throws(error, () => MemberAccess.SetValue(counter, member, value));

        // For a value of the wrong type only the exception type is checked, not its message.
        if (error != typeof(ArgumentException))
            Assert.Contains(member, e.Message);
    }
}
