/*
 * Checks how a ScriptDomain loads assemblies, finds and owns their types, stays apart from other
 * domains and lets go of everything once disposed. Lookups by handle belong to one domain, while
 * OwnerOf, Live and TypeResolver look across the live domains of the process. That makes disposal
 * part of what is tested: a domain left alive could answer a lookup made by another test.
 */
using System.Runtime.CompilerServices;

namespace Lantern.Scripting.Tests;

public sealed class LoadingTests
{
    [Fact]
    public void Table_lists_every_type_by_full_name_and_only_hot_types_get_handles()
    {
        using var domain = HotFixtureFiles.Load();

        Assert.Contains("HotFixture.Counter", domain.LoadedTypes.Keys);
        // A nested type is listed with a plus sign, as in Type.FullName.
        Assert.Contains("HotFixture.Deep.Outer+Inner", domain.LoadedTypes.Keys);
        // FindType and GetHandle answer null for something the domain does not have, whereas
        // GetTypeHandle below throws with the name.
        Assert.Null(domain.FindType("HotFixture.Missing"));
        Assert.Null(domain.GetHandle(typeof(string)));
        var counter = domain.GetTypeHandle("HotFixture.Counter");
        Assert.Same(counter, domain.GetHandle(counter.ReflectionType));
        Assert.Equal("HotFixture.Base", counter.BaseType!.FullName);
        Assert.True(domain.Owns(counter.ReflectionType));
        Assert.Same(domain, ScriptDomain.OwnerOf(counter.ReflectionType));
        Assert.Null(ScriptDomain.OwnerOf(typeof(LoadingTests)));
        var missing = Assert.Throws<KeyNotFoundException>(() => domain.GetTypeHandle("HotFixture.Missing"));
        Assert.Contains("HotFixture.Missing", missing.Message);
    }

    [Fact]
    public void Hot_types_are_invisible_to_plain_type_lookup_but_visible_in_contextual_reflection()
    {
        using var domain = HotFixtureFiles.Load();

        // Even the assembly-qualified name finds nothing here, because the domain's assembly lies
        // outside the context this lookup searches.
        Assert.Null(Type.GetType("HotFixture.Counter, HotFixture"));
        using (domain.EnterContextualReflection())
            Assert.Same(domain.GetTypeHandle("HotFixture.Counter").ReflectionType, Type.GetType("HotFixture.Counter, HotFixture"));
    }

    [Fact]
    public void Native_bases_resolve_to_the_programs_own_assemblies()
    {
        using var domain = HotFixtureFiles.Load();

        var hot = domain.CreateInstance("HotFixture.HotEngineObject");

        // A second copy of the engine would make this cast fail.
        var engineObject = Assert.IsAssignableFrom<EngineObject>(hot);
        Assert.Equal("hot", engineObject.Name);
        Assert.True(domain.GetTypeHandle("HotFixture.HotEngineObject").CanAssignTo(typeof(EngineObject)));
    }

    [Fact]
    public void Two_domains_over_the_same_bytes_keep_separate_types()
    {
        using var first = HotFixtureFiles.Load();
        using var second = HotFixtureFiles.Load();

        var a = first.GetTypeHandle("HotFixture.Counter").ReflectionType;
        var b = second.GetTypeHandle("HotFixture.Counter").ReflectionType;

        // Type identity includes the load, not just the bytes, so an object of one domain is no
        // instance of the other's type of the same name.
        Assert.NotSame(a, b);
        Assert.Same(first, ScriptDomain.OwnerOf(a));
        Assert.Same(second, ScriptDomain.OwnerOf(b));
        Assert.False(first.Owns(b));
    }

    [Fact]
    public void Scene_files_resolve_hot_type_names_in_the_newest_live_domain()
    {
        using var older = HotFixtureFiles.Load();
        // There is no using here because the test disposes this domain midway, to see the older
        // one take over.
        var newer = HotFixtureFiles.Load();

        Assert.Same(newer.GetTypeHandle("HotFixture.Counter").ReflectionType, Lantern.Serialization.TypeResolver.Resolve("HotFixture.Counter"));
        newer.Dispose();
        Assert.Same(older.GetTypeHandle("HotFixture.Counter").ReflectionType, Lantern.Serialization.TypeResolver.Resolve("HotFixture.Counter"));
    }

    [Fact]
    public void Padding_after_the_image_is_harmless()
    {
        // The 13 extra zero bytes make the stream longer than the image it holds.
        var padded = HotFixtureFiles.Assembly.Concat(new byte[13]).ToArray();
        using var domain = new ScriptDomain();

        domain.LoadAssembly(new MemoryStream(padded));

        Assert.NotNull(domain.FindType("HotFixture.Counter"));
    }

    [Fact]
    public void Bad_bytes_a_second_copy_and_a_disposed_domain_are_refused()
    {
        using (var empty = new ScriptDomain())
        {
            Assert.Throws<BadImageFormatException>(() => empty.LoadAssembly(new MemoryStream([1, 2, 3, 4])));
            // A failed load must leave no entry behind in the domain.
            Assert.Empty(empty.Assemblies);
        }
        using (var twice = HotFixtureFiles.Load())
        {
            // A second assembly of the same name is refused within one domain, and the first stays
            // loaded.
            var e = Assert.Throws<InvalidOperationException>(() => twice.LoadAssembly(new MemoryStream(HotFixtureFiles.Assembly)));
            Assert.Contains("'HotFixture' is already loaded", e.Message);
            Assert.Single(twice.Assemblies);
        }
        var disposed = new ScriptDomain();
        disposed.Dispose();
        Assert.Throws<ObjectDisposedException>(() => disposed.LoadAssembly(new MemoryStream(HotFixtureFiles.Assembly)));
    }

    [Fact]
    public void A_disposed_domain_is_no_longer_live_and_is_collected_once_unreferenced()
    {
        // Only a weak reference and a name come back. Holding the domain itself here would keep
        // its assembly alive and defeat the check.
        var (assembly, domainName) = LoadAndDispose();

        Assert.DoesNotContain(ScriptDomain.Live, d => d.Name == domainName);
        // Unloading finishes over several collections and finalizer runs, so one pass may not be
        // enough. The cap of 20 turns a leak into a failed assertion instead of an endless loop.
        for (var i = 0; assembly.IsAlive && i < 20; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(assembly.IsAlive);
    }

    /// <summary>
    /// Inlined into the test, these locals could stay reachable from its stack frame and stop the
    /// assembly from being collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Assembly, string Name) LoadAndDispose()
    {
        var domain = HotFixtureFiles.Load();
        var counter = domain.CreateInstance("HotFixture.Counter");
        var add = domain.GetMethod(counter.GetType(), "Add", 1)!;
        // Repeated calls and a member write put the handle and member access to use first, so
        // anything they keep that still refers to the hot types would show up as a leak.
        for (var i = 0; i < 4; i++)
            add.Invoke(counter, 1);
        MemberAccess.SetValue(counter, "_secret", 2);
        Assert.Contains(domain, ScriptDomain.Live);
        var weak = new WeakReference(domain.Assemblies[0]);
        domain.Dispose();
        return (weak, domain.Name);
    }
}
