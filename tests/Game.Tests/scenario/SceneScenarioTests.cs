/*
 * Plays short scripts through the whole story scene and checks what it shows, logs and waits for.
 * StoryFixture starts the scene with the given rows, pictures and mode, and its Commands lists the
 * logged rows in the order they began. A growing count therefore means that a row has let the
 * script go on, and an unchanged count that a row is still holding it. Most scripts close with a
 * long Wait, which keeps the scene in place while the test looks at it. Quads turns label meshes
 * into rectangles for the layout tests.
 */
using Kelva.Engine;
using Kelva.Game.Scenario;
using Kelva.Game.UI.Windows;
using static Kelva.Game.Scenario.ScenarioDB.TalkCommand;
using static Kelva.Game.Tests.Scenario.StoryFixture;

namespace Kelva.Game.Tests.Scenario;

public sealed class SceneScenarioTests : IDisposable
{
    private readonly StoryFixture story = new();

    public void Dispose() => story.Dispose();

    private static readonly Color White = new(1, 1, 1, 1);
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>A background placed in the scene in advance, named by its id.</summary>
    private static Action<SceneScenario> PrePlaced(params int[] ids) => scene =>
    {
        // The objects start inactive, so one that is visible later was shown by the script. The
        // null added at the end makes the scene cope with an empty slot.
        scene.bgs = ids.Select(id =>
        {
            var go = new GameObject("BG" + id.ToString("D2", System.Globalization.CultureInfo.InvariantCulture), typeof(RectTransform));
            go.transform.SetParent(scene.bgRoot!.transform, false);
            go.SetActive(false);
            return (GameObject?)go;
        }).Append(null).ToArray();
    };

    [Fact]
    public void Rows_play_in_id_order_and_every_picture_loads_once_before_them()
    {
        // The rows are shuffled on purpose. Row 9 belongs to talk id 2 and must not play in mode
        // 0, which plays talk id 1; row 6 carries a command number without a name, which is logged
        // and passed over.
        var scene = story.Start(0,
        [
            Row(5, Wait, 1),
            Row(2, Background, 7),
            Row(3, DispChara, 1, 2),
            Row(9, 2, Talk, 0, 0, "", "another script"),
            Row(1, Background, 3),
            Row(4, DispCharaBoss, 1, 3),
            Row(6, (ScenarioDB.TalkCommand)10, 4, 5, "x", "y"),
            Row(7, DispChara, 0, -1),
            Row(8, Background, 7),
        ], charaPictures: [1, 2], configure: PrePlaced(7));
        // Nine rows less the one of the other script.
        Assert.True(story.Host.RunUntil(() => story.Commands.Count() == 8, 5));
        Assert.Equal(
        [
            "Command[Background] param1[3] param2[0] param3[] param4[]",
            "Command[Background] param1[7] param2[0] param3[] param4[]",
            "Command[DispChara] param1[1] param2[2] param3[] param4[]",
            "Command[DispCharaBoss] param1[1] param2[3] param3[] param4[]",
            "Command[Wait] param1[1] param2[0] param3[] param4[]",
            "Command[10] param1[4] param2[5] param3[x] param4[y]",
            "Command[DispChara] param1[0] param2[-1] param3[] param4[]",
            "Command[Background] param1[7] param2[0] param3[] param4[]",
        ], story.Commands);

        // Background 7 is used twice but listed once, and the character ids 0 and -1 are left out
        // because they name nobody.
        Assert.Equal([3, 7], scene.listLoadingBG);
        Assert.Equal([1, 2, 3], scene.listLoadingChara);
        var missing = story.Warnings.Where(w => w.StartsWith("Resource Not Found! resourceName:", StringComparison.Ordinal)).ToList();
        // Background 7 is not reported although no picture was supplied for it, since the object
        // placed in advance makes loading it unnecessary. The missing character 3 also gets no
        // entry in the dictionary below.
        Assert.Equal(["Resource Not Found! resourceName:Scenario/BG/BG03", "Resource Not Found! resourceName:Scenario/Chara/Chara03"], missing);
        Assert.Equal([1, 2], scene.dicCharaImage.Keys.Order());
        var sprite = scene.dicCharaImage[1];
        Assert.Equal((9f, 16f, Vector2.Zero), (sprite.rect.width, sprite.rect.height, sprite.pivot));
        Assert.Empty(scene.GetComponentsInChildren<Kelva.Game.Content.Assets.AttachTexture>(true)); // loaded instances are gone

        // the pre-placed background is used directly, and the scene stays on the last picture
        Assert.Equal("BG07", scene.dicBGImage[7].name);
        Assert.True(Shown(scene.dicBGImage[7]));
        // Without an End row the scene stays open after its last row.
        story.Host.RunFor(1);
        Assert.True(Shown(scene.dicBGImage[7]));
        Assert.NotNull(GameObject.Find("SceneScenario"));
    }

