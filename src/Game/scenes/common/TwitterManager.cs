using System.Collections;
using Kelva.Game.Core;

namespace Kelva.Game.Scenes.Common;

/// <summary>
/// The share manager the scenes call: the installation check, the storage permission, the album copy and the share,
/// with flags the caller polls. It belongs to the share work, which is not built yet; this holds the members the
/// share test calls, and each reports that it could not go ahead rather than pretending to share.
/// </summary>
public class TwitterManager : Singleton<TwitterManager>
{
    public SNS.Twitter? twitter;
    public bool isRequesting;

    public bool isTweet { get; private set; }

    public int errorCode { get; private set; } = -1;

    public bool isPermission { get; private set; }

    /// <summary>0 when the share may go ahead; 1 otherwise (the share application is missing).</summary>
    public int Check()
    {
        Debug.LogError("TwitterManager.Check() : the share manager is not built yet; no share can go ahead");
        return 1;
    }

    /// <summary>Asks for the storage permission; <see cref="isPermission"/> holds the answer afterwards.</summary>
    public IEnumerator CheckPermission()
    {
        isPermission = false;
        Debug.LogError("TwitterManager.CheckPermission() : the share manager is not built yet; no permission is asked");
        yield break;
    }

    public void Tweet(string path, string messageAddtive)
    {
        Debug.LogError("TwitterManager.Tweet(" + path + ") : the share manager is not built yet; nothing is shared");
        isTweet = false;
        errorCode = 1;
    }

    public void OnShared(bool result)
    {
        // the answer of a share is read by the share work
    }
}
