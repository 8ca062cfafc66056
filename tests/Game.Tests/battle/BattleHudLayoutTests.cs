using Kelva.Engine;
using Kelva.Game.Battle;

namespace Kelva.Game.Tests.Battle;

/// <summary>
/// The battle HUD laid out on every screen the game stands on (16:9, the two wider phones, the 4:3 tablet): its
/// panels, counter, buttons and cards each keep their own place on the screen, the field fills the screen's height,
/// and a damage number stands on the figure it belongs to.
/// </summary>
public sealed class BattleHudLayoutTests
{
    public static TheoryData<string> Screens => new(ScreenPreset.All.Select(p => p.Name));

    /// <summary>What the HUD shows during a turn, by its path under the HUD.</summary>
    private static readonly string[] Parts =
    [
        "Master", "PlayerChampions/Champion", "EnemyChampions/Champion", "Information", "Buttons0/BtnMenu", "Buttons0/BtnHelp",
        "Buttons1/BtnCalibration", "Buttons2/SpeedButton", "Cards/PlayerCard", "Cards/EnemyCard",
    ];

    [Theory]
    [MemberData(nameof(Screens))]
    public void In_a_turn_no_part_of_the_hud_stands_on_another_or_off_the_safe_area_and_a_number_stands_on_its_figure(string screenName)
    {
        var screen = ScreenPreset.All.Single(p => p.Name == screenName);
        using var f = new BattleSceneFixture(screen);
        f.ToConfirmation();
        f.Host.Tap(f.AR.arMarkerConfirm!.transform.Find("Panel/Board/BtnNoCamera")!.gameObject);
        f.Run(() => f.Manager.state == BattleManager.AttackWaitState);
        var ui = f.Manager.ui!;
        var hud = ui.hud!.transform;
        f.Host.Step(2);

        var placed = Parts.ToDictionary(p => p, p =>
        {
            var part = (RectTransform)hud.Find(p)!;
            Assert.True(part.gameObject.activeInHierarchy, p + " is not shown in the turn");
            return Placed(part);
        });
        foreach (var (name, r) in placed)
        {
            Assert.True(Within(r, screen.SafeArea), $"{name} at {r} lies outside the safe area {screen.SafeArea}");
            foreach (var (other, o) in placed)
                Assert.False(string.CompareOrdinal(name, other) < 0 && r.Overlaps(o), $"{name} at {r} stands on {other} at {o}");
        }
        Assert.Empty(ScreenLayoutCheck.Faults(f.Host.World));

        var camera = f.AR.targetWorldCamera!;
        var texture = camera.targetTexture!;
        var picture = RectTransformUtility.ScreenRect((RectTransform)ui.transform.Find(BattleUI.WorldTexturePath)!);
        Vector2 OnScreen(Vector2 texel) => new(picture.xMin + texel.X / texture.width * picture.width, picture.yMin + texel.Y / texture.height * picture.height);
        // what the camera draws fills the screen's height, as the camera's own picture of the room does
        var (drawnLow, drawnHigh) = (OnScreen(camera.pixelRect.min), OnScreen(camera.pixelRect.max));
        Assert.True(MathF.Abs(drawnLow.Y) < 1f && MathF.Abs(drawnHigh.Y - screen.Height) < 1f, $"the field is drawn from {drawnLow} to {drawnHigh}");
        Assert.True(drawnHigh.X - drawnLow.X > MathF.Min(screen.Width, screen.Height * 16f / 9f) - 1f, $"the field is drawn from {drawnLow} to {drawnHigh}");

        // a number stands on the enemy's damage point as the world camera sees it, from the moment it is made (a
        // frame drawn before its first update shows it too) and as it follows
        var enemy = f.World.users[1].kelva[0]!;
        ui.Damage(enemy, 10, 2);
        var number = Assert.Single(ui.background!.GetComponentsInChildren<BattleUIDamage>());
        foreach (var when in new[] { "made", "a frame later" })
        {
            if (when != "made") f.Host.Step();
            var seen = camera.WorldToScreenPoint(enemy.damageUI!.position);
            var expected = OnScreen(new Vector2(seen.X, seen.Y));
            var shown = RectTransformUtility.ScreenRect((RectTransform)number.transform).center;
            Assert.True(Vector2.Distance(expected, shown) < 2f, $"once {when} the number stands at {shown}, its figure at {expected}");
        }
    }

