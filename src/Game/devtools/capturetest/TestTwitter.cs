using System.Collections;
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Scenes.Common;

namespace Kelva.Game.DevTools.CaptureTest;

/// <summary>
/// The share test: "Share" takes what <see cref="renderCamera"/> renders as a JPEG in the temporary cache's
/// "_capture" folder, named by the local time, and shares it through the share manager in the steps the formation
/// scene's share card takes: the installation check, the storage permission, the share, then waiting while it
/// runs. It sits on the object the share plug-in answers, beside the bridge, and logs the answer it hears.
/// </summary>
public class TestTwitter : Behaviour
{
    public const string CacheDirectory = "_capture";

    public Camera? renderCamera;
    public string prefix = "kelva_";

    public static string cachePath => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Application.temporaryCachePath, CacheDirectory);

    protected override void Awake()
    {
        Debug.Log(cachePath);
        try
        {
            Directory.CreateDirectory(cachePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("TestTwitter : " + cachePath + " could not be made: " + e.Message);
        }
    }

    /// <summary>Writes the capture and answers its path; null, with an error, when there was nothing to write.</summary>
    public string? Save()
    {
        if (CameraCapture.Jpeg(renderCamera, opaque: false) is not { } jpeg) return null;
        // the 12-hour clock, as the share card names its pictures
        var path = cachePath + "/" + prefix + DeviceClock.Now.ToString("yyyy_MM_dd_hh_mm_ss", CultureInfo.InvariantCulture) + ".jpg";
        try
        {
            File.WriteAllBytes(path, jpeg);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("TestTwitter.Save() : " + path + " could not be written: " + e.Message);
            return null;
        }
        Debug.Log("create file: " + path);
        return path;
    }

    public void OnClick_Share() => StartTask("StartTweet");

    private IEnumerator StartTweet()
    {
        Debug.Log("StartCapture");
        var path = Save();
        Debug.Log("StartTweet");
        if (path is null || TwitterManager.Instance is not { } manager) yield break;
        if (manager.Check() == 1) yield break;
        yield return StartTask(manager.CheckPermission());
        if (!manager.isPermission) yield break;
        manager.Tweet(path, "");
        while (manager.isTweet) yield return null;
    }

    /// <summary>The share plug-in's answer, "True" or "False".</summary>
    public void OnShared(string result) => Debug.Log("TestTwitter.OnShared : " + result);
}