    [Fact]
    public void Loaded_backgrounds_fill_the_story_area_and_only_the_named_one_shows()
    {
        // Wait counts in tenths of a second, so 10 holds the script for one second and the 1.1 s
        // runs below step just past it.
        var scene = story.Start(0, [Row(1, Background, 2), Row(2, Wait, 10), Row(3, Background, 5), Row(4, Wait, 10), Row(5, Background, 6), Row(6, Wait, 100)],
            backgrounds: [2, 5]);
        var (two, five) = (scene.dicBGImage[2], scene.dicBGImage[5]);
        Assert.Equal(("BG.2", "BG.5"), (two.name, five.name));
        Assert.Same(scene.bgRoot!.transform, two.transform.parent);
        var rt = Assert.IsType<RectTransform>(two.transform);
        // Anchors from zero to one stretch the picture over its parent, whatever size that has.
        Assert.Equal((Vector2.Zero, Vector2.One), (rt.anchorMin, rt.anchorMax));
        Assert.Equal(10, two.GetComponent<RawImage>()!.texture!.width);
        Assert.Equal((true, false), (Shown(two), Shown(five)));
        story.Host.RunFor(1.1);
        Assert.Equal((false, true), (Shown(two), Shown(five)));
        story.Host.RunFor(1.1);
        Assert.Equal((false, false), (Shown(two), Shown(five))); // an id without a picture shows none
    }

    /// <summary>
    /// The talk id is the mode plus one, which is why the rows are written with mode + 1. Mode 5
    /// has no following scene, so its script simply plays on past the end row.
    /// </summary>
    [Theory]
    [InlineData(0, "SceneTitle", 1)]
    [InlineData(1, "SceneTerminal", 0)]
    [InlineData(2, "SceneEnding", 0)]
    [InlineData(5, null, 0)]
    public void The_end_row_changes_to_the_scene_of_the_mode(int mode, string? next, int startEvents)
    {
        story.Start(mode,
        [
            Row(1, mode + 1, FadeIn, 0),
            Row(2, mode + 1, End),
            Row(3, mode + 1, Wait, 2),
            Row(4, mode + 1, Background, 1),
        ]);
        story.Host.Step();
        Assert.Contains("Command[Wait] param1[2] param2[0] param3[] param4[]", story.Commands); // rows after the end still run
        story.Host.RunFor(3);
        if (next is null)
        {
            Assert.NotNull(GameObject.Find("SceneScenario"));
            // The background row comes after the 0.2 s wait, so seeing it shows that the script
            // went on to its last row.
            Assert.Contains(story.Commands, c => c.StartsWith("Command[Background]", StringComparison.Ordinal));
        }
        else
        {
            Assert.NotNull(GameObject.Find(next));
            Assert.Null(GameObject.Find("SceneScenario"));
        }
        // Only the change to the title logs this event, and it must do so once.
        Assert.Equal(startEvents, story.Host.LogLines().Count(l => l.Contains("playtime_start", StringComparison.Ordinal)));
        // the end came while the scene's own start was still running: the change waited instead of being refused
        Assert.DoesNotContain("fail ChangeScene: changeing flag true", story.Host.LogLines(LogLevel.Error));
    }

