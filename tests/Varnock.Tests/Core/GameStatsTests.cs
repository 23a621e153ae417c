/*
 * Drives a headless host through physics steps and checks the running total and the
 * steps-per-second figure of GameStats.
 */
using Lantern;
using Varnock.Core;

namespace Varnock.Tests.Core;

public class GameStatsTests : CoreTest
{
    [Fact]
    public void Counts_physics_steps_and_reports_the_last_second()
    {
        GameStats.Initialize();
        GameStats.Initialize();
        Host.Step();
        var total = GameStats.TotalFrames;
        var fixedTime = Time.FixedTime;

        Host.Step(175);

        Assert.Single(Lantern.Scenes.SceneManager.KeepAliveScene.RootObjects, o => o.Name == "GameStats");
        // Elapsed physics time divided by the step length gives the number of steps; rounding
        // absorbs the float error.
        Assert.Equal(total + (long)MathF.Round((Time.FixedTime - fixedTime) / Time.FixedDeltaTime), GameStats.TotalFrames);
        // 50 steps a second: the window that closed last, plus up to a second of steps since then.
        Assert.InRange(GameStats.FPS, 50, 100);
    }

    [Fact]
    public void Slower_physics_gives_a_lower_rate()
    {
        Time.FixedDeltaTime = 0.04f;
        GameStats.Initialize();

        Host.Step(200);

        // A step of 0.04 s makes 25 a second, so both bounds are half those of the test above.
        Assert.InRange(GameStats.FPS, 25, 50);
    }
}
