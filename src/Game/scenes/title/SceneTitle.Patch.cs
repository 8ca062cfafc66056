using System.Collections;
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;
using Kelva.Game.Content.Patch;
using Kelva.Game.Core;
using Kelva.Game.Core.Devices;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Title;

/// <summary>The second half of the title: the content patch before play and the data load before home. On the
/// first run only the opening story's files come first; the rest downloads in the background while it plays.</summary>
public partial class SceneTitle
{
    public const string NotifyChannel = "event_notify";

    /// <summary>A background download of the login content is armed for the story scene.</summary>
    public static bool isBackDownload { get; set; }

    /// <summary>The background download has called back.</summary>
    public static bool endBackDownload { get; set; }

    /// <summary>What it answered (true: success).</summary>
    public static bool resultBackDownload { get; set; }

    public string[] openingPatchTargets =
    {
        "AssetBundles/CSV/scenariodb.abd",
        "AssetBundles/Scenario/BG/bg04.abd",
        "AssetBundles/Scenario/BG/bg05.abd",
        "AssetBundles/Scenario/Chara/chara01.abd",
        "AssetBundles/Scenario/Chara/chara02.abd",
        "AssetBundles/Scenario/Chara/chara07.abd",
        "AssetBundles/Scenario/Chara/chara08.abd",
        "AssetBundles/Scenario/Chara/chara10.abd",
    };

    /// <summary>Called by the story scene once it plays the opening: fetches the login content meanwhile.</summary>
    public static void StartBackDownload()
    {
        if (isBackDownload) PatchManager.StartLoginPatch(CallbackBackDownloadPatch);
    }

    public static void CallbackBackDownloadPatch(bool result)
    {
        Debug.Log("CallbackBackDownloadPatch[" + Bool(result) + "]");
        endBackDownload = true;
        resultBackDownload = result;
    }

    /// <summary>Brings the login content up to date; answers whether the game may go on.</summary>
    public IEnumerator PatchTask(TitleState patchState, Action<bool> callback)
    {
        if (!NetworkManager.isConnect)
        {
            var closed = false;
            OpenMessageDialog(null, LocalizeDB.Translate("title", "patch_error"), () => closed = true);
            while (!closed) yield return null;
            callback(false);
            yield break;
        }

        long? download = null;
        long copy = 0;
        PatchManager.GetPatchSize(PatchManager.PatchLevel.Login, (d, c) => { download = d; copy = c; });
        while (download is null) yield return null;

        var size = download.Value;
        if (copy > 0 && size == 0 && patchState == TitleState.PatchLogin)
        {
            Debug.Log("add dummy size.");
            size = 1;
        }
        if (size == 0)
        {
            callback(true);
            yield break;
        }

        bool? confirmed = null;
        if (size < 0) OpenMessageDialog(null, LocalizeDB.Translate("title", "patch_error"), () => confirmed = false);
        else OpenPatchConfirmDialog(patchState, size, ok => confirmed = ok);
        while (confirmed is null) yield return null;

        if (confirmed == false)
        {
            var faded = false;
            FadeOut(() => faded = true, false);
            while (!faded) yield return null;
            dialogProgress?.ClosePatch();
            callback(false);
            yield break;
        }
        // a download the disk cannot hold would only fail file by file; the player is told what to free first
        var needed = size + copy + FreeSpaceHeadroom;
        var free = Device.GetFreeDiskSpace();
        if (free < (ulong)needed)
        {
            Debug.LogWarning("SceneTitle: not enough free space for the patch: needed[" + needed + "] free[" + free + "]");
            var closed = false;
            OpenMessageDialog(null, LocalizeDB.Translate("title", "patch_no_space", SizeText(needed), SizeText((long)Math.Min(free, long.MaxValue))), () => closed = true);
            while (!closed) yield return null;
            dialogProgress?.ClosePatch();
            callback(false);
            yield break;
        }
        if (patchState == TitleState.PatchOpening)
        {
            callback(true);
            yield break;
        }

        PlayPatchBGM(true);
        dialogProgress?.OpenPatch();
        bool? patched = null;
        PatchManager.StartLoginPatch(ok => patched = ok);
        while (patched is null) yield return null;
        if (patched == false)
        {
            dialogProgress?.ClosePatch();
            var closed = false;
            OpenMessageDialog(null, LocalizeDB.Translate("title", "patch_error"), () => closed = true);
            while (!closed) yield return null;
            callback(false);
            yield break;
        }
        yield return WaitTouchThenCover();
        callback(true);
    }