    [Fact]
    public void A_mode_without_rows_says_so_and_leaves_as_its_end_would_once_its_own_start_is_over()
    {
        // Mode 1 looks for talk id 2, but the only row belongs to talk id 1, so the lookup finds
        // no script.
        story.Start(1, [Row(1, 1, FadeIn, 0)]);
        story.Host.RunFor(3);
        Assert.NotNull(GameObject.Find("SceneTerminal"));
        Assert.Empty(story.Commands);
        Assert.Contains(story.Host.LogLines(LogLevel.Error), l => l.StartsWith("SceneScenario: no script for Mode[StartRaidFinal] talk id[2]", StringComparison.Ordinal));
        Assert.DoesNotContain("fail ChangeScene: changeing flag true", story.Host.LogLines(LogLevel.Error));
    }

    [Fact]
    public void Talk_types_the_line_sizes_the_name_frame_and_waits_for_a_tap()
    {
        var scene = story.Start(0,
        [
            Row(0, FadeIn, 0),
            Row(1, Talk, 0, 0, "", "名前のない一行目です。"),
            Row(2, Talk, 0, 0, "リゼさん", "二行目"),
            Row(3, Talk, 0, 0, "灯守のノアさん", "三行目"),
            Row(4, Talk, 0, 0, "ABCDEFGHIJ", "四行目"),
            Row(5, Wait, 100),
        ]);
        var frame = scene.talkNameFrame!;
        var widths = new List<float?>();
        for (var line = 0; line < 4; line++)
        {
            if (line == 0)
            {
                // Only the first line is tapped early; a tap taken here would skip the line before
                // it is readable.
                story.Tap(); // while the line is still typing: ignored
                Assert.False(story.WaitingForTap);
            }
            Assert.True(story.Host.RunUntil(() => story.WaitingForTap, 5));
            Assert.True(Shown(scene.talkMessage));
            // Null stands for a hidden frame, as the first line has no speaker.
            widths.Add(Shown(frame) ? frame.sizeDelta.X : null);
            story.Host.RunFor(0.5);
            Assert.Equal(line + 2, story.Commands.Count()); // no tap, no next row
            story.Tap();
        }
        // Up to four characters keep 247, and each one more adds 30: seven give 247 + 3 × 30 =
        // 337, ten give 427.
        Assert.Equal([null, 247f, 337f, 427f], widths);
        Assert.Equal("ABCDEFGHIJ", scene.talkName!.text);
        Assert.True(Shown(scene.talkMessage)); // the window stays after the tap
        Assert.Equal(6, story.Commands.Count());
    }

    [Fact]
    public void The_speaker_column_takes_the_lines_markup_and_shows_the_players_name()
    {
        // The player's name contains the colon that separates choices, so it must reach the plate
        // whole. The frame is measured from the inserted name, not from the markup: six characters
        // give 307.
        var scene = story.Start(0,
        [
            Row(0, FadeIn, 0),
            Row(1, Talk, 0, 0, "{master}", "[&僕:私]はここだ"),
            Row(2, Wait, 100),
        ], configure: _ => Kelva.Game.Figures.PlayerData.SetMasterName("ミナト:ハル", 1));
        Assert.True(story.Host.RunUntil(() => story.WaitingForTap, 5));
        Assert.Equal("ミナト:ハル", scene.talkName!.text);
        Assert.Equal(SceneScenario.NameFrameWidth("ミナト:ハル"), scene.talkNameFrame!.sizeDelta.X);
        Assert.Equal("僕はここだ", scene.talkMessage!.textTalk!.text);
    }

