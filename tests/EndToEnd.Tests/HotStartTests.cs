/*
 * Runs the packed hot assembly through the game scene and the festival scene, then reads its state
 * by reflection, because its types are reached here by name through the app domain.
 */
using Lantern;
using Lantern.Scripting;
using Varnock.Core;

namespace EndToEnd.Tests;

/// <summary>The hot start as the player gets it: the packed, signed assembly runs the game's entry points and its bound classes.</summary>
public sealed class HotStartTests
{
    [Fact]
    public void The_games_entry_points_run_and_every_bound_spinner_starts_and_turns()
    {
        using var world = new DevelopmentWorld();

        world.EnterGameScene();
        world.EnterFestival();

        var domain = InitVarnock.Appdomain!;
        var program = domain.GetTypeHandle("HotUpdateScripts.Program").ReflectionType;
        Assert.True((bool)MemberAccess.GetValue(program, null, "IsSetUp")!);
        Assert.True((bool)MemberAccess.GetValue(program, null, "IsRunning")!);
        var spinnerType = domain.GetTypeHandle("HotUpdateScripts.Spinner").ReflectionType;
        // Adaptors are the engine-side components; the filter looks at the hot instance inside,
        // since adaptors of other hot classes turn up in the same search.
        var spinners = SceneObject.FindObjectsOfType(typeof(IAdaptor), includeInactive: true)
            .Cast<IAdaptor>().Select(a => a.HotInstance).Where(spinnerType.IsInstanceOfType).ToList();
        Assert.Equal(world.SceneFileBinds("Spinner", "Festival.scene"), spinners.Count);
        // Starting and turning take frames, so the world is run until the slowest spinner has done
        // both.
        world.RunUntil(() => spinners.All(s => (bool)MemberAccess.GetValue(s!, "Started")! && (int)MemberAccess.GetValue(s!, "Turns")! > 0),
            "every bound spinner starts and turns");
        world.AssertNoProblems();
    }
}
