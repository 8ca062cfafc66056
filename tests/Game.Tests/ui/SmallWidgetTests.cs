/*
 * Checks three small UI components on a fixture canvas: a reward icon that picks and cycles its
 * images, a sigil icon that picks a sprite by gender and count, and a relay that hands pointer
 * events to delegates. The icons are wired by hand in helper methods, with named images and
 * sprites so that the assertions can compare names. Timed behaviour is driven by running the
 * fixture's host, and fallbacks are recognised by the warnings in its log.
 */
using Kelva.Engine;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.Tests.UI;

public sealed class SmallWidgetTests : IDisposable
{
    private readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The texture content is irrelevant; the name is what the tests compare to tell which sprite
    /// was chosen.
    /// </summary>
    private static Sprite Named(string name)
    {
        var s = Image.SpriteFromTexture(new Texture2D(4, 4), new Vector2(0.5f, 0.5f));
        s.name = name;
        return s;
    }

    private Image Icon(string name, Transform parent) =>
        UIFixture.Place(name, parent, 0, 0, 10, 10).gameObject.AddComponent<Image>();

    // ---- reward icon

    private UIRewardIcon RewardIcon()
    {
        // The canvas group sits on the root above all four images, so one alpha tween fades
        // whichever of them is shown.
        var root = UIFixture.Place("Reward", ui.Canvas.transform, 0, 0, 100, 100);
        root.gameObject.AddComponent<CanvasGroup>();
        var icon = root.gameObject.AddComponent<UIRewardIcon>();
        icon.treasure = Icon("Treasure", root);
        icon.blockIcon = Icon("Block", root);
        icon.noneIcon = Icon("None", root);
        icon.gettedImage = Icon("Getted", root);
        icon.treasureSprites.Add(Named("IconChalice"));
        var tween = root.gameObject.AddComponent<TweenCanvasAlpha>();
        tween.target = root.GetComponent<CanvasGroup>();
        tween.factors.Add(new TweenCanvasAlpha.Factor { key = "FadeOut", from = 1f, to = 0f, duration = 0.25f });
        tween.factors.Add(new TweenCanvasAlpha.Factor { key = "FadeIn", from = 0f, to = 1f, duration = 0.25f });
        // Tells the icon that a fade has ended; the cycling test expects FadeIn to follow FadeOut
        // through this wiring.
        tween.onFinished.AddListener(_ => icon.OnFinishedAlphaTween());
        icon.alphaTween = tween;
        return icon;
    }

    /// <summary>
    /// Lists the active images in the fixed order of the array, so a block icon with the obtained
    /// mark reads "Block,Getted" whatever the hierarchy order is.
    /// </summary>
    private static string Shown(UIRewardIcon icon) =>
        string.Join(",", new[] { icon.treasure, icon.blockIcon, icon.noneIcon, icon.gettedImage }.Where(i => i!.gameObject.activeSelf).Select(i => i!.name));

