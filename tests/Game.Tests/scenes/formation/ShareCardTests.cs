/*
 * Drives the share button of the combine window against a scripted platform whose permission
 * answers, share screen and store link the tests set and read back. ToCard opens the slot-0 card
 * and then freezes the device clock, so capture file names can be predicted; Share taps the button
 * and steps until the share task has ended. The tests then check what that run left behind:
 * capture and album files, recorded requests, the message dialog, the saved counter and the log.
 * The last test bypasses the button and calls the share manager directly to overlap two shares.
 */
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Core.Devices;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.Scenes.Formation;
using Kelva.Game.Tests.Content;
using Kelva.Game.UI.Windows;
using static Kelva.Game.Tests.Scenes.Formation.FormationRig;

namespace Kelva.Game.Tests.Scenes.Formation;

/// <summary>The combine window's share button: the share card filmed, the checks, the share and its counter, on the
/// scripted platform with the device clock held still.</summary>
[Collection(DefaultContent.Collection)]
public sealed class ShareCardTests(DefaultContent content) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a rig,
    /// and Dispose ends it after each case.
    /// </summary>
    private readonly FormationRig rig = new(content);

    private HeadlessHost Host => rig.Host;

    private ScriptedPlatform Platform => rig.Scenes.Platform!;

    public void Dispose() => rig.Dispose();

    private static SelectCombineWindow Combine => SelectCombineWindow.instance!;

    private static TwitterManager Manager => TwitterManager.Instance!;

    private static MessageDialog Message => MessageDialog.instance!;

    /// <summary>
    /// Expected texts come from the same localisation table as the game's, so rewording a text does
    /// not break a test, while showing the wrong key does.
    /// </summary>
    private static string Ui(string word) => LocalizeDB.Translate("ui", word);

    private static string CapturePath(string stamp) => SceneFormation.cachePath + "/Vyq_" + stamp + ".jpg";

    /// <summary>
    /// The zero-returning function keeps the clock at the given instant however many frames are
    /// stepped, and UTC keeps the machine's time zone out of the file stamp.
    /// </summary>
    private void HoldClock(string instant) =>
        Host.World.Services.Set<IDeviceClock>(new OffsetDeviceClock(DeviceClock.ParseInstant(instant), () => 0, TimeZoneInfo.Utc));

    /// <summary>
    /// A counter that was never saved reads as 0, which is what the failure tests expect.
    /// </summary>
    private int Count => SaveData.GetInt(SaveDataKey.Metaps.Tweet, 0);

    private string[] Sent() => rig.Scenes.Lines("[TrackEvent] Category: tweet_post");

    /// <summary>The slot-0 card of the combine window, reached by taps from home, the clock held at 13:05:09.</summary>
    private void ToCard()
    {
        rig.ToSlotZero();
        // The stamp uses a twelve-hour clock, so 13:05:09 ends up as 01_05_09 in the file name.
        HoldClock("2021-04-01T13:05:09Z");
    }

    /// <summary>Taps the share button and steps until the share task has ended: past its capture, the blocker gone.</summary>
    private void Share()
    {
        // The log keeps growing during a test, so the wait below compares with this count;
        // otherwise the line of a first share would already satisfy the wait for a second.
        var before = rig.Scenes.Lines("StartTweet").Length;
        Assert.True(Combine.tweetButton!.interactable);
        Host.Tap(Combine.tweetButton);
        // Both conditions are needed: the block is also down before the task begins, and the log
        // line alone does not show that the task has given the screen back.
        rig.Run(() => rig.Scenes.Lines("StartTweet").Length > before && !FormationScene.enableBlock, "the share's end");
    }

    private void CloseMessage()
    {
        rig.Run(() => Message.isDisplay, "the message");
        Host.Tap(Message.okButton!);
        rig.Run(() => Message.isHidden, "the message closed");
    }

    [Fact]
    public void Two_shares_twelve_hours_apart_take_one_capture_name_keep_both_photos_and_count_to_two()
    {
        ToCard();
        var figure = PlayerData.deck![0];
        Share();

        var album = Device.latestImagePath;
        Assert.Equal("Vyq_2021_04_01_01_05_09.jpg", Path.GetFileName(album));
        Assert.False(File.Exists(CapturePath("2021_04_01_01_05_09"))); // moved into the album
        Assert.Contains("create file: " + CapturePath("2021_04_01_01_05_09"), Host.LogLines(LogLevel.Info));
        Assert.Contains("1200 : 630", Host.LogLines(LogLevel.Info));
        // the photo is the share card as its camera films it, at quality 75
        Assert.Equal(FigureCardCapture.Filming(FormationScene.tweetFigureCard, () => CameraCapture.Jpeg(FormationScene.tweetRenderCamera, opaque: false)),
            File.ReadAllBytes(album));
        var picture = ImageCodec.Decode(File.ReadAllBytes(album))!;
        Assert.Equal((1200, 630), (picture.width, picture.height));
        // the card itself, not the camera's clear colour alone
        Assert.True(picture.GetPixels32().Distinct().Count() > 100, "the photo is one flat colour");
        Assert.Equal(ChampionDB.GetClassText(figure.classType), FormationScene.tweetClassText!.text);
        Assert.Equal(figure.name, FormationScene.tweetNameText!.text);
        Assert.Equal(new[] { figure.countQuickCard, figure.countArcaneCard, figure.countBruteCard }.Select(n => n.ToString(CultureInfo.InvariantCulture)),
            FormationScene.tweetCommandCards.Select(t => t!.text));
        Assert.Equal(figure.partsIds, FormationScene.tweetCombineParts.Select(p => p!.championId));

        // Single also fails if the share screen was asked twice. The request carries the album
        // path, not the capture path, because the file has been moved by then.
        var shared = Platform.Share.Shares.Single();
        Assert.Equal(new ShareRequest(Ui("twitter_share_text"), album, Ui("twitter_popup_title")), shared);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, Ui("tweet_result_message"), "aaa"), Message.message!.text);
        Assert.Equal("", Message.title!.text);
        Assert.Equal(1, Count);
        CloseMessage();

        // twelve hours earlier on the same day: the same name, over a file left in the capture folder
        HoldClock("2021-04-01T01:05:09Z");
        // The capture has to replace this file. If it were kept, the second photo would hold this
        // text and the byte comparison with the first would fail.
        File.WriteAllText(CapturePath("2021_04_01_01_05_09"), "left over");
        Share();
        var second = Device.latestImagePath;
        // Both captures carry the same name, so the album must store the second under another path
        // instead of overwriting the first photo.
        Assert.NotEqual(album, second);
        Assert.Equal(File.ReadAllBytes(album), File.ReadAllBytes(second));
        Assert.Equal(2, Platform.Share.Shares.Count);
        Assert.Equal(2, Count);
        // The tracked value is the running total after each share, not an increment of 1.
        Assert.Equal(new[] { "[TrackEvent] Category: tweet_post  Name: count  Value: 1", "[TrackEvent] Category: tweet_post  Name: count  Value: 2" }, Sent());
        CloseMessage();
    }

    [Fact]
    public void A_refused_permission_shows_its_message_keeps_the_capture_and_counts_nothing()
    {
        ToCard();
        Platform.Permissions.ScriptAnswers(Permission.ExternalStorageWrite, false);
        Share();

        Assert.Equal(new[] { Permission.ExternalStorageWrite }, Platform.Permissions.Requests);
        Assert.Equal(Ui("dialog_error_photo_permission_title"), Message.title!.text);
        Assert.Equal(Ui("dialog_error_photo_permission_message"), Message.message!.text);
        // The capture is taken before permission is asked and is moved only afterwards, so a
        // refusal leaves it in the capture folder.
        Assert.True(File.Exists(CapturePath("2021_04_01_01_05_09")));
        Assert.Empty(Platform.Share.Shares);
        Assert.Equal(0, Count);
        Assert.Empty(Sent());
        Assert.Contains("Not Authorized(Android)", Host.LogLines(LogLevel.Info));
        CloseMessage();
    }

    [Fact]
    public void A_missing_share_application_opens_its_store_page_and_asks_nothing_more()
    {
        ToCard();
        Platform.Share.Installed = false;
        Share();

        Assert.Equal(new[] { Kelva.Game.Scenes.Common.SNS.Twitter.STORE_URL }, Platform.Links.Opened);
        Assert.Empty(Platform.Permissions.Requests);
        Assert.Empty(Platform.Share.Shares);
        // The application check also comes after the capture, so the file exists although no
        // permission was requested and nothing was shared.
        Assert.True(File.Exists(CapturePath("2021_04_01_01_05_09")));
        Assert.False(Message.isOpen);
        Assert.Equal(0, Count);
    }

    /// <summary>
    /// The labels steer the test as well as naming the case: it compares them to choose the garbled
    /// answer and the expected duration, so rewording one changes what is checked. The last two
    /// rows share a script, since the garbled answer is sent by the test itself.
    /// </summary>
    public static TheoryData<string, Action<ScriptedPlatform, HeadlessHost>> Failures => new()
    {
        { "refused by the share screen", (p, _) => p.Share.NextResult = false },
        { "never answered", (p, _) => p.Share.AnswerFrames = -1 },
        { "answered with neither True nor False", (p, _) => p.Share.AnswerFrames = -1 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_share_ends_silently_with_both_flags_down_and_counts_nothing(string how, Action<ScriptedPlatform, HeadlessHost> script)
    {
        ToCard();
        script(Platform, Host);
        // Matches only the third row; "never answered" contains the word but does not start with
        // it.
        var garbled = how.StartsWith("answered", StringComparison.Ordinal);
        var before = rig.Scenes.Lines("StartTweet").Length;
        Host.Tap(Combine.tweetButton!);
        // Share() is not used here because it would run to the end, and the garbled answer has to
        // arrive while the share is still pending.
        rig.Run(() => Manager.isTweet, "the share under way");
        var started = Host.World.Time.unscaledTimeAsDouble;
        // Calls the bridge's receiver by object and method name, with a text that is neither
        // "True" nor "False".
        if (garbled) GameObject.Find(Platform.Share.receiverObject)!.SendMessage("OnShared", "maybe");
        rig.Run(() => rig.Scenes.Lines("StartTweet").Length > before && !FormationScene.enableBlock, "the share's end");

        Assert.False(Manager.isTweet);
        Assert.Equal(1, Manager.errorCode);
        Assert.False(Manager.twitter!.isShareing);
        Assert.False(Message.isOpen);
        Assert.Equal(0, Count);
        Assert.Empty(Sent());
        var waited = Host.World.Time.unscaledTimeAsDouble - started;
        // Only the unanswered share may run into the timeout, with half a second of slack. A
        // refusal or a garbled answer has to end within a second, which shows that it was
        // recognised and not merely waited out.
        if (how == "never answered") Assert.InRange(waited, TwitterManager.AnswerTimeout, TwitterManager.AnswerTimeout + 0.5);
        else Assert.True(waited < 1, how + " took " + waited.ToString(CultureInfo.InvariantCulture) + " s");
    }

    [Fact]
    public void An_album_that_cannot_be_written_fails_the_share_and_gives_the_screen_back()
    {
        ToCard();
        // a file where the product's picture folder should go
        var pictures = Path.Combine(Platform.Device.GetMediaFolderDevicePath(), "Pictures");
        Directory.CreateDirectory(pictures);
        // The name has to equal the folder name the album uses, with slashes turned into spaces;
        // otherwise this file would block nothing and the share would succeed.
        File.WriteAllText(Path.Combine(pictures, Host.World.Services.Get<ISystemInfo>().productName.Replace("/", " ")), "in the way");
        Share();

        Assert.False(Manager.isTweet);
        Assert.Equal(1, Manager.errorCode);
        Assert.Empty(Platform.Share.Shares);
        Assert.True(File.Exists(CapturePath("2021_04_01_01_05_09")));
        Assert.Equal(0, Count);
    }

    [Fact]
    public void A_second_share_before_the_first_answer_is_ignored_by_the_bridge()
    {
        ToCard();
        // With no automatic answer the first share stays open until Respond is called below.
        Platform.Share.AnswerFrames = -1;
        var first = CapturePath("first");
        var second = CapturePath("second");
        File.WriteAllText(first, "1");
        File.WriteAllText(second, "2");
        // Both calls happen before any frame is stepped, so the second meets a share that is
        // already under way.
        Manager.Tweet(first, "");
        Manager.Tweet(second, "");
        Host.Step(2);

        Assert.Single(Platform.Share.Shares);
        Assert.True(Manager.isTweet);
        Platform.Share.Respond(true);
        // Checked without another step: the answer lowers the flag within the call itself.
        Assert.False(Manager.isTweet);
        Assert.Equal(0, Manager.errorCode);
        Assert.Contains("shared result:True", Host.LogLines(LogLevel.Info));
    }
}
