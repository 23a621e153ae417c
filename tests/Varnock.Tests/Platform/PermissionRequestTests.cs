/*
 * Checks that a PermissionRequest component asks the platform for the phone, read and write
 * permissions as soon as it is created on an active object. Tests put a ScriptedPermissions into
 * the static Permissions.Service before adding the component, since the requests go out during
 * AddComponent, and then read what the fake recorded. Dispose resets that static.
 */
using Lantern;
using Lantern.Logging;
using Varnock.Tests.Core;

namespace Varnock.Tests.Platform;

public class PermissionRequestTests : CoreTest
{
    private const string Phone = PermissionRequest.ReadPhoneState;
    private const string Read = PermissionRequest.ReadExternalStorage;
    private const string Write = PermissionRequest.WriteExternalStorage;

    /// <summary>
    /// The service outlives the test object, so without the reset a later test would start with
    /// this test's fake.
    /// </summary>
    public override void Dispose()
    {
        Permissions.Reset();
        base.Dispose();
    }

    public static TheoryData<string[], string[]> Cases => new()
    {
        { [], [Phone, Read, Write] },
        { [Phone, Read, Write], [] },
        { [Read], [Phone, Write] },
        { [Phone, Write], [Read] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Creation_asks_in_list_order_for_each_permission_not_granted_yet(string[] granted, string[] asked)
    {
        var platform = new ScriptedPermissions(granted);
        Permissions.Service = platform;

        var request = new SceneObject("Permissions").AddComponent<PermissionRequest>();

        Assert.Equal([Phone, Read, Write], request.permissions);
        Assert.Equal(asked, platform.Requests);
        Assert.Empty(Lines);
    }

    [Fact]
    public void A_list_stored_in_the_scene_is_replaced_by_the_game_s_three_permissions()
    {
        Permissions.Service = new ScriptedPermissions(Phone, Read, Write);
        var obj = new SceneObject("Permissions");
        // On an active object AddComponent would run the start-up at once, before the stored list
        // could be set.
        obj.SetActive(false);
        var request = obj.AddComponent<PermissionRequest>();
        request.permissions = ["android.permission.CAMERA"];
        obj.SetActive(true);
        Assert.Equal([Phone, Read, Write], request.permissions);
    }

    [Fact]
    public void The_requests_do_not_wait_for_answers_and_an_error_skips_the_permissions_after_it()
    {
        // Phone is refused, yet Read is still tried. Read throws before it is recorded and Write
        // is never reached, so Requests ends as Phone alone.
        var platform = new ScriptedPermissions { Allows = false, Failing = Read };
        Permissions.Service = platform;

        new SceneObject("Permissions").AddComponent<PermissionRequest>();

        Assert.Equal([Phone], platform.Requests);
        Assert.Equal([(LogLevel.Error, $"The platform refused to ask for {Read}.")], Lines);
    }
}