    /// <summary>The tap to continue, then the cover, then the window closes under it.</summary>
    private IEnumerator WaitTouchThenCover()
    {
        var tapped = dialogProgress is null;
        dialogProgress?.OpenTouchScreen(() => tapped = true);
        while (!tapped) yield return null;
        var faded = false;
        FadeOut(() => faded = true, false);
        while (!faded) yield return null;
        dialogProgress?.ClosePatch();
    }

    /// <summary>The download size as the confirmation shows it.</summary>
    public static string SizeText(long size)
    {
        var c = CultureInfo.InvariantCulture;
        if (size > 1_000_000_000) return string.Format(c, "{0:f2}GB", size / 1_000_000 / 1000.0);
        if (size > 1_000_000) return string.Format(c, "{0:f2}MB", size / 1000 / 1000.0);
        return string.Format(c, "{0}KB", size < 1000 ? 1 : size / 1000);
    }

    /// <summary>Room kept free beyond the patch itself: the cache list and the temporary copy of a file being stored.</summary>
    public const long FreeSpaceHeadroom = 8 * 1024 * 1024;

    public void OpenPatchConfirmDialog(TitleState patchState, long size, Action<bool> callback)
    {
        var word = patchState == TitleState.PatchOpening ? "patch_message_back" : "patch_message";
        var message = LocalizeDB.Translate("title", word, SizeText(size));
        if (isFadeOut) FadeIn(null, false);
        dialogProgress?.OpenBG();
        var confirm = ConfirmDialog.instance;
        if (confirm is null)
        {
            Debug.LogError("SceneTitle: no confirm dialog");
            callback(false);
            return;
        }
        confirm.Open(LocalizeDB.Translate("title", "patch_title"), message,
            r => callback(r == ConfirmDialog.Result.Decided), LocalizeDB.Translate("title", "patch_start"), null, true, true);
    }

    public IEnumerator StatePatchOpening()
    {
        bool? ok = null;
        yield return PatchTask(TitleState.PatchOpening, r => ok = r);
        while (ok is null) yield return null;
        if (ok == false)
        {
            ChangeState(TitleState.Title);
            yield break;
        }

        bool? fetched = null;
        PatchManager.StartPatchFileAllTarget(openingPatchTargets, r => fetched = r);
        while (fetched is null) yield return null;
        if (fetched == false)
        {
            // the patch window the confirmation opened would cover the title screen after the message
            dialogProgress?.ClosePatch();
            var closed = false;
            OpenMessageDialog(null, LocalizeDB.Translate("title", "network_error"), () => closed = true);
            while (!closed) yield return null;
            ChangeState(TitleState.Title);
            yield break;
        }

        var storyRead = true;
        yield return ImportStoryTable(r => storyRead = r);
        if (!storyRead)
        {
            // the opening is not marked as seen, so the next start plays it once the content is sound
            dialogProgress?.ClosePatch();
            yield return ContentDamaged();
            yield break;
        }
        isBackDownload = true;
        endBackDownload = false;
        resultBackDownload = false;
        ChangeState(TitleState.MoveOpening);
    }

    /// <summary>The story table set of the "Database" object, imported before the opening plays. The story player
    /// brings that table set; until it is in the tree there is nothing to import here. Answers false when a sheet of
    /// it could not be read.</summary>
    private IEnumerator ImportStoryTable(Action<bool> read)
    {
        var database = GameObject.Find("Database") ?? GameObject.Find("/System/Database");
        var story = database?.GetComponentsInChildren<MasterDB>(true).FirstOrDefault(db => db.GetType().Name == StoryTableSetName);
        if (story is null)
        {
            Debug.LogWarning("SceneTitle: no " + StoryTableSetName + " under \"Database\"; the story table is not imported");
            yield break;
        }
        story.Import();
        while (story.isLoading) yield return null;
        if (story.failedSheets.Count > 0)
        {
            Debug.LogError("SceneTitle: the story sheets [" + string.Join(", ", story.failedSheets) + "] could not be read");
            read(false);
        }
    }

    /// <summary>Content that arrived whole but cannot be read (a sheet whose rows do not parse): the player is told
    /// and the title comes back, every saved value as it was, so the next tap tries again with what the server
    /// serves then.</summary>
    private IEnumerator ContentDamaged()
    {
        var closed = false;
        OpenMessageDialog(null, LocalizeDB.Translate("title", "content_error"), () => closed = true);
        while (!closed) yield return null;
        ChangeState(TitleState.Title);
    }

