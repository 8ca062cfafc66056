using System.Collections;
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.Scenes.Common.SNS;

/// <summary>
/// The bridge to the share plug-in: whether the share application is installed, its store page, and a share of a
/// message with a picture and a title, answered later by the engine message "OnShared" sent to this object (its
/// name is the plug-in's <see cref="ISharePlugin.receiverObject"/>). Its log lines bypass the game's log gate.
/// </summary>
public class Twitter : Behaviour
{
    public const string CLASS_NAME = "com.movarin.sns.Twitter";

    /// <summary>The store page opened when the share application is missing; the scene may set another.</summary>
    public const string STORE_URL = "market://search?q=share";

    public delegate void ShareDelegate(bool isSuccess);

    public string storeUrl = STORE_URL;
    public ShareDelegate? shareDelegate;
    public bool isShareing;

    private static ISharePlugin? javaObject;

    static Twitter() => GameStatics.ResetOnWorldStart(() => javaObject = null);

    /// <summary>The plug-in instance, made on first use and kept for the run.</summary>
    private static ISharePlugin Plugin => javaObject ??= World.Current.Services.Get<ISharePlugin>();

    public bool IsInstall() => Plugin.IsInstalled();

    public void OpenStore() => Application.OpenURL(storeUrl);

    /// <summary>Starts a share; while one runs the call is ignored and no answer will come for it.</summary>
    public void Share(string title, string message, string imagePath, ShareDelegate? callback)
    {
        if (isShareing) return;
        shareDelegate = callback;
        isShareing = true;
        Log.Info("SHARE " + title + " : " + message + "\nattached:" + imagePath);
        StartTask(ShareTask(title, message, imagePath));
    }

    private static IEnumerator ShareTask(string title, string message, string imagePath)
    {
        Plugin.Share(message, imagePath, title);
        yield return null;
    }

    /// <summary>The plug-in's answer, "True" or "False" in any letter case; anything else is a failed share.</summary>
    public void OnShared(string result)
    {
        Log.Info("OnShared Result:" + result);
        var callback = shareDelegate;
        shareDelegate = null;
        isShareing = false;
        callback?.Invoke(bool.TryParse(result, out var ok) && ok);
    }

    /// <summary>Forgets a share whose answer never came, so that the next one can start.</summary>
    public void Abandon()
    {
        if (!isShareing) return;
        Log.Info("share abandoned: no answer came");
        shareDelegate = null;
        isShareing = false;
    }
}