    [Theory]
    [InlineData("Dialogs/Menu/Panel")]
    [InlineData("Result/Reward/Panel")]
    [InlineData("Result/Record/Panel")]
    [InlineData("Result/ResultUpdate/Panel")]
    public void A_dialogs_title_stands_below_its_frames_coloured_band(string dialog)
    {
        using var f = new BattleSceneFixture();
        f.Start();
        var panel = f.Manager.ui!.transform.Find("UIDialogCanvas/" + dialog)!;
        var board = (RectTransform)panel.Find("Board")!;
        var title = (panel.Find("Title") ?? board.Find("Title"))!.GetComponent<Text>()!;
        // in the panel's units, the board being laid on it unscaled: the title's line is centred in its box
        var box = title.rectTransform;
        var top = (title.transform.parent == board ? board.localPosition.Y : 0) + box.localPosition.Y + box.rect.center.Y + title.preferredHeight / 2f;
        var band = board.localPosition.Y + board.rect.yMax - Kelva.ContentKit.Battle.BattleArt.FrameBand;
        Assert.True(top <= band, $"\"{title.text}\" reaches {top}, into the frame's band below {band}");
    }

    [Fact]
    public void The_masters_panel_shows_the_whole_name_on_one_row_up_to_the_longest_name_the_entry_takes()
    {
        using var f = new BattleSceneFixture();
        f.Start();
        var ui = f.Manager.ui!;
        var label = ui.hud!.transform.Find("Master/Name/Text")!.GetComponent<Text>()!;
        foreach (var name in new[] { "Aki", "灯籠祭りの夜に舞う蝶々姫", "ＷＷＷＷＷＷＷＷＷＷＷＷ" })
        {
            Assert.True(name.Length <= Kelva.Game.Scenes.Title.NameEntryWindow.MaxNameLength);
            f.World.users[0].masterName = name;
            ui.SetupMaster(0);
            f.Host.Step();
            var glyphs = Kelva.Game.Tests.Scenes.Common.ScreenBoxes.Glyphs(label).Where(g => g.width > 0).ToList();
            Assert.True(name.Length == glyphs.Count, $"\"{name}\" shows {glyphs.Count} of its {name.Length} letters");
            Assert.Equal(1, Kelva.Game.Tests.Scenes.Common.ScreenBoxes.Rows(label));
            var box = Kelva.Game.Tests.Scenes.Common.ScreenBoxes.Of(label.transform);
            Assert.True(glyphs.Min(g => g.xMin) >= box.xMin - 0.5f && glyphs.Max(g => g.xMax) <= box.xMax + 0.5f,
                $"\"{name}\" runs {glyphs.Min(g => g.xMin):F0}..{glyphs.Max(g => g.xMax):F0}, out of its place {box.xMin:F0}..{box.xMax:F0}");
        }
    }

    /// <summary>Where a part is laid out on the screen, leaving out what its own animation does to its scale (a
    /// card turning over).</summary>
    private static Rect Placed(RectTransform part)
    {
        var scale = part.localScale;
        part.localScale = Vector3.One;
        var r = RectTransformUtility.ScreenRect(part);
        part.localScale = scale;
        return r;
    }

    private static bool Within(Rect r, Rect area) =>
        r.xMin >= area.xMin - 0.5f && r.yMin >= area.yMin - 0.5f && r.xMax <= area.xMax + 0.5f && r.yMax <= area.yMax + 0.5f;
}
