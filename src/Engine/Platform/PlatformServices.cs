/*
 * Builds a set of platform services, desktop or scripted, and registers them in the world's
 * service table by interface. The world overloads only build and register; the host overloads call
 * them and also add the result to the host's frame systems. With a world overload the caller has
 * to run the returned object each frame, or answers that wait on ticks do not arrive.
 */
namespace Kelva.Engine;

/// <summary>
/// Puts one implementation of every outside service into the world's service table, chosen once at start-up: the
/// desktop one for the program, the scripted one for tests. The returned pump must run every frame (the host
/// overloads add it).
/// </summary>
public static class PlatformServices
{
    public static PlatformPump InstallDesktop(EngineHost host, PlatformOptions? options = null)
    {
        var pump = InstallDesktop(host.World, options);
        host.AddSystem(pump);
        return pump;
    }

    public static ScriptedPlatform InstallScripted(EngineHost host, PlatformOptions? options = null)
    {
        var p = InstallScripted(host.World, options);
        host.AddSystem(p);
        return p;
    }

    public static PlatformPump InstallDesktop(World world, PlatformOptions? options = null)
    {
        options ??= new PlatformOptions();
        // Folders are worked out here and handed to the constructors, so an EnginePaths service
        // has to be registered before installation to have an effect.
        var data = DataDir(world);
        var pump = new PlatformPump();
        var permissions = new DesktopPermissions(world, options);
        // The device plug-in shares the permissions instance registered below, so both work from
        // the same grants.
        var device = new DesktopDevicePlugin(permissions, data, options);
        var dialog = new DesktopNativeDialog();
        var share = new DesktopSharePlugin(options.ShareOutbox ?? Path.Combine(data, "outbox"));
        // Built after the device because its album folder is the fallback: with no gallery folder
        // set, the picker reads the album's folder.
        var gallery = new DesktopGalleryPicker(options.GalleryFolder ?? device.AlbumFolder);
        var camera = new DesktopCameraSource(options.CameraFolder ?? Path.Combine(data, PlatformOptions.DefaultCameraFolder));
        var ar = new DesktopTrackingKit(options);
        world.Services.Set<ISystemInfo>(new DesktopSystemInfo(world, options));
        world.Services.Set<IPermissions>(permissions);
        world.Services.Set<INativeDialog>(dialog);
        // The same instance is registered again under its concrete type, so code can reach
        // desktop-only members; the gallery gets the same treatment.
        world.Services.Set(dialog);
        world.Services.Set<IReachability>(new DesktopReachability());
        world.Services.Set<IDevicePlugin>(device);
        world.Services.Set<ISharePlugin>(share);
        world.Services.Set<IGalleryPicker>(gallery);
        world.Services.Set(gallery);
        world.Services.Set<ICameraSource>(camera);
        world.Services.Set<ILocalNotifications>(new FileLocalNotifications(data));
        world.Services.Set<IAnalytics>(new JsonLinesAnalytics(data));
        world.Services.Set<ITrackingKit>(ar);
        world.Services.Set<IUrlOpener>(new RecordingUrlOpener());
        // the dialog goes first: while it is up it takes the keys and clicks it answers to
        pump.Add(dialog);
        // The pump ticks in the order of these calls. Only services with per-frame work are added;
        // analytics, notifications and the others just answer calls.
        pump.Add(permissions);
        pump.Add(share);
        pump.Add(gallery);
        pump.Add(camera);
        pump.Add(ar);
        return pump;
    }

    public static ScriptedPlatform InstallScripted(World world, PlatformOptions? options = null)
    {
        options ??= new PlatformOptions();
        // One object owns all the scripted services, and the table entries below point at its
        // properties.
        var p = new ScriptedPlatform(world, DataDir(world), options);
        world.Services.Set<ISystemInfo>(p.SystemInfo);
        world.Services.Set<IPermissions>(p.Permissions);
        world.Services.Set<INativeDialog>(p.Dialog);
        world.Services.Set<IReachability>(p.Reachability);
        world.Services.Set<IDevicePlugin>(p.Device);
        world.Services.Set<ISharePlugin>(p.Share);
        world.Services.Set<IGalleryPicker>(p.Gallery);
        world.Services.Set<ICameraSource>(p.Camera);
        world.Services.Set<ILocalNotifications>(p.Notifications);
        world.Services.Set<IAnalytics>(p.Analytics);
        world.Services.Set<ITrackingKit>(p.AR);
        world.Services.Set<IUrlOpener>(p.Links);
        // Registering the platform itself lets code holding only the world find it and script its
        // answers.
        world.Services.Set(p);
        return p;
    }

    /// <summary>
    /// Uses the world's registered paths, or the default ones when none are registered.
    /// </summary>
    private static string DataDir(World world) =>
        (world.Services.TryGet<EnginePaths>() ?? EnginePaths.Default()).PersistentDataPath;
}
