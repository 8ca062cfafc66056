/*
 * Builds a test's services in one constructor, out of the world, a data directory and the options,
 * and exposes each as its concrete type so that a test can reach its scripting members. Five of
 * them also go to the inherited Add.
 */
namespace Kelva.Engine;

/// <summary>The scripted services of a test, each reachable with its scripting members.</summary>
public sealed class ScriptedPlatform : PlatformPump
{
    internal ScriptedPlatform(World world, string dataDir, PlatformOptions options)
    {
        SystemInfo = new ScriptedSystemInfo(world, options);
        // Permissions has to exist before Device, whose constructor takes it.
        Permissions = new ScriptedPermissions(world);
        Device = new ScriptedDevicePlugin(Permissions, dataDir, options);
        Share = new ScriptedSharePlugin();
        Gallery = new ScriptedGalleryPicker();
        Camera = new ScriptedCameraSource();
        Notifications = new FileLocalNotifications(dataDir);
        Analytics = new JsonLinesAnalytics(dataDir);
        AR = new ScriptedTrackingKit(options);
        // Share's delayed answers and AR's start-up countdown advance only in their Tick.
        Add(Permissions);
        Add(Share);
        Add(Gallery);
        Add(Camera);
        Add(AR);
    }

    public ScriptedSystemInfo SystemInfo { get; }
    public ScriptedPermissions Permissions { get; }
    public ScriptedNativeDialog Dialog { get; } = new();
    public ScriptedReachability Reachability { get; } = new();
    public ScriptedDevicePlugin Device { get; }
    public ScriptedSharePlugin Share { get; }
    public ScriptedGalleryPicker Gallery { get; }
    public ScriptedCameraSource Camera { get; }
    public FileLocalNotifications Notifications { get; }
    public JsonLinesAnalytics Analytics { get; }
    public ScriptedTrackingKit AR { get; }
    public RecordingUrlOpener Links { get; } = new();
}
