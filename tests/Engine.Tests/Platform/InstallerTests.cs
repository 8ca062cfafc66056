/*
 * Checks that both installers, desktop and scripted, register the services the engine looks up,
 * and that stepping frames with them logs no error. It also follows a link opened before and after
 * a service for it exists.
 */
namespace Kelva.Engine.Tests.Platform;

public sealed class InstallerTests
{
    /// <summary>
    /// TryGet is used so that a missing service shows up as null in the assertion; a new service is
    /// covered only once it is added here.
    /// </summary>
    private static readonly Func<Services, object?>[] Lookups =
    [
        s => s.TryGet<ISystemInfo>(), s => s.TryGet<IPermissions>(), s => s.TryGet<INativeDialog>(),
        s => s.TryGet<IReachability>(), s => s.TryGet<IDevicePlugin>(), s => s.TryGet<ISharePlugin>(),
        s => s.TryGet<IGalleryPicker>(), s => s.TryGet<ICameraSource>(), s => s.TryGet<ILocalNotifications>(),
        s => s.TryGet<IAnalytics>(), s => s.TryGet<ITrackingKit>(), s => s.TryGet<IUrlOpener>(),
    ];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_service_is_provided_and_the_frames_run_clean(bool desktop)
    {
        using var host = new HeadlessHost();
        if (desktop) PlatformServices.InstallDesktop(host);
        else PlatformServices.InstallScripted(host);
        Assert.All(Lookups, get => Assert.NotNull(get(host.World.Services)));
        host.World.Services.Get<ITrackingKit>().Initialize();
        host.World.Services.Get<ITrackingKit>().planeFinderEnabled = true;
        host.World.Services.Get<IPermissions>().RequestPermission(Permission.Camera);
        // Tracking and permission requests are made first, and these frames give them time to
        // finish.
        host.Step(10);
        Assert.Equal(ARInitState.Initialized, host.World.Services.Get<ITrackingKit>().initState);
        Assert.True(host.World.Services.Get<IPermissions>().HasPermission(Permission.Camera));
        Assert.Empty(host.LogLines(LogLevel.Error));
    }

    [Fact]
    public void Links_are_written_down_and_opened_nowhere_and_without_a_service_they_are_dropped_with_a_warning()
    {
        using var host = new HeadlessHost();
        // Must come before the install, as it needs a host without a link service.
        Application.OpenURL("market://nowhere");
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.Contains("market://nowhere", StringComparison.Ordinal));
        var platform = PlatformServices.InstallScripted(host);
        Application.OpenURL("market://store");
        // The earlier link was dropped, not queued, so only the second is recorded.
        Assert.Equal(new[] { "market://store" }, platform.Links.Opened);
    }
}
