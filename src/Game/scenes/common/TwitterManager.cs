using System.Collections;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Core.Devices;
using Kelva.Game.Scenes.Initialize;

namespace Kelva.Game.Scenes.Common;

/// <summary>
/// The share manager the scenes call, in this order: <see cref="Check"/>, <see cref="CheckPermission"/>,
/// <see cref="Tweet"/>, then waiting while <see cref="isTweet"/>. It copies the picture into the photo album and
/// hands it to the share bridge; the progress is flags the caller polls.
/// </summary>
public class TwitterManager : Singleton<TwitterManager>
{
    /// <summary>Seconds with the focus back after which a share that was never answered counts as failed.</summary>
    public const float AnswerTimeout = 5f;

    public SNS.Twitter? twitter;
    public bool isRequesting;

    // the no-answer watch runs once however many shares were asked for meanwhile
    [NonSerialized] private bool watching;

    /// <summary>A share is in progress: true from <see cref="Tweet"/> until its answer.</summary>
    public bool isTweet { get; private set; }

    /// <summary>-1 while a share is being started, 0 when started or shared, 1 when it failed.</summary>
    public int errorCode { get; private set; }

    public bool isPermission { get; private set; }

    /// <summary>0 when the share may go ahead; 1 when the share application is missing and its store page has
    /// been opened.</summary>
    public int Check()
    {
        Debug.Log("IsInstall");
        if (twitter is null)
        {
            Debug.LogError("TwitterManager.Check: no share bridge in the scene");
            return 1;
        }
        if (twitter.IsInstall()) return 0;
        twitter.OpenStore();
        return 1;
    }

    /// <summary>Asks for the storage permission when it is missing; <see cref="isPermission"/> holds the answer.</summary>
    public IEnumerator CheckPermission() =>
        PermissionManager.CheckStoragePermission(() => isRequesting, v => isRequesting = v, v => isPermission = v);

    /// <summary>Moves the picture at <paramref name="path"/> into the album and shares it. The additional text is
    /// not part of the shared message.</summary>
    public void Tweet(string path, string messageAddtive)
    {
        isTweet = true;
        errorCode = -1;
        Debug.Log("TweetPhoto: " + path);
        if (!File.Exists(path) || twitter is null)
        {
            if (twitter is null) Debug.LogError("TwitterManager.Tweet: no share bridge in the scene");
            Fail();
            return;
        }
        try
        {
            Device.SavePhotoToAlbum(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a full disk or a refused folder: nothing is shared, and the caller must not wait for an answer
            Debug.LogError("TwitterManager.Tweet: the picture could not be saved to the album: " + e.Message);
            Fail();
            return;
        }
        Debug.Log("SavePhoto: " + Device.latestImagePath);
        var title = LocalizeDB.Translate("ui", "twitter_popup_title");
        var message = LocalizeDB.Translate("ui", "twitter_share_text");
        twitter.Share(title, message, Device.latestImagePath, OnShared);
        errorCode = 0;
        if (!watching) StartTask(WatchAnswer());
    }

    public void OnShared(bool result)
    {
        isTweet = false;
        errorCode = result ? 0 : 1;
        Debug.Log("shared result:" + (result ? "True" : "False"));
    }

    private void Fail()
    {
        isTweet = false;
        errorCode = 1;
    }

    // the plug-in may never answer (the share screen killed, the application swapped out); the time counts only
    // while the game has the focus, since the share screen takes it while it is up
    private IEnumerator WatchAnswer()
    {
        watching = true;
        var timer = 0f;
        while (isTweet)
        {
            yield return null;
            timer = Application.isFocused ? timer + Time.deltaTime : 0f;
            if (isTweet && timer > AnswerTimeout)
            {
                Debug.LogWarning("TwitterManager: no answer to the share; it counts as failed");
                twitter?.Abandon();
                Fail();
            }
        }
        watching = false;
    }

    // a disabled component's tasks stop; the next share starts a new watch
    protected override void OnDisable() => watching = false;

    protected override void OnApplicationFocus(bool focused) => StartTask(FocusChanged(focused));

    private IEnumerator FocusChanged(bool focused)
    {
        yield return null;
        if (isRequesting && focused) isRequesting = false;
    }
}