    /// <summary>
    /// Two to five ids show the block icon and loop, a single one does not loop. Six ids, or the
    /// chalice id anywhere in the list, give the treasure icon without a loop. An empty or null
    /// list gives the none icon, and the obtained mark stays off even when the flag is true.
    /// </summary>
    public static TheoryData<string, int[]?, bool, string, bool> RewardCases => new()
    {
        { "one reward", [120100100], false, "Block", false },
        { "one reward obtained", [120100100], true, "Block,Getted", false },
        { "several rewards cycle", [120100100, 120200100, 120300100], false, "Block", true },
        { "five rewards still fit", [1, 2, 3, 4, 5], true, "Block,Getted", true },
        { "more than five", [1, 2, 3, 4, 5, 6], false, "Treasure", false },
        { "the chalice among blocks", [120100100, UIRewardIcon.ChaliceId], true, "Treasure,Getted", false },
        { "the chalice alone", [UIRewardIcon.ChaliceId], false, "Treasure", false },
        { "no rewards", [], true, "None", false },
        { "no list", null, true, "None", false },
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void Reward_icon_chooses_its_icon_from_the_stage_rewards(string _, int[]? ids, bool getted, string shown, bool loops)
    {
        var icon = RewardIcon();
        icon.SetIcons([1, 2, 3], true); // an earlier stage's state must not leak into the next
        // Moved off zero by hand, so the check for 0 below proves that SetIcons resets it.
        icon.currentIndex = 2;
        icon.SetIcons(ids, getted);
        Assert.Equal(shown, Shown(icon));
        Assert.Equal(loops, icon.loop);
        // A null list must be stored as an empty one, so later readers of rewardIds need no null
        // check.
        Assert.Equal(ids ?? [], icon.rewardIds);
        Assert.Equal(0, icon.currentIndex);
        if (shown.StartsWith("Treasure")) Assert.Equal("IconChalice", icon.treasure!.sprite!.name);
        // The equality works both ways: the warning must appear when nothing is found and must be
        // absent in the other cases.
        Assert.Equal(shown == "None", ui.Host.LogLines(LogLevel.Warning).Contains("Not Found Reward"));
    }

    [Fact]
    public void Several_rewards_advance_once_the_change_time_has_passed_and_fade_back_in()
    {
        var icon = RewardIcon();
        icon.iconChangeTime = 1f;
        icon.SetIcons([7, 8], false);
        var group = icon.GetComponent<CanvasGroup>()!;
        // 0.9 s is just short of the 1 s change time, so neither the index nor the tween may have
        // moved.
        ui.Host.RunFor(0.9);
        Assert.Equal(0, icon.currentIndex);
        Assert.False(icon.alphaTween!.isPlaying);
        // At 1.1 s the index has already advanced although the 0.25 s fade-out is still running.
        ui.Host.RunFor(0.2);
        Assert.Equal(1, icon.currentIndex);
        Assert.Equal("FadeOut", icon.alphaTween.currentKey);
        // At 1.4 s the fade-out is over and the fade-in is under way; by 1.7 s that has ended too
        // and the group is opaque again.
        ui.Host.RunFor(0.3);
        Assert.Equal("FadeIn", icon.alphaTween.currentKey);
        ui.Host.RunFor(0.3);
        Assert.Equal(1f, group.alpha);
        Assert.False(icon.alphaTween.isPlaying);
        ui.Host.RunFor(0.6);
        Assert.Equal(0, icon.currentIndex); // wrapped round the two ids
    }

    // ---- sigil icon

    private UISigilIcon SigilIcon()
    {
        var icon = ui.Canvas.gameObject.AddComponent<UISigilIcon>();
        icon.sigilIcon = Icon("Sigil", ui.Canvas.transform);
        // Four sprites per list, numbered like their index, so a count of 3 is the last valid one.
        for (var n = 0; n <= 3; n++)
        {
            icon.sigilMaleSprites.Add(Named("SigilMale" + n));
            icon.sigilFemaleSprites.Add(Named("SigilFemale" + n));
        }
        return icon;
    }

    [Theory]
    [InlineData(1, 0, "SigilMale0", false)]
    [InlineData(1, 3, "SigilMale3", false)]
    [InlineData(2, 1, "SigilFemale1", false)]
    [InlineData(0, 2, "SigilFemale2", false)]
    [InlineData(1, 4, "SigilMale3", true)]
    [InlineData(2, -1, "SigilFemale0", true)]
    public void Sigil_icon_shows_the_count_from_the_genders_list_and_clamps_outside_it(int gender, int count, string sprite, bool warned)
    {
        // Gender 1 reads the male list, while 2 and 0 both read the female list. A count outside 0
        // to 3 goes to the nearest end with a warning: 4 shows sprite 3, and -1 shows sprite 0.
        var icon = SigilIcon();
        icon.SetIcon(gender, count);
        Assert.Equal(sprite, icon.sigilIcon!.sprite!.name);
        Assert.Equal(warned, ui.Host.LogLines(LogLevel.Warning).Any(l => l.Contains("UISigilIcon sigil count")));
    }

    [Fact]
    public void Sigil_icon_with_an_empty_list_keeps_its_sprite_and_says_why()
    {
        var icon = SigilIcon();
        // Puts a known sprite in place first, so that the failed call below has something to leave
        // untouched.
        icon.SetIcon(1, 2);
        icon.sigilMaleSprites.Clear();
        icon.SetIcon(1, 1);
        Assert.Equal("SigilMale2", icon.sigilIcon!.sprite!.name);
        Assert.Contains(ui.Host.LogLines(LogLevel.Warning), l => l.Contains("sigilMaleSprites is empty"));
    }

    // ---- pointer relay

    [Fact]
    public void Pointer_relay_passes_each_events_position_to_its_slot()
    {
        var relay = ui.Control<UIPointerHandler>("Relay", x: 100, y: 100, w: 400, h: 400);
        var calls = new List<string>();
        // Builds one delegate per slot that logs its label and the position without decimals, so a
        // single list shows both order and coordinates.
        UIPointerHandler.OnDragEvent Record(string what) => p => calls.Add($"{what} {p.X:F0},{p.Y:F0}");
        relay.onPointerDown = Record("down");
        relay.onPointerUp = Record("up");
        relay.onBeginDrag = Record("begin");
        relay.onDrag = Record("drag");
        relay.onEndDrag = Record("end");
        // The first move both begins the drag and reports it, at the same position. On release,
        // the up event comes before the end of the drag.
        ui.Down(new Vector2(200, 200));
        ui.MoveTo(new Vector2(260, 200));
        ui.MoveTo(new Vector2(320, 200));
        ui.Up();
        Assert.Equal(["down 200,200", "begin 260,200", "drag 260,200", "drag 320,200", "up 320,200", "end 320,200"], calls);

        // a slot left empty is skipped, and a drag event that is not dragging reaches no slot
        calls.Clear();
        relay.onPointerDown = null;
        // Called directly, past the event system, so the test controls the slot and the dragging
        // flag exactly.
        relay.OnPointerDown(new PointerEventData { position = new Vector2(1, 1) });
        relay.OnDrag(new PointerEventData { position = new Vector2(1, 1), dragging = false });
        Assert.Empty(calls);
        relay.OnDrag(new PointerEventData { position = new Vector2(5, 6), dragging = true });
        Assert.Equal(["drag 5,6"], calls);
    }
}
