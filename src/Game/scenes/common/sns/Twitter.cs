using Kelva.Engine;

namespace Kelva.Game.Scenes.Common.SNS;

/// <summary>
/// The bridge to the share plug-in: whether the share application is installed, its store page, and a share of a
/// message with a picture and a title, answered later by the engine message "OnShared". It belongs to the share
/// work, which is not built yet; this holds the members the share test calls and answers that nothing was shared.
/// </summary>
public class Twitter : Behaviour
{
    public const string CLASS_NAME = "com.movarin.sns.Twitter";

    public delegate void ShareDelegate(bool isSuccess);

    public ShareDelegate? shareDelegate;
    public bool isShareing;

    public bool IsInstall()
    {
        Debug.LogError("Twitter.IsInstall() : the share bridge is not built yet");
        return false;
    }

    public void OpenStore()
    {
        // opening the share application's store page is left to the share work
    }

    public void Share(string title, string message, string imagePath, ShareDelegate? callback)
    {
        // handing the share to the plug-in is left to the share work; no answer will come
        Debug.LogError("Twitter.Share() : the share bridge is not built yet; nothing is shared");
    }

    /// <summary>The plug-in's answer, "True" or "False".</summary>
    public void OnShared(string result)
    {
        // reading the answer and calling back the share is left to the share work
    }
}
