/*
 * Checks that BaseUpdater passes each IUpdater report on to the matching constructor delegate. The
 * theory runs once per name in Operations: Call turns the name into the interface call, the
 * delegates write their own name and argument into a list, and the list must hold exactly one
 * expected line.
 */
using Varnock.Core;

namespace Varnock.Tests.Startup;

public sealed class BaseUpdaterTests
{
    public static TheoryData<string> Operations => ["OnMessage", "OnProgress", "OnVersion", "OnLoadSceneProgress", "OnLoadSceneFinish", "OnUpdateFailed", "OnUpdateDone"];

    /// <summary>
    /// A name without a case calls nothing and fails the final assertion. A new operation needs an
    /// entry in Operations, a case here and, if it takes an argument, an arm in the expected
    /// switch.
    /// </summary>
    private static void Call(IUpdater updater, string operation)
    {
        switch (operation)
        {
            case "OnMessage": updater.OnMessage("m"); break;
            case "OnProgress": updater.OnProgress(0.25f); break;
            case "OnVersion": updater.OnVersion("v"); break;
            case "OnLoadSceneProgress": updater.OnLoadSceneProgress(0.5f); break;
            case "OnLoadSceneFinish": updater.OnLoadSceneFinish(); break;
            case "OnUpdateFailed": updater.OnUpdateFailed(); break;
            case "OnUpdateDone": updater.OnUpdateDone(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_report_reaches_only_the_delegate_of_its_name_with_its_argument_and_an_unset_one_does_nothing(string operation)
    {
        var heard = new List<string>();
        var updater = new BaseUpdater(m => heard.Add("OnMessage " + m), p => heard.Add("OnProgress " + p), v => heard.Add("OnVersion " + v),
            p => heard.Add("OnLoadSceneProgress " + p), () => heard.Add("OnLoadSceneFinish"), () => heard.Add("OnUpdateFailed"), () => heard.Add("OnUpdateDone"));

        Call(updater, operation);
        // With every delegate null the call has to return quietly; an exception would fail the
        // test.
        Call(new BaseUpdater(null, null, null, null, null, null, null), operation);

        var expected = operation switch
        {
            "OnMessage" => "OnMessage m",
            "OnProgress" => "OnProgress 0.25",
            "OnVersion" => "OnVersion v",
            "OnLoadSceneProgress" => "OnLoadSceneProgress 0.5",
            _ => operation,
        };
        Assert.Equal([expected], heard);
    }
}
