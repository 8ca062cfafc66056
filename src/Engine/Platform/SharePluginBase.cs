namespace Kelva.Engine;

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
