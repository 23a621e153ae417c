/*
 * Tests the queue that MainThreadExcuteTool empties once per frame. ExecuteAction is static, but a
 * component must be in the scene for the actions to run, so each test adds one first and then
 * steps frame by frame.
 */
using Lantern;
using Lantern.Logging;

namespace Varnock.Tests.Core;

public class MainThreadExcuteToolTests : CoreTest
{
    [Fact]
    public void Queued_actions_run_next_frame_and_those_queued_meanwhile_wait_a_frame()
    {
        new SceneObject("tool").AddComponent<MainThreadExcuteTool>();
        var ran = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            // A copy per pass; capturing i itself would make every action see 4.
            var n = i;
            MainThreadExcuteTool.ExecuteAction(() =>
            {
                ran.Add(n);
                if (n == 0)
                    MainThreadExcuteTool.ExecuteAction(() => ran.Add(9));
            });
        }
        // Null is accepted and leaves no trace in the results.
        MainThreadExcuteTool.ExecuteAction(null);

        Host.Step();
        Assert.Equal(new[] { 0, 1, 2, 3 }, ran);
        Host.Step();
        Assert.Equal(new[] { 0, 1, 2, 3, 9 }, ran);
    }

    [Fact]
    public void An_action_that_throws_ends_the_drain_and_the_rest_run_next_frame()
    {
        new SceneObject("tool").AddComponent<MainThreadExcuteTool>();
        var ran = new List<string>();
        MainThreadExcuteTool.ExecuteAction(() => throw new InvalidOperationException("first"));
        MainThreadExcuteTool.ExecuteAction(() => ran.Add("second"));

        // The throwing action has already left the queue, so the second frame starts with the next
        // one instead of failing again.
        Host.Step();
        Assert.Empty(ran);
        Assert.Contains((LogLevel.Exception, "InvalidOperationException: first"), Lines);
        Host.Step();
        Assert.Equal(new[] { "second" }, ran);
    }
}
