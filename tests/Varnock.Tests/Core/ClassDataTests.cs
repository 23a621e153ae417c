/*
 * Checks the names that ClassData builds, the defaults of a new entry, and the lists of namespaces
 * and classes it offers from the hot types.
 */
using Varnock.Core;

namespace Varnock.Tests.Core;

public sealed class ClassDataTests : HotBindingTest
{
    /// <summary>
    /// An empty namespace adds no leading dot, and a nested class keeps the + that reflection uses
    /// in type names.
    /// </summary>
    [Theory]
    [InlineData("HotUpdateScripts", "Player", "HotUpdateScripts.Player")]
    [InlineData("", "GlobalThing", "GlobalThing")]
    [InlineData("HotUpdateScripts.Deep", "Nested+Inner", "HotUpdateScripts.Deep.Nested+Inner")]
    public void The_type_name_joins_namespace_and_class(string ns, string name, string expected) =>
        Assert.Equal(expected, new ClassData { classNamespace = ns, className = name }.GetClassTypeName);

    [Fact]
    public void A_new_entry_defaults_to_the_hot_namespace_and_activation()
    {
        var data = new ClassData();

        Assert.Equal("HotUpdateScripts", data.classNamespace);
        Assert.True(data.activeAfter);
        Assert.Empty(data.fields);
        Assert.False(data.Added || data.BoundData || data.Activated);
    }

    [Fact]
    public void Namespaces_offered_are_those_of_hot_classes_with_one_empty_entry()
    {
        // GlobalThing has no namespace, which accounts for the empty entry; it is listed once and
        // comes first.
        Assert.Equal(["", "HotUpdateScripts", "HotUpdateScripts.Deep", "Varnock.Core"], new ClassData().Namespace);
    }

    [Fact]
    public void Classes_offered_are_named_within_the_namespace_without_enums_or_generated_classes()
    {
        var classes = new ClassData { classNamespace = "HotUpdateScripts" }.Classes;

        Assert.Contains("Player", classes);
        // Names are relative to the chosen namespace, so Nested appears here as Deep.Nested and as
        // plain Nested when HotUpdateScripts.Deep is chosen.
        Assert.Contains("Deep.Nested", classes);
        Assert.Contains("Deep.Nested+Inner", classes);
        Assert.DoesNotContain("Mood", classes);
        Assert.DoesNotContain(classes, c => c.Contains('<') || c.StartsWith("HotUpdateScripts", StringComparison.Ordinal));
        Assert.Equal(classes.Order(StringComparer.Ordinal), classes);
        Assert.Equal(["Nested", "Nested+Inner"], new ClassData { classNamespace = "HotUpdateScripts.Deep" }.Classes);
        Assert.Equal(["GlobalThing"], new ClassData { classNamespace = "" }.Classes);
    }
}
