/*
 * Checks the type lists of ConstMgr and the path made from its constants, including that a
 * collectible assembly contributes nothing to the engine types.
 */
using System.Reflection;
using System.Reflection.Emit;
using Varnock.Core;

namespace Varnock.Tests.Core;

public class ConstMgrTests
{
    [Fact]
    public void Type_lists_classify_system_and_engine_types()
    {
        Assert.Equal(11, ConstMgr.NumTypes.Count);
        // The order matters here: the eleven number types come first, then bool and string.
        Assert.Equal([.. ConstMgr.NumTypes, typeof(bool), typeof(string)], ConstMgr.SystemTypes);
        Assert.Contains(typeof(Lantern.Engine), ConstMgr.EngineTypes);
        Assert.Contains(typeof(Lantern.Logging.Log), ConstMgr.EngineTypes);
        Assert.DoesNotContain(typeof(ConstMgr), ConstMgr.EngineTypes);
        Assert.All(ConstMgr.BuiltInTypes, t => Assert.True(t.IsValueType));
    }

    [Fact]
    public void Engine_types_leave_out_collectible_assemblies_so_unloaded_hot_code_can_go()
    {
        // RunAndCollect makes the assembly collectible; a type of it held in a lasting list would
        // keep the assembly from being unloaded. It is passed in directly, beside the engine's
        // own.
        var hot = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("HotLanternGlow"), AssemblyBuilderAccess.RunAndCollect);
        var glow = hot.DefineDynamicModule("HotLanternGlow").DefineType("Game.LanternGlow", TypeAttributes.Public).CreateType();

        var types = ConstMgr.GatherEngineTypes([typeof(Lantern.Engine).Assembly, hot]);

        Assert.Contains(typeof(Lantern.Engine), types);
        Assert.DoesNotContain(glow, types);
    }

    [Fact]
    public void Hot_assembly_path_is_built_from_the_constants() =>
        Assert.Equal("Assets/HotUpdateResources/Dll/HotUpdateScripts.bytes",
            ConstMgr.DLLBytesFolder + ConstMgr.MainHotDLLName + ConstMgr.BytesExtension);
}
