/*
 * Builds card, class icon and thumbnail widgets by hand and checks what they show for known master
 * data and in-memory art bundles. The constructor fills the tables and attaches the patch loader;
 * a test then assembles its widgets, puts the bundles it needs and only then asks for a fill.
 * Fills and loads that need a bundle finish later, so tests pump until a callback or a loading
 * flag reports the end. Results are recognised by marks planted in the test data: sprite texture
 * names carry a set and an index, and texture widths tell the picture layers apart.
 */
using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.Tests.Content.MasterData;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.Tests.Figures;

public sealed class FigureWidgetTests : FigureFixture
{
    /// <summary>
    /// One stage, 101, tied to champion 408, the id that the localize rows below name "Boss". The
    /// boss test looks this stage up to mark it cleared.
    /// </summary>
    private const string StageRows = "1,101,0,0,0,boss,d,1,0,408,408,408,1\n";

    public FigureWidgetTests()
    {
        Settings(BaseSettings);
        // The parts cover separate paths: 1 has rarity 0 and so no rank image, 2 is a Mage of
        // rarity 3, 3 is a Calamity, which class icons refuse, and the last is the boss. Only 1
        // and the boss get a localize row.
        Champions([new Part(1, Rarity: 0), new Part(2, ChampionDB.ChampionClass.Mage, Rarity: 3), new Part(3, ChampionDB.ChampionClass.Calamity),
            new Part(ChampionDB.BossChampionId, ChampionDB.ChampionClass.Calamity, Rarity: 5)],
            localize: "1,1,One,a,b,c,f,f,f,f\n2,408,Boss,a,b,c,f,f,f,f\n");
        Stages(StageRows);
        PlayerData.Initialize();
        AddPatchLoader();
    }