    [Fact]
    public void A_tap_on_the_talk_window_its_line_its_reading_or_its_name_goes_on()
    {
        // Four equal lines, one for each point tapped below. The text has a second row and a
        // reading, so both labels have something to touch.
        var scene = story.Start(0,
        [
            Row(0, FadeIn, 0),
            .. Enumerable.Range(1, 4).Select(i => Row(i, Talk, 0, 0, "灯守のノア", "灯りの都です\n[#灯守:ひもり]の家で二行目まで続く長い一行")),
            Row(9, Wait, 100),
        ]);
        var message = scene.talkMessage!;
        // where a finger lands on the talk: the typed line, its reading, the name on its plate, the window's empty corner
        Func<Vector2>[] points =
        [
            () => TouchScript.ScreenCentre(message.textTalk!.targetText!.rectTransform),
            () => TouchScript.ScreenCentre(message.textTalk!.textRuby!.targetText!.rectTransform),
            () => TouchScript.ScreenCentre(scene.talkName!.rectTransform),
            () => { var r = RectTransformUtility.ScreenRect((RectTransform)message.transform); return new Vector2(r.xMax - 40, r.yMin + 40); },
        ];
        for (var i = 0; i < points.Length; i++)
        {
            Assert.True(story.Host.RunUntil(() => story.WaitingForTap, 10));
            var before = story.Commands.Count();
            // The point is worked out only now, when the line is laid out. The touch goes in at a
            // screen position, so a label that swallowed it would leave the command count
            // unchanged.
            story.Host.PlayInput(TouchScript.Tap(points[i]()));
            story.Host.Step();
            Assert.True(before + 1 == story.Commands.Count(), $"tap {i} at {points[i]()} left the line waiting");
        }
    }

    [Fact]
    public void The_speakers_name_starts_clear_of_its_plates_lantern_mark_in_the_middle_of_its_height()
    {
        var scene = story.Start(0, [Row(0, FadeIn, 0), Row(1, Talk, 0, 0, "リゼ", "あ"), Row(2, Wait, 100)]);
        Assert.True(story.Host.RunUntil(() => story.WaitingForTap, 10));
        var plate = (RectTransform)scene.talkNameFrame!;
        // the mark is drawn in the plate picture's left slice, which is laid unstretched at the plate's left end
        var border = Kelva.ContentKit.Pictures.ScenarioArt.NameFrame().Border;
        // The border is in the picture's own units, so it is scaled to the screen before it is
        // added to the plate's left edge.
        var mark = RectTransformUtility.ScreenRect(plate).xMin + border.X * plate.lossyScale.X;
        var first = Quads(scene.talkName!, 4)[0];
        Assert.True(first.xMin >= mark, $"the name's first letter begins at {first.xMin}, inside the mark's slice that ends at {mark}");
        var box = RectTransformUtility.ScreenRect(plate);
        var letters = Quads(scene.talkName!, 4);
        // The middle is taken from the outermost edges of all the letters, so one tall or low
        // letter does not decide it alone. The allowance of 3 is scaled along with the plate.
        var middle = (letters.Min(q => q.yMin) + letters.Max(q => q.yMax)) / 2;
        Assert.True(Math.Abs(middle - box.center.Y) <= 3 * plate.lossyScale.Y, $"the name's letters stand round {middle}, off the plate's middle {box.center.Y}");
    }

    [Fact]
    public void A_reading_on_the_second_row_sits_between_the_rows_and_overlaps_neither()
    {
        // The first row draws six glyphs and the second four, because the brackets and the reading
        // are not part of the line itself. The reading of three glyphs is drawn by the second
        // label.
        var scene = story.Start(0,
        [
            Row(0, FadeIn, 0),
            Row(1, Talk, 0, 0, "", "灯りの都です\n[#灯守:ひもり]の家"),
            Row(2, Wait, 100),
        ]);
        Assert.True(story.Host.RunUntil(() => story.WaitingForTap, 10));
        var line = scene.talkMessage!.textTalk!.targetText!;
        var ruby = scene.talkMessage.textTalk.textRuby!.targetText!;
        // The two labels build their glyphs differently: four vertices each in the line, six in
        // the reading.
        var glyphs = Quads(line, 4);
        var readings = Quads(ruby, 6);
        Assert.Equal(6 + 4, glyphs.Count);
        Assert.Equal(3, readings.Count);
        // Heights grow upwards, so the gap runs from the top of the second row to the bottom of
        // the first. Both edges of a reading must lie within it.
        var firstRowBottom = glyphs.Take(6).Min(q => q.yMin);
        var secondRowTop = glyphs.Skip(6).Max(q => q.yMax);
        Assert.All(readings, r => Assert.InRange(r.yMax, secondRowTop, firstRowBottom));
        Assert.All(readings, r => Assert.InRange(r.yMin, secondRowTop, firstRowBottom));
        // and centred over its word
        var word = Rect.MinMaxRect(glyphs[6].xMin, 0, glyphs[7].xMax, 0);
        // Glyphs 6 and 7 are the two characters under the reading. Their rectangle has no height
        // because only its horizontal centre is used.
        Assert.InRange((readings.Min(r => r.xMin) + readings.Max(r => r.xMax)) / 2 - word.center.X, -3, 3); // glyph bearings only
    }