    public const string StoryTableSetName = "ScenarioDB";

    public IEnumerator StateMoveOpening()
    {
        SceneSequence.ChangeScene("Scenario", 0, null, loading: true, destroy: true, force: true, fadeout: !isFadeOut);
        yield return null;
    }

    public IEnumerator StatePatchLogin()
    {
        bool? ok = null;
        yield return PatchTask(TitleState.PatchLogin, r => ok = r);
        while (ok is null) yield return null;
        ChangeState(ok == true ? TitleState.LoadData : TitleState.Title);
    }

    public IEnumerator StatePatchContinue()
    {
        Debug.Log("StatePatchContinue isBackDownload[" + Bool(isBackDownload) + "] endBackDownload[" + Bool(endBackDownload) + "]");
        isBackDownload = false;
        var waited = false;
        if (!endBackDownload)
        {
            waited = true;
            PlayPatchBGM(true);
            dialogProgress?.OpenBG();
            dialogProgress?.OpenPatch();
            FadeIn(null, false);
            while (!endBackDownload) yield return null;
        }
        if (resultBackDownload && !waited)
        {
            ChangeState(TitleState.LoadData);
            yield break;
        }
        if (resultBackDownload)
        {
            yield return WaitTouchThenCover();
            ChangeState(TitleState.LoadData);
            yield break;
        }
        dialogProgress?.ClosePatch();
        FadeIn(null, false);
        var closed = false;
        var msg = MessageDialog.instance;
        if (msg is null) closed = true;
        else msg.Open(null, LocalizeDB.Translate("title", "patch_error"), () => closed = true, null, true);
        while (!closed) yield return null;
        FadeOut(() => ChangeState(TitleState.Title), false);
    }

    public IEnumerator StateLoadData()
    {
        UILoading.NowLoading(true, true);
        var imported = false;
        MasterDBManager.ImportAllSync(() => imported = true);
        while (!imported) yield return null;
        if (MasterDBManager.FailedSheets.Count > 0)
        {
            // the tables are incomplete: nothing of the record is loaded or written over them
            Debug.LogError("SceneTitle: the master-data sheets [" + string.Join(", ", MasterDBManager.FailedSheets) + "] could not be read");
            UILoading.NowLoading(false, true);
            dialogProgress?.ClosePatch();
            yield return ContentDamaged();
            yield break;
        }

        AssetLoader.ClearCache();
        PlayerData.Initialize();
        PlayerData.LoadPlayerData();
        ChampionIconLoader.Initialize();
        AudioManager.Initialize();
        RegisterLocalNotification();

        while (ChampionIconLoader.isLoading || AudioManager.isLoading) yield return null;
        if (ChampionIconLoader.loadError) Debug.LogWarning("SceneTitle: the part icon atlas did not load; going on without icons");
        ChangeState(TitleState.MoveTerminal);
    }

    public IEnumerator StateMoveTerminal()
    {
        SceneSequence.ChangeScene("Terminal", 0, null, loading: true, destroy: true, force: true, fadeout: !isFadeOut);
        yield return new WaitForEndOfFrame();
    }

    /// <summary>The one reminder of the switch time: each data load replaces it, so reaching home again and again
    /// never stacks reminders.</summary>
    public const int SwitchNotificationId = 1;

    /// <summary>While the first phase runs, each data load schedules the reminder for the switch time anew.</summary>
    public static void RegisterLocalNotification()
    {
        var switchTime = KelvaTimer.SwitchTimeUtc;
        var server = GameTime.ServerUnixTime();
        if (KelvaTimer.NowStatus() != KelvaTimer.State.SERVICE1 || switchTime < GameTime.LocalUnixTime() || switchTime < server) return;
        NotificationManager.RegisterChannel(NotifyChannel, LocalizeDB.Translate("ui", "notify_ch_title"),
            LocalizeDB.Translate("ui", "notify_ch_description"), NotificationManager.ChannelImportance.High);
        NotificationManager.AddNotification(LocalizeDB.Translate("ui", "notify_title"), LocalizeDB.Translate("ui", "notify_message"), 0,
            (int)switchTime - (int)server, NotifyChannel, SwitchNotificationId);
    }
}