    /// <summary>
    /// Each sprite gets a texture of its own named prefix plus index, so a test can read back which
    /// array and which slot a widget chose, as in "c0_2".
    /// </summary>
    private static Sprite[] Sprites(string prefix, int n) =>
        Enumerable.Range(0, n).Select(i => Sprite.Create(new Texture2D(1, 1) { name = prefix + i }, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f))).ToArray();

    private static T Add<T>(Transform parent, string name) where T : Component
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Names encode kind, class and rarity index: "f5_2" is the figure card icon of class 5 at
    /// index 2. The stage panel array has just one sprite per class, so a widget that applied the
    /// rarity index there would run past its end.
    /// </summary>
    private static UIClassIcon ClassIcon(Transform parent, UIClassIcon.Mode mode, int sets = 14)
    {
        var icon = Add<UIClassIcon>(parent, "ClassIcon");
        icon.mode = mode;
        icon.classIcon = Add<Image>(icon.transform, "Icon");
        icon.className = Add<Image>(icon.transform, "Name");
        icon.classTypes = Enumerable.Range(0, sets).Select(c => new UIClassIcon.ClassType
        {
            classIcon = Sprites($"c{c}_", 4), className = Sprites($"n{c}_", 4), figureCardClassIcon = Sprites($"f{c}_", 4), stagePanelClassIcon = Sprites($"s{c}_", 1),
        }).ToArray();
        return icon;
    }

    /// <summary>
    /// Assembles a complete card under a canvas. The root stays inactive until every reference and
    /// sprite array is assigned, and is activated last, so the card first becomes active with its
    /// tree whole. New references belong before that final activation.
    /// </summary>
    private (UIFigureCard card, UIKelvaGraphImage image) Card()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var root = new GameObject("Card", typeof(RectTransform));
        root.SetActive(false);
        root.transform.SetParent(canvas.transform, false);
        var card = root.AddComponent<UIFigureCard>();
        var image = Add<UIKelvaGraphImage>(root.transform, "Figure");
        ((RectTransform)image.transform).sizeDelta = new Vector2(512, 720);
        image.panel = Add<NullImage>(image.transform, "Panel");
        image.imageLandB = Add<RawImage>(image.panel.transform, "LandB");
        image.imageHeadF = Add<RawImage>(image.panel.transform, "HeadF");
        image.imageBodyM = Add<RawImage>(image.panel.transform, "BodyM");
        image.imageLandF = Add<RawImage>(image.panel.transform, "LandF");
        card.kelvaGraphImage = image;
        card.decorationRoot = new GameObject("Decoration", typeof(RectTransform));
        card.decorationRoot.transform.SetParent(root.transform, false);
        card.nameText = Add<Text>(card.decorationRoot.transform, "Name");
        card.hpText = Add<Text>(card.decorationRoot.transform, "Hp");
        card.atkText = Add<Text>(card.decorationRoot.transform, "Atk");
        card.rankImage = Add<Image>(card.decorationRoot.transform, "Rank");
        card.frameImage = Add<Image>(card.decorationRoot.transform, "Frame");
        card.classNameImage = Add<Image>(card.decorationRoot.transform, "ClassName");
        card.classIcon = ClassIcon(card.decorationRoot.transform, UIClassIcon.Mode.FigureCard);
        card.background = new GameObject("Background", typeof(RectTransform));
        card.background.transform.SetParent(root.transform, false);
        card.panelButton = Add<UIButton>(root.transform, "PanelButton");
        card.fullButton = Add<UIButton>(root.transform, "FullButton");
        card.panelScaleTween = root.AddComponent<TweenScale>();
        // Four frames match the four results of FigureRarity.Index, while the six rank sprites are
        // picked by the rarity itself, 0 to 5. Rarity 3 therefore shows frame 2 but rank 3.
        card.frameSprites = Sprites("frame", 4);
        card.rankSprites = Sprites("rank", 6);
        card.classNameSprites = Sprites("cls", 14);
        root.SetActive(true);
        return (card, image);
    }

    /// <summary>
    /// Stores one part's art as three separate bundles, for head, body and land. The PNG widths 1
    /// to 7 follow the argument order, so a loaded texture's width tells which picture it is: 4 is
    /// the body's middle layer, 6 the land's back layer and 7 the optional front one.
    /// </summary>
    private void PutPart(int id, bool front)
    {
        byte[] Png(int w) => ImageCodec.EncodeToPNG(new Texture2D(w, 1));
        var p = new FigureContent.PartPngs(id, Png(1), Png(2), Png(3), Png(4), Png(5), Png(6), front ? Png(7) : null);
        PutPatch(FigureContent.HeadBundlePath(id), FigureContent.HeadBundle(p));
        PutPatch(FigureContent.BodyBundlePath(id), FigureContent.BodyBundle(p));
        PutPatch(FigureContent.LandBundlePath(id), FigureContent.LandBundle(p));
    }

    /// <summary>
    /// Columns are rarity, expected index and whether a warning is logged. The mapping is not
    /// monotonic: 0 gives 2, while 1 and 2 give 1. Rarity -1 is accepted quietly as index 0, and
    /// values beyond -1 to 5 fall back to 1 with a warning.
    /// </summary>
    public static TheoryData<int, int, bool> RarityIndexes => new()
    {
        { -1, 0, false }, { 0, 2, false }, { 1, 1, false }, { 2, 1, false }, { 3, 2, false }, { 4, 3, false }, { 5, 3, false }, { 6, 1, true }, { -2, 1, true },
    };

    [Theory]
    [MemberData(nameof(RarityIndexes))]
    public void Rarities_pick_one_of_four_sprites(int rarity, int index, bool warned)
    {
        Assert.Equal(index, FigureRarity.Index(rarity));
        // Comparing with the flag checks both directions, so an accepted rarity must also leave
        // this warning out of the log.
        Assert.Equal(warned, host.LogLines(LogLevel.Warning).Contains("Out of Range Rarity: " + rarity));
    }

    /// <summary>
    /// Covers one whole fill of an unmixed figure, then a second fill of the same card, which must
    /// undo what the first one showed.
    /// </summary>
    [Fact]
    public void A_card_shows_the_figure_numbers_rank_and_frame()
    {
        var (card, image) = Card();
        bool? answer = null;
        PutPart(1, false);
        PutPart(2, false);
        var figure = new PlayerData.KelvaInfo(2, 2, 2);

        card.SetFigureCard(figure, ok => answer = ok, combined: false);
        // The picture stays hidden while its textures load, so the card never shows the new
        // numbers beside unfinished art here.
        Assert.False(image.gameObject.activeSelf);
        Pump(() => answer is not null);

        Assert.True(answer);
        Assert.True(image.gameObject.activeSelf);
        Assert.Equal(figure.profileHp.ToString(System.Globalization.CultureInfo.InvariantCulture), card.hpText!.text);
        Assert.True(card.rankImage!.gameObject.activeSelf);
        // Part 2 used three times keeps its own rarity 3: that is rank sprite 3 directly, and
        // index 2 for the frame and for the class icon "f5_2", where 5 is the Mage's set.
        Assert.Same(card.rankSprites[3], card.rankImage.sprite);
        Assert.Same(card.frameSprites[2], card.frameImage!.sprite);
        Assert.Same(card.classNameSprites[(int)ChampionDB.ChampionClass.Mage], card.classNameImage!.sprite);
        Assert.Equal("f5_2", card.classIcon!.classIcon!.sprite!.texture.name);
        Assert.Equal(4, image.imageBodyM!.texture!.width);

        // rarity 0: no stars
        answer = null;
        // The answer was cleared first, since otherwise the pump would stop at once on the result
        // of the previous fill.
        card.SetFigureCard(1, ok => answer = ok, combined: true);
        Pump(() => answer is not null);
        Assert.False(card.rankImage.gameObject.activeSelf);
    }

    /// <summary>
    /// Head and body come from part 2, which has art, and the land from 9, which has none. One
    /// failed layer is enough to answer false, yet the image is still made visible and records
    /// which part failed.
    /// </summary>
    [Fact]
    public void A_card_whose_image_failed_answers_false()
    {
        var (card, image) = Card();
        PutPart(2, false);
        bool? answer = null;

        card.SetFigureCard(2, 2, 9, ok => answer = ok, combined: false);
        Pump(() => answer is not null);

        Assert.False(answer);
        Assert.True(image.gameObject.activeSelf);
        Assert.True(image.errorLand);
    }

    /// <summary>
    /// The first fill starts a load at once and later ones queue behind it in a single waiting
    /// slot. The third call takes the slot from the second, whose callback gets false during that
    /// call, without any pumping.
    /// </summary>
    [Fact]
    public void Fills_during_a_load_wait_for_it_and_only_the_last_is_shown()
    {
        var (card, image) = Card();
        PutPart(1, false);
        PutPart(2, false);
        var answers = new List<string>();

        card.SetFigureCard(1, ok => answers.Add("one " + ok), combined: false);
        card.SetFigureCard(2, 2, 9, ok => answers.Add("broken " + ok), combined: false);
        card.SetFigureCard(2, ok => answers.Add("two " + ok), combined: false);
        Assert.Equal(["broken False"], answers); // replaced before it was applied
        Assert.Equal("One", card.nameText!.text); // the waiting fills change nothing yet
        Assert.False(card.rankImage!.gameObject.activeSelf); // part 1 has rarity 0
        Assert.True(card.isFilling);

        Pump(() => answers.Count == 3);

        // The running load is not cancelled by newer requests: it completes and answers true
        // before the waiting fill starts, so every callback is answered exactly once here.
        Assert.Equal(["broken False", "one True", "two True"], answers);
        Assert.False(card.isFilling);
        Assert.Equal(new PlayerData.KelvaInfo(2, 2, 2).name, card.nameText.text);
        Assert.Equal((2, 2, 2), (image.headId, image.bodyId, image.landId));
        Assert.Equal(4, image.imageBodyM!.texture!.width);
        Assert.True(image.gameObject.activeSelf);
        Assert.True(card.rankImage.gameObject.activeSelf);
    }

    /// <summary>
    /// HP and attack have separate bonus counts, and each colours its own number. Colours and texts
    /// are checked without pumping, because the card sets them before the art arrives.
    /// </summary>
    [Fact]
    public void Combined_numbers_turn_yellow_only_for_their_own_bonus()
    {
        var (card, _) = Card();
        PutPart(2, false);
        var figure = new PlayerData.KelvaInfo(2, 2, 2);
        // Three equal parts give no story bonus, so the attack has no reason to turn yellow. The
        // HP count is then set by reflection, which avoids the need for rows that would produce
        // one.
        Assert.Equal(0, figure.storyBonusCount);
        typeof(PlayerData.KelvaInfo).GetProperty(nameof(PlayerData.KelvaInfo.combineHpBonusCount))!.SetValue(figure, 1);

        card.SetFigureCard(figure, null, combined: true);

        Assert.Equal(UIFigureCard.BonusColor, card.hpText!.color);
        Assert.Equal(Color.white, card.atkText!.color);
        // A combined card shows the battle values, where the uncombined card earlier shows the
        // profile values.
        Assert.Equal(figure.battleAttack.ToString(System.Globalization.CultureInfo.InvariantCulture), card.atkText.text);
    }

    /// <summary>
    /// In the last column -1 stands for a front layer that is switched off, and 7 is the width of
    /// the front PNG.
    /// </summary>
    [Theory]
    [InlineData(false, "?????", -1)]
    [InlineData(true, "Boss", 7)]
    public void The_event_boss_hides_its_name_and_front_land_until_its_stage_is_cleared(bool cleared, string name, int front)
    {
        // The stage may have no saved record yet, so one is created when the lookup gives null.
        // The status has to be set before the fill, which decides on the name and the front layer.
        if (cleared) (PlayerData.stage!.GetStageInfo(101) ?? PlayerData.stage.NewStage(101)).status = (int)PlayerData.StageInfo.PlayStatus.Cleared;
        var (card, image) = Card();
        // The front picture is supplied in both cases, so its absence before clearing shows that
        // the card hides it rather than that it was missing.
        PutPart(ChampionDB.BossChampionId, true);
        bool? answer = null;

        card.SetFigureCard(ChampionDB.BossChampionId, ok => answer = ok, combined: false);
        Pump(() => answer is not null);

        Assert.Equal(name, card.nameText!.text);
        Assert.False(image.imageHeadF!.gameObject.activeSelf);
        Assert.False(image.imageBodyM!.gameObject.activeSelf);
        Assert.Equal(6, image.imageLandB!.texture!.width);
        Assert.Equal(front, image.imageLandF!.gameObject.activeSelf ? image.imageLandF.texture!.width : -1);
    }

    /// <summary>
    /// Each tap goes through a moving phase, in which the panel button is locked, and a resting
    /// phase that sets the final visibility. The finish handler is called directly, so no tween has
    /// to run to its end.
    /// </summary>
    [Fact]
    public void Taps_cycle_the_views_and_each_view_rests_in_its_own_state()
    {
        var (card, _) = Card();
        var scale = card.panelScaleTween!;
        Assert.True(card.panelButton!.interactable);
        Assert.False(card.fullButton!.gameObject.activeSelf);
        Assert.False(card.background!.activeSelf);

        // Asking for the mode the card is already in must not start the scale tween.
        card.ChangeMode(UIFigureCard.Mode.Normal);
        Assert.False(scale.isPlaying);

        var seen = new List<(UIFigureCard.Mode, bool decoration, bool button, bool full, bool background)>();
        for (var i = 0; i < 3; i++)
        {
            card.OnClickButton();
            Assert.False(card.panelButton.interactable);
            card.OnFinishedTween();
            seen.Add((card.mode, card.decorationRoot!.activeSelf, card.panelButton.interactable, card.fullButton.gameObject.activeSelf, card.background.activeSelf));
        }
        // Three taps make a full round. Leaving Normal swaps the panel button for the full-size
        // one and shows the background; only NoFrame removes the decoration, and the third tap
        // restores the starting state.
        Assert.Equal([(UIFigureCard.Mode.Zoom, true, false, true, true), (UIFigureCard.Mode.NoFrame, false, false, true, true),
            (UIFigureCard.Mode.Normal, true, true, false, false)], seen);

        // With zoom disabled a tap in Normal has no effect on the mode.
        card.enableZoom = false;
        card.OnClickButton();
        Assert.Equal(UIFigureCard.Mode.Normal, card.mode);
    }

    [Fact]
    public void Class_icons_by_part_fall_back_for_missing_rows_and_skip_calamity()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var icon = ClassIcon(canvas.transform, UIClassIcon.Mode.Thumbnail);

        // Part 99 has no row, so set 0 is shown at index 2, the index of rarity 0, together with a
        // warning.
        icon.SetIcon(99);
        Assert.Equal("c0_2", icon.classIcon!.sprite!.texture.name);
        Assert.Equal("n0_2", icon.className!.sprite!.texture.name);
        Assert.Contains("Not Found Champion: championId[99]", host.LogLines(LogLevel.Warning));

        // A Calamity part is reported as an error and the icon still reads as the previous call
        // left it.
        icon.SetIcon(3);
        Assert.Equal("c0_2", icon.classIcon.sprite!.texture.name);
        Assert.Contains("SetIconCalamity: championId[3]", host.LogLines(LogLevel.Error));

        icon.mode = UIClassIcon.Mode.StagePanel;
        // This overload takes class and rarity directly. The stage panel icon ignores the rarity
        // and uses slot 0, but the class name still follows it: rarity 4 is index 3.
        icon.SetIcon(5, 4);
        Assert.Equal("s5_0", icon.classIcon.sprite!.texture.name);
        Assert.Equal("n5_3", icon.className.sprite!.texture.name);
    }

    /// <summary>
    /// The sprite slot follows the requested class even when the set falls back: 15 and 16 use slot
    /// 0, while -1 keeps the slot of rarity 4, which is 3.
    /// </summary>
    [Theory]
    // the 14 classes and the two unknown marks have sets of their own; past them (or below) set 0 shows, with a warning
    [InlineData(15, 4, "c15_0", false)]
    [InlineData(16, 4, "c0_0", true)]
    [InlineData(-1, 4, "c0_3", true)]
    public void Classes_without_a_sprite_set_show_the_first_set(int classType, int rarity, string sprite, bool warned)
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var icon = ClassIcon(canvas.transform, UIClassIcon.Mode.Thumbnail, sets: 16);
        // A valid class is shown first, so that a sprite of set 0 afterwards proves a real
        // fallback and not a leftover or an untouched image.
        icon.SetIcon(2, 1);

        icon.SetIcon(classType, rarity);

        Assert.Equal(sprite, icon.classIcon!.sprite!.texture.name);
        Assert.Equal(warned, host.LogLines(LogLevel.Warning).Any(l => l.StartsWith("UIClassIcon.SetIcon: no sprite set for class[", StringComparison.Ordinal)));
        Assert.DoesNotContain(host.LogLines(LogLevel.Error), l => l.StartsWith("UIClassIcon", StringComparison.Ordinal));
    }

    /// <summary>
    /// The icon atlas has to be loaded before thumbnails are set, since they take their sprite from
    /// it. It holds an icon for part 2 only, which leaves part 1 as the case of a known part
    /// without a picture.
    /// </summary>
    [Fact]
    public void Thumbnails_show_the_part_icon_or_the_empty_frame()
    {
        var atlasTexture = new Texture2D(8, 8);
        var atlas = new BundleWriter().AddAtlas("ChampionIconAtlasSheet", atlasTexture, [new AtlasSprite("icon_champion_002", new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f))]);
        // The sprite name carries the part id padded to three digits. Its 4 by 4 rectangle is
        // smaller than the 8 by 8 texture, so the rectangle identifies the sprite later.
        var pictures = new Kelva.ContentKit.Pictures.PictureAtlas("ChampionIconAtlas", atlasTexture,
            [new Kelva.ContentKit.Pictures.GeneratedSprite("icon_champion_002", atlasTexture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), Vector4.Zero)]);
        PutPatch(FigureContent.IconAtlasPath, FigureContent.IconAtlasBundle(pictures));
        // The loader component is created before the static Initialize call, which starts the load
        // and raises isLoading.
        var iconLoader = new GameObject("ChampionIconLoader").AddComponent<ChampionIconLoader>();
        ChampionIconLoader.Initialize();
        Assert.True(ChampionIconLoader.isLoading);
        Pump(() => !ChampionIconLoader.isLoading);
        Assert.Equal("Atlas", iconLoader.transform.GetChild(0).name);

        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var thumb = Add<UIChampionThumbnail>(canvas.transform, "Thumb");
        thumb.championImage = Add<Image>(thumb.transform, "Icon");
        thumb.classIcon = ClassIcon(thumb.transform, UIClassIcon.Mode.Thumbnail);
        thumb.rankImage = Add<Image>(thumb.transform, "Rank");
        thumb.frameImage = Add<Image>(thumb.transform, "Frame");
        thumb.frameSelectSprite = Sprites("select", 1)[0];
        thumb.frameSprites = Sprites("frame", 4);
        thumb.rankSprites = Sprites("rank", 6);

        thumb.SetChampionThumbnail(2);
        Assert.True(thumb.championImage.gameObject.activeSelf);
        Assert.Equal(new Rect(0, 0, 4, 4), thumb.championImage.sprite!.rect);
        Assert.Same(thumb.frameSprites[2], thumb.frameImage.sprite);
        Assert.Same(thumb.rankSprites[3], thumb.rankImage.sprite);

        // a part with a row but no icon: no icon image
        thumb.SetChampionThumbnail(1);
        Assert.False(thumb.championImage.gameObject.activeSelf);
        Assert.Contains("Not Found Sprite: 1", host.LogLines(LogLevel.Warning));

        // Id 0 means an empty slot: the selection frame replaces the rarity frame, and icon, class
        // and rank are all hidden, although the previous calls had shown some of them.
        thumb.SetChampionThumbnail(0);
        Assert.Same(thumb.frameSelectSprite, thumb.frameImage.sprite);
        Assert.False(thumb.championImage.gameObject.activeSelf);
        Assert.False(thumb.classIcon.gameObject.activeSelf);
        Assert.False(thumb.rankImage.gameObject.activeSelf);
    }

    /// <summary>
    /// No atlas is put here. Loading must still come to an end, or whoever waits on isLoading would
    /// wait forever; the failure shows in loadError, and sprite lookups then give null.
    /// </summary>
    [Fact]
    public void A_missing_icon_atlas_ends_the_load_with_an_error()
    {
        new GameObject("ChampionIconLoader").AddComponent<ChampionIconLoader>();
        ChampionIconLoader.Initialize();
        Assert.True(ChampionIconLoader.isLoading);

        Pump(() => !ChampionIconLoader.isLoading);

        Assert.True(ChampionIconLoader.loadError);
        Assert.Contains("Resource Not Found! resourceName:Atlas/ChampionIconAtlas", host.LogLines(LogLevel.Error));
        Assert.Null(ChampionIconLoader.GetSprite(2));
    }

    /// <summary>
    /// Covers replacement, a cache hit and missing art in one sequence, so the order of the
    /// requests matters: part 2 must be the last one loaded before the hit is tried.
    /// </summary>
    [Fact]
    public void The_art_cache_keeps_one_part_and_answers_missing_art_empty()
    {
        // The width of both textures is the part id, and the height is 1 for the art and 2 for the
        // name, so swapped or stale textures are noticed. The template object is destroyed even if
        // building throws, which keeps it out of the scene.
        byte[] Art(int id)
        {
            var root = new GameObject("FigureCard" + id.ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
            try
            {
                Texture2D art = new(id, 1), name = new(id, 2);
                root.AddComponent<Kelva.Game.Content.Assets.AttachTexture>().texture = [art, name];
                return new BundleWriter().AddTexture("Art", art).AddTexture("Name", name).AddTemplate(root.name, root).Build();
            }
            finally { EngineObject.DestroyImmediate(root); }
        }
        PutPatch("FigureCard/figurecard001.abd", Art(1));
        PutPatch("FigureCard/figurecard002.abd", Art(2));
        var cards = new GameObject("FigureCardLoader").AddComponent<FigureCardLoader>();
        (Texture2D? art, Texture2D? name)? got = null;

        foreach (var id in new[] { 1, 2 })
        {
            got = null;
            cards.GetTexture2D(id, (a, n) => got = (a, n));
            Pump(() => got is not null);
            Assert.Equal((id, 2), (got!.Value.art!.width, got.Value.name!.height));
        }
        // Loading part 2 evicted part 1, and the object made from the bundle is not left under the
        // loader.
        Assert.Equal([2], cards.dicFigureCard.Keys);
        Assert.Equal(0, cards.transform.childCount);

        got = null;
        cards.GetTexture2D(2, (a, n) => got = (a, n));
        Assert.NotNull(got); // from the cache, at once

        got = null;
        // Missing art still calls back, with two nulls, so callers are not left waiting. It is
        // logged as a warning, unlike the missing atlas, which is an error.
        cards.GetTexture2D(9, (a, n) => got = (a, n));
        Pump(() => got is not null);
        Assert.Equal((null, null), got);
        Assert.Contains("Resource Not Found! resourceName:FigureCard/FigureCard009", host.LogLines(LogLevel.Warning));
    }
}