    [Fact]
    public void A_reading_on_the_first_row_stands_inside_the_windows_gold_lines()
    {
        var scene = story.Start(0, [Row(0, FadeIn, 0), Row(1, Talk, 0, 0, "", "[#祭:まつ]りの日"), Row(2, Wait, 100)]);
        Assert.True(story.Host.RunUntil(() => story.WaitingForTap, 10));
        var window = (RectTransform)scene.talkMessage!.panel!.transform;
        // The inner line lies a fixed distance below the window's top edge, converted here to
        // screen units. A first-row reading stands above its word and so comes closest to it.
        var inner = RectTransformUtility.ScreenRect(window).yMax - Kelva.ContentKit.Pictures.ScenarioArt.TalkWindowInnerLine * window.lossyScale.Y;
        var readings = Quads(scene.talkMessage.textTalk!.textRuby!.targetText!, 6);
        Assert.Equal(2, readings.Count);
        Assert.All(readings, r => Assert.True(r.yMax < inner, $"a reading reaches {r.yMax}, over the window's inner gold line at {inner}"));
    }

    /// <summary>The screen rectangles of a label's glyphs, drawn with <paramref name="perGlyph"/> vertices each.</summary>
    private static List<Rect> Quads(Text label, int perGlyph)
    {
        // The mesh holds vertices local to the label; each group of perGlyph is moved through the
        // label's transform and reduced to its bounding rectangle. A wrong perGlyph would mix the
        // corners of neighbouring glyphs.
        var vh = label.GetMesh();
        var v = new UIVertex();
        var list = new List<Rect>();
        for (var q = 0; q < vh.currentVertCount / perGlyph; q++)
        {
            // Starting from the opposite extremes lets the first vertex set all four edges.
            float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
            for (var k = 0; k < perGlyph; k++)
            {
                vh.PopulateUIVertex(ref v, q * perGlyph + k);
                var p = label.transform.TransformPoint(v.position);
                xMin = MathF.Min(xMin, p.X); xMax = MathF.Max(xMax, p.X);
                yMin = MathF.Min(yMin, p.Y); yMax = MathF.Max(yMax, p.Y);
            }
            list.Add(Rect.MinMaxRect(xMin, yMin, xMax, yMax));
        }
        return list;
    }

    [Theory]
    [InlineData("A", 247f)]
    [InlineData("ABCD", 247f)]
    [InlineData("ABCDE", 277f)]
    [InlineData("ABCDEFGHIJ", 427f)]
    public void Name_frame_grows_past_four_characters(string name, float width) =>
        Assert.Equal(width, SceneScenario.NameFrameWidth(name));

