namespace Kelva.Engine;

/// <summary>
/// The share plug-in: whether the share application is installed, and sharing a message with a picture and a
/// title. The answer comes later as the engine message "OnShared" with the text "True" or "False", sent to the
/// object named <see cref="receiverObject"/>.
/// </summary>
public interface ISharePlugin
{
    bool IsInstalled();
    void Share(string message, string imagePath, string title);

    /// <summary>Name of the scene object that gets the answer.</summary>
    string receiverObject { get; set; }
}

/// <summary>One share as the plug-in got it.</summary>
public sealed record ShareRequest(string Message, string ImagePath, string Title);

/// <summary>Delivery of the answer, shared by the desktop and the test plug-in.</summary>
public abstract class SharePluginBase : ISharePlugin, IPlatformTicker
{
    protected readonly FrameSchedule schedule = new();

    public string receiverObject { get; set; } = "Twitter";

    public List<ShareRequest> Shares { get; } = new();

    public abstract bool IsInstalled();

    public void Share(string message, string imagePath, string title)
    {
        var request = new ShareRequest(message, imagePath, title);
        Shares.Add(request);
        Begin(request);
    }

    protected abstract void Begin(ShareRequest request);

    /// <summary>Sends "OnShared" to the receiver; a receiver that is gone gets nothing, with a warning.</summary>
    protected void Answer(bool result)
    {
        var target = GameObject.Find(receiverObject);
        if (target is null)
        {
            Log.Warning($"share: no object '{receiverObject}' to answer OnShared");
            return;
        }
        target.SendMessage("OnShared", result ? "True" : "False");
    }

    public void Tick(World world) => schedule.Run(world);
}

/// <summary>Shares on the desktop go to an outbox folder (the message as text beside a copy of the picture) and
/// are answered True in the next frame; False when the outbox cannot be written.</summary>
public sealed class DesktopSharePlugin(string outbox) : SharePluginBase
{
    public string Outbox { get; } = outbox;

    public override bool IsInstalled() => true;

    protected override void Begin(ShareRequest request)
    {
        bool ok;
        try
        {
            Directory.CreateDirectory(Outbox);
            var stem = "share-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
            var n = 1;
            while (File.Exists(Path.Combine(Outbox, $"{stem}-{n}.txt"))) n++;
            var baseName = Path.Combine(Outbox, $"{stem}-{n}");
            var image = "";
            if (File.Exists(request.ImagePath))
            {
                image = baseName + Path.GetExtension(request.ImagePath);
                File.Copy(request.ImagePath, image, overwrite: false);
            }
            File.WriteAllText(baseName + ".txt", $"title: {request.Title}\nmessage: {request.Message}\nimage: {image}\n");
            ok = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("share: outbox not written: " + e.Message);
            ok = false;
        }
        schedule.After(1, () => Answer(ok));
    }
}

/// <summary>The share plug-in in tests: installed or not, and the answer and its delay are scripted. A negative
/// delay holds the answer until <see cref="Respond"/>.</summary>
public sealed class ScriptedSharePlugin : SharePluginBase
{
    public bool Installed { get; set; } = true;
    public bool NextResult { get; set; } = true;
    public int AnswerFrames { get; set; } = 1;

    public override bool IsInstalled() => Installed;

    protected override void Begin(ShareRequest request)
    {
        if (AnswerFrames < 0) return;
        var result = NextResult;
        schedule.After(AnswerFrames, () => Answer(result));
    }

    public void Respond(bool result) => Answer(result);
}
