/*
 * Follows a permission request from the prompt to its answer. The scripted service holds the
 * prompt open for a set number of frames, during which the application has no focus, and then
 * applies a scripted or default answer. The listener records the focus changes that reach a game
 * object, which shows whether a prompt opened at all. The last test drives the desktop service by
 * hand, where the platform options decide the answer.
 */
namespace Kelva.Engine.Tests.Platform;

public sealed class PermissionTests : PlatformFixture
{
    private readonly Listener listener;

    /// <summary>
    /// The base constructor runs first and has already made the host and stepped it once, so the
    /// listener is in place before a test opens a prompt.
    /// </summary>
    public PermissionTests() => listener = new GameObject("L").AddComponent<Listener>();

    private IPermissions Service => host.World.Services.Get<IPermissions>();

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 2)]
    [InlineData(true, 10)]
    public void Answer_arrives_later_with_focus_lost_while_the_prompt_is_up(bool grant, int promptFrames)
    {
        platform.Permissions.PromptFrames = promptFrames;
        platform.Permissions.ScriptAnswers(Permission.Camera, grant);
        Service.RequestPermission(Permission.Camera);

        Assert.False(Application.isFocused);
        Assert.True(Service.isPrompting);
        // Stops one frame short of the answer: with 10 prompt frames, 9 steps leave the request
        // open and the tenth settles it.
        host.Step(promptFrames - 1);
        Assert.False(Service.HasPermission(Permission.Camera));
        Assert.False(Application.isFocused);
        host.Step(1);
        Assert.Equal(grant, Service.HasPermission(Permission.Camera));
        Assert.True(Application.isFocused);
        Assert.False(Service.isPrompting);
        // One loss and one return of focus, however many frames the prompt lasted and whichever
        // way it was answered.
        Assert.Equal(new[] { "focus False", "focus True" }, listener.Seen);
    }

    [Fact]
    public void Scripted_answers_are_used_in_turn_then_the_default()
    {
        platform.Permissions.ScriptAnswers(Permission.Camera, false, true);
        platform.Permissions.DefaultAnswer = false;
        var results = new List<bool>();
        for (var i = 0; i < 3; i++)
        {
            // The grant is taken back each round because a granted permission is answered without
            // a prompt. Otherwise the true of round two would carry into round three, which must
            // fall to the default, false.
            platform.Permissions.SetGranted(Permission.Camera, false);
            Service.RequestPermission(Permission.Camera);
            host.Step(platform.Permissions.PromptFrames);
            results.Add(Service.HasPermission(Permission.Camera));
        }
        Assert.Equal(new[] { false, true, false }, results);
    }

    [Fact]
    public void A_granted_permission_answers_at_once_without_a_prompt()
    {
        platform.Permissions.SetGranted(Permission.ExternalStorageWrite, true);
        Service.RequestPermission(Permission.ExternalStorageWrite);
        Assert.False(Service.isPrompting);
        Assert.True(Application.isFocused);
        Assert.Empty(listener.Seen);
    }

    [Fact]
    public void Device_checks_read_the_permission_state()
    {
        var device = host.World.Services.Get<IDevicePlugin>();
        Assert.False(device.CheckPermission(Permission.Camera));
        Assert.False(device.CheckSavePhotoPermission());
        platform.Permissions.SetGranted(Permission.Camera, true);
        platform.Permissions.SetGranted(Permission.ExternalStorageWrite, true);
        Assert.True(device.CheckPermission(Permission.Camera));
        Assert.True(device.CheckSavePhotoPermission());
    }

    [Fact]
    public void Desktop_grants_unless_the_options_deny()
    {
        var options = new PlatformOptions();
        options.DeniedPermissions.Add(Permission.Camera);
        var desktop = new DesktopPermissions(host.World, options);
        desktop.RequestPermission(Permission.Camera);
        desktop.RequestPermission(Permission.ExternalStorageWrite);
        // Both requests are made before the first tick, and one run of PromptFrames ticks is
        // enough to settle the two of them.
        for (var i = 0; i < desktop.PromptFrames; i++) { host.Step(1); desktop.Tick(host.World); }
        Assert.False(desktop.HasPermission(Permission.Camera));
        Assert.True(desktop.HasPermission(Permission.ExternalStorageWrite));
        Assert.True(Application.isFocused);
    }
}