    [Fact]
    public void Character_commands_show_hide_and_grey()
    {
        // The long wait holds the script, so the commands called directly below are the only ones
        // changing the characters.
        var scene = story.Start(0, [Row(1, DispChara, 1, 2), Row(2, Wait, 1000)], charaPictures: [1, 2]);
        var (left, right, boss) = (scene.charas[0]!, scene.charas[1]!, scene.charas[2]!);
        var root = scene.charaRootTween!.gameObject;

        // Zero on both sides still shows the root, but nobody on it.
        scene.CommandDispChara(Row(10, DispChara, 0, 0));
        Assert.True(Shown(root));
        Assert.Equal((false, false, false), (Shown(left), Shown(right), Shown(boss)));

        scene.CommandDispChara(Row(11, DispChara, 1, 2));
        Assert.Equal((true, true), (Shown(left), Shown(right)));
        Assert.Same(scene.dicCharaImage[2], right.sprite);
        // The two numbers are flags for left and right, not character ids: 1 greys the left, and 0
        // puts the right back to white.
        scene.CommandBlackoutChara(Row(12, BlackoutChara, 1, 0));
        Assert.Equal((Grey, White), (left.color, right.color));

        scene.CommandDispChara(Row(13, DispChara, 0, 2));
        scene.CommandBlackoutChara(Row(14, BlackoutChara, 7, 0));
        Assert.False(Shown(left)); // a hidden character only changes colour
        Assert.Equal(Grey, left.color);
        // Showing a character again also clears the grey it was given while hidden.
        scene.CommandDispChara(Row(15, DispChara, 1, 2));
        Assert.Equal((true, White), (Shown(left), left.color));

        // The boss takes its picture from the first number, here 2, and both sides give way to it.
        scene.CommandDispCharaBoss(Row(16, DispCharaBoss, 2, 1));
        Assert.Equal((false, false, true), (Shown(left), Shown(right), Shown(boss)));
        Assert.Same(scene.dicCharaImage[2], boss.sprite);

        // a character whose picture is missing stays hidden; the other side still shows
        scene.CommandDispChara(Row(17, DispChara, 9, 1));
        Assert.Equal((false, true, false), (Shown(left), Shown(right), Shown(boss)));
    }

    [Fact]
    public void Dead_chara_waits_for_its_tween_then_resets_the_characters()
    {
        var scene = story.Start(0, [Row(1, DispChara, 1, 2), Row(2, DeadChara), Row(3, Wait, 100)], charaPictures: [1, 2]);
        var root = (RectTransform)scene.charaRootTween!.transform;
        // At 0.6 s the characters are sinking and fading, while the third row has not begun
        // because the script waits for the tween.
        story.Host.RunFor(0.6);
        Assert.True(root.anchoredPosition.Y < -10);
        Assert.True(root.GetComponent<CanvasGroup>()!.alpha < 1);
        Assert.Equal(2, story.Commands.Count());
        Assert.True(story.Host.RunUntil(() => story.Commands.Count() == 3, 3));
        // The root goes back to its place and full alpha while the characters are hidden, so the
        // next ones shown do not start low or faint.
        Assert.Equal((Vector2.Zero, 1f), (root.anchoredPosition, root.GetComponent<CanvasGroup>()!.alpha));
        Assert.All(scene.charas, c => Assert.False(c!.gameObject.activeSelf));
    }

    [Fact]
    public void Fades_wait_for_the_screen_except_with_no_time()
    {
        story.Start(0, [Row(1, FadeIn, 0), Row(2, Background, 1), Row(3, FadeOut, 10, 1), Row(4, Wait, 100)]);
        // No frame is stepped between the start and this check.
        Assert.Equal(3, story.Commands.Count()); // the zero fade ended at once: the fade-out has begun in the same frame
        Assert.True(UIForeground.isFade);
        // The fade takes 10 tenths, one second: 0.8 s is still inside it and the next 0.4 s goes
        // past it.
        story.Host.RunFor(0.8);
        Assert.Equal(3, story.Commands.Count());
        story.Host.RunFor(0.4);
        Assert.Equal(4, story.Commands.Count());
        // The second number of the fade row was 1, which gave white here.
        Assert.Equal(new Color(1, 1, 1, 1), UIForeground.currentColor);
    }

    [Fact]
    public void In_scene_fade_out_covers_the_picture_and_stays()
    {
        // This fade uses the scene's own overlay, not UIForeground. Its row also holds the script
        // for the full second, so only one command is logged at the halfway point.
        var scene = story.Start(0, [Row(1, InSceneFadeOut, 10, 0), Row(2, Wait, 100)]);
        story.Host.RunFor(0.5);
        Assert.Single(story.Commands);
        Assert.True(story.Host.RunUntil(() => story.Commands.Count() == 2, 1));
        var image = scene.foreground!.image!;
        Assert.Equal((true, 1f), (image.enabled, image.color.a));
    }

