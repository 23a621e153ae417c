/*
 * Checks how Tools reaches script types, instances and methods through the script domain, both
 * with a running domain and without one. The base class supplies the running Domain, the assembly
 * bytes and the Calls list in which script code records what ran. HotDomainSource is static, so
 * tests that clear Running or swap its delegates change state beyond themselves; the two delegates
 * are saved here and put back in Dispose.
 */
using Lantern;
using Lantern.Scripting;
using Varnock.Core;

namespace Varnock.Tests.Core;

public sealed class ToolsDomainTests : HotBindingTest
{
    /// <summary>
    /// Field initializers run before the base constructor, so these two hold the delegates as they
    /// were before any set-up of this test instance.
    /// </summary>
    private readonly Func<byte[]> _reader = HotDomainSource.ReadDevelopmentAssembly;
    private readonly Action<ScriptDomain> _initialize = HotDomainSource.InitializeInterpreter;

    public override void Dispose()
    {
        HotDomainSource.ReadDevelopmentAssembly = _reader;
        HotDomainSource.InitializeInterpreter = _initialize;
        base.Dispose();
    }

    [Fact]
    public void Domain_is_the_running_domain_when_there_is_one()
    {
        // Asking twice shows that a running domain is handed out again, neither rebuilt nor
        // disposed by the second call.
        Assert.Same(Domain, Tools.Domain);
        Assert.Same(Domain, Tools.Domain);
    }

    [Fact]
    public void Without_a_running_domain_each_call_builds_a_registered_private_domain_and_disposes_the_last()
    {
        HotDomainSource.Running = null;
        var initialized = new List<ScriptDomain>();
        HotDomainSource.ReadDevelopmentAssembly = () => AssemblyBytes;
        // The hook records each private domain as it is initialized, which proves below that both
        // passed through it, in order.
        HotDomainSource.InitializeInterpreter = initialized.Add;

        var first = Tools.Domain;
        var second = Tools.Domain;

        Assert.NotSame(first, second);
        Assert.Equal([first, second], initialized);
        Assert.True(first.IsDisposed);
        Assert.False(second.IsDisposed);
        Assert.NotNull(second.FindType("HotUpdateScripts.Player"));
        // A private domain is disposed only when the next one is built, and no further call
        // follows here, so the test disposes the last one itself.
        second.Dispose();
    }

    [Fact]
    public void Without_a_development_copy_the_private_domain_cannot_be_built()
    {
        HotDomainSource.Running = null;

        // The reader delegate is left as it was, so its failure to find the file reaches the
        // caller of the property.
        var e = Assert.Throws<FileNotFoundException>(() => Tools.Domain);

        Assert.Equal("DLL not found in: Assets/HotUpdateResources/Dll/Hidden~/HotUpdateScripts.dll", e.Message);
    }

    [Fact]
    public void Types_handles_and_instances_are_found_by_full_name()
    {
        Assert.Same(HotType("HotUpdateScripts.Player"), Tools.GetHotType("HotUpdateScripts.Player"));
        Assert.Same(Domain.FindType("HotUpdateScripts.Player"), Tools.GetHotILType("HotUpdateScripts.Player"));
        Assert.True(Tools.HasHotType("HotUpdateScripts.Deep.Nested+Inner"));
        Assert.False(Tools.HasHotType("HotUpdateScripts.Missing"));
        Assert.Null(Tools.GetHotType("HotUpdateScripts.Missing"));
        Assert.Null(Tools.GetHotInstance("HotUpdateScripts.Missing"));
        var plain = Tools.GetHotInstance("HotUpdateScripts.Plain");
        Assert.IsType(HotType("HotUpdateScripts.Plain"), plain);
        // A single entry shows that the lookups above ran no recorded constructor and that
        // GetHotInstance ran Plain's once.
        Assert.Equal(["Plain.ctor"], Calls);
    }

    /// <summary>
    /// The base type itself separates the two forms: asked by Type it is not a VarnockBehaviour
    /// type, asked by name it is. Buddy passes both and unrelated types fail both.
    /// </summary>
    [Theory]
    [InlineData("HotUpdateScripts.Buddy", true, true)]
    [InlineData("Varnock.Core.VarnockBehaviour", false, true)]
    [InlineData("HotUpdateScripts.Plain", false, false)]
    [InlineData("HotUpdateScripts.Player", false, false)]
    public void VarnockBehaviour_types_are_told_strictly_by_type_and_inclusively_by_name(string name, bool byType, bool byName)
    {
        Assert.Equal(byType, Tools.IsVarnockBehaviourType(HotType(name)));
        Assert.Equal(byName, Tools.IsVarnockBehaviourType(name));
    }

    [Fact]
    public void VarnockBehaviour_by_name_needs_a_known_type()
    {
        // Unlike GetHotType, which answers null for an unknown name, this form throws.
        var e = Assert.Throws<KeyNotFoundException>(() => Tools.IsVarnockBehaviourType("HotUpdateScripts.Missing"));

        Assert.Contains("HotUpdateScripts.Missing", e.Message);
    }

    [Fact]
    public void Hot_methods_are_invoked_through_the_running_domain()
    {
        Tools.InvokeHotMethod("HotUpdateScripts.Program", "SetupGame");
        Tools.InvokeHotMethod("HotUpdateScripts.Program", "Greet", null, ["you", 2]);

        Assert.Equal(["Program.SetupGame", "Program.Greet:youx2"], Calls);
    }

    [Fact]
    public void Invoking_without_a_running_domain_names_the_method()
    {
        HotDomainSource.Running = null;

        // Invocation does not fall back to a private domain as Tools.Domain does; it throws, and
        // the message joins type and method name.
        var e = Assert.Throws<InvalidOperationException>(() => Tools.InvokeHotMethod("HotUpdateScripts.Program", "SetupGame"));

        Assert.Contains("HotUpdateScripts.Program.SetupGame", e.Message);
    }

    [Fact]
    public void Method_parameters_are_described_for_public_methods_only()
    {
        var program = HotType("HotUpdateScripts.Program");

        Assert.Equal(["who", "times"], Tools.GetHotMethodParams(program, "Greet")!.Select(p => p.Name));
        Assert.Null(Tools.GetHotMethodParams(program, "Missing"));
        // Awake on Plain gives null just as a missing method does, so callers cannot tell the two
        // cases apart.
        Assert.Null(Tools.GetHotMethodParams(HotType("HotUpdateScripts.Plain"), "Awake"));
    }

    [Fact]
    public void Assignability_is_asked_of_the_running_domains_type_of_that_name()
    {
        var buddy = Domain.CreateInstance("HotUpdateScripts.Buddy");
        var behaviour = HotType("Varnock.Core.VarnockBehaviour");

        Assert.True(Tools.CanAssignTo(buddy, behaviour));
        Assert.False(Tools.CanAssignTo(Domain.CreateInstance("HotUpdateScripts.Plain"), behaviour));
        Assert.True(Tools.CanAssignTo(new SceneObject(), typeof(EngineObject)));
        // A null instance is assignable to nothing, not even object.
        Assert.False(Tools.CanAssignTo(null, typeof(object)));
        Assert.Same(behaviour, Tools.GetRealType(behaviour));
        Assert.Null(Tools.GetRealType(null));
    }
}
