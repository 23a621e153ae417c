/*
 * With the debug switch on, the login screen offers the enter button straight away and enters
 * without the SDK or the service. CheckAnti is called after the click to show that a second
 * request does not enter again.
 */
using GamePlay.InitGameAndSDK;
using TapSdk;

namespace Varnock.Tests.Platform;

public sealed class DebugEntryTests() : LoginWorld(debug: true)
{
    [Fact]
    public void With_the_debug_switch_the_enter_button_enters_at_once_once_and_the_sdk_is_never_started()
    {
        Login.Init();
        Host.Step();
        Assert.True(Shown(EnterButton));
        Assert.False(Shown(LoginButton) || Shown(Licence.Transform) || Shown(Slider.Transform));

        Click(EnterButton.RectTransform);
        Login.CheckAnti();
        Settle(100);

        Assert.Equal(1, Entered);
        Assert.False(Shown(EnterButton));
        Assert.Null(TapBootstrap.Config);
        Assert.Empty(Store.Log.Entries);
        Assert.Equal(-1, InitTapTapSDK.Age);
    }
}