    [Fact]
    public void Choices_show_their_buttons_and_the_script_goes_on_whichever_is_pressed()
    {
        // StartSelect opens a list with its first choice, AddSelect appends one, and EndSelect
        // shows the buttons and holds the script until one is pressed.
        var scene = story.Start(0,
        [
            Row(0, Background, 1),
            Row(1, StartSelect, 0, 0, "", "行く"),
            Row(2, AddSelect, 0, 0, "", "やめる"),
            Row(3, EndSelect),
            Row(4, StartSelect, 0, 0, "", "はい"),
            Row(5, EndSelect),
            Row(6, Wait, 100),
        ]);
        var select = scene.talkSelect!;
        story.Host.Step(3);
        Assert.True(Shown(select));
        Assert.Equal([true, true, false, false], select.buttons.Select(b => b!.gameObject.activeSelf));
        Assert.Equal(["行く", "やめる"], select.texts.Take(2).Select(t => t!.text));
        // Rows 0 to 3 have begun, and the end of the first list is waiting for an answer.
        Assert.Equal(4, story.Commands.Count());
        select.OnClickButton(1);
        story.Host.Step(2);
        Assert.Contains("OnClickIndex:1", story.Host.LogLines());
        // The press releases the script, which runs through the second list up to its own
        // EndSelect, rows 4 and 5.
        Assert.Equal(6, story.Commands.Count());
        Assert.Equal([true, false, false, false], select.buttons.Select(b => b!.gameObject.activeSelf)); // the next list starts empty
        select.OnClickButton(0);
        story.Host.Step(2);
        Assert.False(Shown(select));
        Assert.Equal(7, story.Commands.Count());
    }

    [Fact]
    public void Phaseshift_stays_two_seconds_into_the_following_rows()
    {
        // the background is in the scene already, so no file read decides when a row ends
        var scene = story.Start(0, [Row(1, Background, 1), Row(2, Phaseshift), Row(3, Background, 1), Row(4, Wait, 100)], configure: PrePlaced(1));
        story.Host.Step();
        Assert.True(Shown(scene.phaseshift));
        Assert.False(Shown(scene.bgRoot));
        // Measured from the moment the effect is seen, so the time spent starting the scene does
        // not count.
        var shown = story.Host.World.Time.time;
        Assert.True(story.Host.RunUntil(() => story.Commands.Count() == 4, 5));
        // The effect row holds the script for about 4.7 s and only then lets the next rows run.
        Assert.InRange(story.Host.World.Time.time - shown, 4.6, 4.8);
        Assert.True(Shown(scene.phaseshift));
        Assert.True(Shown(scene.bgRoot));
        // The effect stays on for two seconds beyond its row: still there after 1.8 s, gone after
        // 2.1 s.
        story.Host.RunFor(1.8);
        Assert.True(Shown(scene.phaseshift));
        story.Host.RunFor(0.3);
        Assert.False(Shown(scene.phaseshift));
    }

    [Fact]
    public void Distortion_draws_through_its_material_and_returns_to_the_plain_picture()
    {
        var scene = story.Start(0, [Row(1, Distortion), Row(2, Wait, 100)]);
        var material = scene.distortionMaterial!;
        // At 1.4 s the distortion stands at its targets, and the picture is drawn by the second
        // image, which uses the material. The row itself goes on until the effect has eased back.
        story.Host.RunFor(1.4);
        Assert.True(Shown(scene.renderImages[1]));
        Assert.False(Shown(scene.renderImages[0]));
        Assert.Equal(0.8f, material.GetFloat("_Strength"), 2);
        Assert.Equal(15f, material.GetFloat("_Coefficient"), 1);
        Assert.True(story.Host.RunUntil(() => story.Commands.Count() == 2, 2));
        Assert.Equal(0f, material.GetFloat("_Strength"), 5);
        Assert.Equal(0f, material.GetFloat("_Range"), 5);
        Assert.True(Shown(scene.renderImages[0]));
        Assert.False(Shown(scene.renderImages[1]));
        Assert.False(scene.isPlayRenderEffect);
    }

