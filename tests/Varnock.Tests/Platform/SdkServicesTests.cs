/*
 * Drives the TapTap SDK wrapper against the test world's store service. After Login.Init and a
 * short settling time, one test follows tracked events into the local JSON lines file and on to
 * the service, and the other follows a notice from the service's configuration to the window and
 * the callback. The service answers later, so the tests step the world until the result shows.
 */
using System.Text.Json.Nodes;
using GamePlay.InitGameAndSDK;
using Lantern;
using Lantern.IO;
using Store;
using TapSdk.Analytics;
using TapSdk.Moment;
using TapSdk.Windows;

namespace Varnock.Tests.Platform;

public sealed class SdkServicesTests : LoginWorld
{
    [Fact]
    public void Events_go_to_the_json_lines_file_with_the_player_and_to_the_service()
    {
        Login.Init();
        Settle(50);
        TapDB.SetUser("player-7");

        InitTapTapSDK.TrackEvent("lantern_lit", """{"count":3}""");
        // Text that does not parse as JSON is kept as a plain JSON string, so properties reads
        // back as a string here and as an object for the first event.
        InitTapTapSDK.TrackEvent("note", "not json");
        StepUntil(() => Store.Accounts.Events.Count == 2, "the events at the service");

        var lines = File.ReadAllLines(Path.Combine(DataFolders.PersistentPath, TapDB.EventFile)).Select(l => JsonNode.Parse(l)!).ToArray();
        Assert.Equal(["lantern_lit", "note"], lines.Select(l => (string)l["name"]!));
        Assert.Equal(3, (int)lines[0]["properties"]!["count"]!);
        Assert.Equal("not json", (string)lines[1]["properties"]!);
        Assert.All(lines, l => Assert.Equal("player-7", (string)l["user"]!));
        // Sorted, so the order of arrival at the service does not matter; the file's order is
        // checked as written.
        Assert.Equal(["lantern_lit", "note"], Store.Accounts.Events.Select(e => (string)e["name"]!).Order());
    }

    [Fact]
    public void The_moments_fetch_and_show_the_services_notices_and_call_back()
    {
        var config = Store.Accounts.Book.Config;
        config.Notices = [new MomentNotice { Title = "新春活动", Body = "天灯节开幕，放飞天灯赢奖励" }];
        Store.Accounts.Book.Config = config;
        Login.Init();
        Settle(50);
        var heard = new List<(int Code, string Message)>();
        InitTapTapSDK.SetTapMountCallBack((code, message) => heard.Add((code, message)));

        InitTapTapSDK.FetchNotice();
        StepUntil(() => heard.Count == 1, "the fetch");
        InitTapTapSDK.OpenTapMoment();
        StepUntil(() => NoticeWindow.Shown is not null, "the notices' card");

        Assert.Equal((TapMoment.FetchedCode, "1"), heard[0]);
        Assert.Equal(ScreenOrientation.Portrait, Application.Orientation);
        Assert.Contains("天灯节开幕", NoticeWindow.Shown!.Message.Text);
        Click(NoticeWindow.Shown!.Confirm.RectTransform);
        Assert.Null(NoticeWindow.Shown);
        // The last entry is read, which leaves room for other reports between the fetch and the
        // closing.
        Assert.Equal(TapMoment.ClosedCode, heard[^1].Code);
    }
}