    [Fact]
    public void Effects_live_as_long_as_their_particles()
    {
        // A talk line comes first so that there is an open window for the effect to hide.
        var scene = story.Start(0, [Row(0, FadeIn, 0), Row(1, Talk, 0, 0, "", "あ"), Row(2, AppearChalice), Row(3, Wait, 100)]);
        Assert.True(story.Host.RunUntil(() => story.WaitingForTap, 3));
        story.Tap();
        story.Host.Step();
        Assert.False(Shown(scene.talkMessage)); // the effect hides the talk window
        var effect = Assert.Single(scene.aliveEffects);
        Assert.Same(scene.instanceEffect, effect.transform.parent);
        Assert.True(effect.activeSelf);
        Assert.True(story.Host.RunUntil(() => scene.aliveEffects.Count == 0, 5));
        // The variable still holds its reference, so Assert.Null would fail here; the engine's own
        // comparison reports a destroyed object as null.
        Assert.True(effect == null);

        // an object without any particle system counts as ended at once
        var bare = scene.CreateEffect((int)SceneScenario.Effect.Attack, Vector3.One)!;
        // Removes the particle systems immediately, so the very next frame already finds none and
        // has to drop the effect from the list.
        foreach (var p in bare.GetComponentsInChildren<ParticleSystem>(true)) EngineObject.DestroyImmediate(p);
        Assert.Equal(Vector3.One, bare.transform.localPosition);
        story.Host.Step();
        Assert.Empty(scene.aliveEffects);
    }

    [Theory]
    [InlineData(Background)]
    [InlineData(DispChara)]
    [InlineData(DispCharaBoss)]
    [InlineData(DeadChara)]
    [InlineData(AppearChalice)]
    [InlineData(Attack)]
    [InlineData(CombineChampion)]
    public void A_row_that_hides_the_talk_window_takes_the_speakers_name_with_it(ScenarioDB.TalkCommand command)
    {
        // One script serves all the commands: the 1 in row 3 is a valid background and character
        // id, and the character shown in row 1 gives DeadChara someone to remove.
        var scene = story.Start(0,
        [
            Row(0, FadeIn, 0),
            Row(1, DispChara, 1, 0),
            Row(2, Talk, 0, 0, "蝕の影", "あ"),
            Row(3, command, 1),
            Row(4, Wait, 5), // an immediate row would otherwise hand straight on to the next line
            Row(5, Talk, 0, 0, "リゼ", "い"),
            Row(6, Wait, 100),
        ], charaPictures: [1], configure: PrePlaced(1));
        Assert.True(story.Host.RunUntil(() => story.WaitingForTap, 5));
        Assert.True(Shown(scene.talkNameFrame));
        story.Tap();
        story.Host.Step();
        Assert.False(Shown(scene.talkMessage));
        Assert.False(Shown(scene.talkNameFrame)); // no name plate left standing on the picture without its window
        // The limit has to cover the longest of the effects, the half-second wait and the typing
        // of the next line.
        Assert.True(story.Host.RunUntil(() => story.WaitingForTap, 10));
        Assert.True(Shown(scene.talkNameFrame)); // the next line brings window and name back together
        Assert.Equal("リゼ", scene.talkName!.text);
    }

    [Fact]
    public void Sound_wait_ends_at_once_when_no_sound_played()
    {
        // The name matches no sound, so nothing is playing when the wait row asks. That row then
        // has nothing to wait for, and the script reaches row 3 within the step.
        var scene = story.Start(0, [Row(1, PlaySE, 0, 0, "NO_SUCH_SOUND"), Row(2, PlaySEWaitEnd), Row(3, Wait, 100)]);
        story.Host.Step();
        Assert.Null(scene.playingSE);
        Assert.Equal(3, story.Commands.Count());
    }
}
