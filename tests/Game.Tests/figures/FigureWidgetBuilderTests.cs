/*
 * Tests the card, class icon, thumbnail and role marks that FigureWidgetBuilder builds, and the
 * pictures that AtlasPicture fills from an atlas. The constructor writes master data and bundles
 * for part 2 and leaves the canvas switched off. Most tests build widgets, call ShowCanvas to
 * switch it on and wait for the atlases, then check sprite names and active states. Whether a
 * widget is built before or after ShowCanvas decides if it meets its atlas late or finds it
 * loaded.
 */
using Kelva.ContentKit;
using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.Tests.Content.Assets;
using Kelva.Game.Tests.UI;
using Kelva.Game.UI.Kit;

namespace Kelva.Game.Tests.Figures;

/// <summary>The built widgets on a canvas with the content kit's own card and class icon atlases, played with taps.</summary>
public sealed class FigureWidgetBuilderTests : FigureFixture
{
    /// <summary>
    /// Shared by the tests, because xUnit makes the class anew for each one and the atlases need
    /// building only once. The factory runs at first use in the constructor, when the base class
    /// has already started a host. Lazy keeps an exception too, so a failure here fails the later
    /// tests as well.
    /// </summary>
    private static readonly Lazy<(byte[] card, byte[] classes)> Atlases = new(() =>
    {
        var sprites = InterfaceArt.All();
        return (FigureContent.AtlasBundle(FigureContent.CardAtlas(sprites)), FigureContent.AtlasBundle(DefaultPictures.ClassIconAtlas(sprites)));
    });

    private readonly RectTransform canvas;
    private readonly FigureArt art;

    public FigureWidgetBuilderTests()
    {
        // The sheets must stand before PlayerData.Initialize, and the loader and bundles before a
        // test switches the canvas on. Part 2 is the only champion in the sheet, so Fill and the
        // thumbnails use it.
        Settings(BaseSettings);
        Champions([new Part(2, ChampionDB.ChampionClass.Mage, Rarity: 3)], localize: "1,2,Two,a,b,c,f,f,f,f\n");
        PlayerData.Initialize();
        AddPatchLoader();
        PutPatch(FigureContent.CardAtlasPath, Atlases.Value.card);
        PutPatch(FigureContent.ClassIconAtlasPath, Atlases.Value.classes);
        byte[] Png(int w) => ImageCodec.EncodeToPNG(new Texture2D(w, 1));
        // Each picture's width is its place in the list, so a width of 4 identifies the middle
        // body layer. The null leaves out the front land picture.
        var p = new FigureContent.PartPngs(2, Png(1), Png(2), Png(3), Png(4), Png(5), Png(6), null);
        PutPatch(FigureContent.HeadBundlePath(2), FigureContent.HeadBundle(p));
        PutPatch(FigureContent.BodyBundlePath(2), FigureContent.BodyBundle(p));
        PutPatch(FigureContent.LandBundlePath(2), FigureContent.LandBundle(p));

        var go = new GameObject("Canvas", typeof(RectTransform));
        // Switched off before FigureArt is added, so that tests can build widgets while no atlas
        // has come.
        go.SetActive(false);
        go.AddComponent<Canvas>();
        canvas = (RectTransform)go.transform;
        art = go.AddComponent<FigureArt>();
    }

    /// <summary>
    /// Waits for both atlases, because they come from separate bundles whose reads finish off the
    /// frame.
    /// </summary>
    private void ShowCanvas()
    {
        canvas.gameObject.SetActive(true);
        Pump(() => art.cardAtlas is not null && art.classAtlas is not null);
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their mean is the centre; this world position
    /// serves unchanged as the screen point of a tap.
    /// </summary>
    private static Vector2 Centre(Transform t)
    {
        var corners = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    private void Tap(Vector2 at)
    {
        host.PlayInput(TouchScript.Tap(at));
        host.RunFor(0.5);
    }

    /// <summary>
    /// Fills the card with part 2 and waits for its callback. Null means not answered yet, so true
    /// and false both end the wait.
    /// </summary>
    private bool? Fill(UIFigureCard card)
    {
        bool? answer = null;
        card.SetFigureCard(2, ok => answer = ok, combined: false);
        Pump(() => answer is not null);
        return answer;
    }

    [Fact]
    public void A_built_card_shows_its_pictures_only_once_they_have_come()
    {
        var card = FigureWidgetBuilder.FigureCard(canvas, "Card", 0, 0, 256);
        // Only the width was given: 256 gets a height of 360, the proportion of 512 x 720.
        Assert.Equal(new Vector2(256, 360), ((RectTransform)card.transform).sizeDelta);
        Assert.False(card.frameImage!.enabled); // nothing to show yet: no white panel

        ShowCanvas();
        Assert.True(Fill(card));

        Assert.Equal(("CardFrame2", "Rank3", "CardClassIcon05_2"), (card.frameImage.sprite!.name, card.rankImage!.sprite!.name, card.classIcon!.classIcon!.sprite!.name));
        Assert.True(card.frameImage.enabled && card.rankImage.enabled && card.classIcon.classIcon.enabled);
        Assert.False(card.classNameImage!.enabled); // the content has no class name pictures
        Assert.Equal("Two", card.nameText!.text);
        // The expected text is taken from KelvaInfo, so this checks which value the card shows,
        // not how that value is worked out.
        Assert.Equal(new PlayerData.KelvaInfo(2, 2, 2).profileHp.ToString(System.Globalization.CultureInfo.InvariantCulture), card.hpText!.text);
        Assert.Equal(4, card.kelvaGraphImage!.imageBodyM!.texture!.width);
    }

    [Fact]
    public void Taps_zoom_the_card_take_its_frame_away_and_bring_it_back_and_a_copy_keeps_its_taps()
    {
        var card = FigureWidgetBuilder.FigureCard(canvas, "Card", -150, 0, 200, zoomOffset: new Vector2(150, 0), zoomScale: 2f);
        ShowCanvas();
        Fill(card);
        var panel = card.kelvaGraphImage!.transform.parent!;
        // This point lies outside the card at its normal size, so the effect of a tap here depends
        // on the mode: nothing in Normal, a step onward in Zoom and NoFrame.
        var corner = new Vector2(5, 5);

        Tap(corner); // beside the card: nothing
        Assert.Equal(UIFigureCard.Mode.Normal, card.mode);

        Tap(Centre(card.transform));
        Assert.Equal(UIFigureCard.Mode.Zoom, card.mode);
        Assert.Equal(new Vector3(2, 2, 1), panel.localScale);
        Assert.Equal(new Vector2(150, 0), ((RectTransform)panel).anchoredPosition);
        Assert.True(card.background!.activeSelf && card.fullButton!.gameObject.activeSelf);

        Tap(corner); // in the zoomed views the whole screen answers
        Assert.Equal(UIFigureCard.Mode.NoFrame, card.mode);
        Assert.False(card.decorationRoot!.activeSelf);

        Tap(corner);
        Assert.Equal(UIFigureCard.Mode.Normal, card.mode);
        Assert.Equal(Vector3.One, panel.localScale);
        Assert.True(card.decorationRoot.activeSelf);
        Assert.False(card.background.activeSelf || card.fullButton.gameObject.activeSelf);

        // Cards 200 wide centred at -150 and 150 span -250 to -50 and 50 to 250, so they do not
        // overlap and the tap reaches the copy alone. If the copy's button still called the
        // original, card would zoom instead.
        var copy = EngineObject.Instantiate(card.gameObject, canvas).GetComponent<UIFigureCard>()!;
        ((RectTransform)copy.transform).anchoredPosition = new Vector2(150, 0);
        host.Step();
        Tap(Centre(copy.transform));
        Assert.Equal(UIFigureCard.Mode.Zoom, copy.mode);
        Assert.Equal(UIFigureCard.Mode.Normal, card.mode);
    }

    [Fact]
    public void A_class_icon_filled_before_its_atlas_comes_shows_its_class_when_it_comes()
    {
        var icon = FigureWidgetBuilder.ClassIcon(canvas.Rect("Class", At.Centre(0, 0, 60, 60)), UIClassIcon.Mode.StagePanel);
        // Switched on directly, since ShowCanvas would wait for the atlas and miss the case under
        // test.
        canvas.gameObject.SetActive(true);
        Assert.Null(art.classAtlas);
        icon.SetIcon(5, 3);
        Assert.DoesNotContain(host.LogLines(LogLevel.Error), l => l.StartsWith("UIClassIcon", StringComparison.Ordinal));

        // nothing fills the icon again: what it was asked for shows when the atlas comes
        Pump(() => art.classAtlas is not null);
        Assert.Equal("StageClassIcon05", icon.classIcon!.sprite!.name);
        icon.SetIcon(2, 3);
        Assert.Equal("StageClassIcon02", icon.classIcon.sprite!.name);
        Assert.DoesNotContain(host.LogLines(LogLevel.Error), l => l.StartsWith("UIClassIcon", StringComparison.Ordinal));
    }

    [Fact]
    public void A_built_thumbnail_takes_its_frames_and_stars()
    {
        var icons = new Texture2D(8, 8);
        // The bundle must be in place before the loader starts, and loading must end before the
        // thumbnail asks for its icon.
        PutPatch(FigureContent.IconAtlasPath, FigureContent.IconAtlasBundle(new PictureAtlas("ChampionIconAtlas", icons,
            [new GeneratedSprite("icon_champion_002", icons, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), Vector4.Zero)])));
        new GameObject("ChampionIconLoader").AddComponent<ChampionIconLoader>();
        ChampionIconLoader.Initialize();
        Pump(() => !ChampionIconLoader.isLoading);
        var cell = FigureWidgetBuilder.Thumbnail(canvas.Rect("Thumb", At.Centre(0, 0, 80, 80)));
        ShowCanvas();

        cell.SetChampionThumbnail(2);
        Assert.Equal(("ThumbFrame2", "Rank3", "ClassIcon05_2"), (cell.frameImage!.sprite!.name, cell.rankImage!.sprite!.name, cell.classIcon!.classIcon!.sprite!.name));
        Assert.Equal(new Vector2(70, 70), cell.championImage!.rectTransform.sizeDelta);
        // the built picture starts switched off; the part's icon must switch it on to be drawn at all
        Assert.Equal("icon_champion_002", cell.championImage.sprite!.name);
        Assert.True(cell.championImage.enabled && cell.championImage.gameObject.activeInHierarchy);

        cell.SetChampionThumbnail(0);
        Assert.Equal("ThumbFrameSelect", cell.frameImage.sprite!.name);
        Assert.True(cell.frameImage.enabled);
    }

    [Fact]
    public void Pictures_and_widgets_made_after_the_atlases_came_dress_themselves_and_switched_off_ones_before_they_show()
    {
        // A child that is itself off stays inactive when ShowCanvas turns its parent on, so the
        // picture must get its sprite without being active.
        var hidden = canvas.Rect("Hidden");
        hidden.gameObject.SetActive(false);
        var early = hidden.Image("Early", At.Centre(0, 0, 40, 40), Color.red);
        AtlasPicture.Put(early, FigureArt.CardAtlasPath, "Rank4");
        ShowCanvas();
        Pump(() => early.sprite is not null);
        Assert.Equal("Rank4", early.sprite!.name); // its atlas was asked for although it has not woken
        Assert.False(early.gameObject.activeInHierarchy);
        // An image's colour tints its sprite, so the red of the flat shape has to give way to
        // white.
        Assert.Equal(Color.white, early.color);

        // made afterwards: a picture, and a card whose frame comes from the figure atlases
        var late = canvas.Image("Late", At.Centre(0, 0, 40, 40), Color.red);
        var words = late.rectTransform.Label("Words", At.Fill, 20, Color.white, "2").gameObject;
        // No frame is stepped before the checks: with the atlas loaded, Put sets the sprite and
        // hides the words before it returns.
        AtlasPicture.Put(late, FigureArt.CardAtlasPath, "Rank2", words);
        Assert.Equal("Rank2", late.sprite!.name);
        Assert.False(words.activeSelf); // the words the picture carries are not drawn a second time
        var card = FigureWidgetBuilder.FigureCard(canvas, "LateCard", 0, 0, 200);
        Assert.True(Fill(card));
        Assert.Equal("CardFrame2", card.frameImage!.sprite!.name);

        // a name the atlas lacks keeps the flat shape
        var missing = canvas.Image("Missing", At.Centre(0, 0, 40, 40), Color.red);
        AtlasPicture.Put(missing, FigureArt.CardAtlasPath, "NoSuchSprite");
        Assert.Null(missing.sprite);
        Assert.Equal(Color.red, missing.color);
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.Contains("no sprite NoSuchSprite", StringComparison.Ordinal));
    }

    [Fact]
    public void Role_marks_light_the_roles_given_take_their_pictures_and_let_a_tap_through_to_the_control_beneath()
    {
        var probe = canvas.gameObject.AddComponent<CallProbe>();
        var cell = canvas.TapArea("Cell", probe.Hit, At.Centre(0, 0, 240, 80));
        // The naming function borrows sprites of the card atlas: lit role 0 takes Rank1, lit role
        // 2 takes Rank3, and an unlit role takes Rank0.
        var parts = FigureWidgetBuilder.ChampionParts(cell.transform.Rect("Parts", At.Centre(0, 0, 240, 80)), FigureArt.CardAtlasPath,
            (role, lit) => lit ? "Rank" + (role + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "Rank0");
        ShowCanvas();
        var offImage = parts.partsToggles[1]!.transform.Find("Off")!.GetComponent<Image>()!;
        Pump(() => offImage.sprite is not null);

        parts.SetChampionParts(true, false, true);
        // On and Off are separate objects, so both are read: a mark showing both or neither would
        // pass one check and fail the other.
        bool Lit(int role) => parts.partsToggles[role]!.transform.Find("On")!.gameObject.activeSelf;
        bool Dark(int role) => parts.partsToggles[role]!.transform.Find("Off")!.gameObject.activeSelf;
        Assert.Equal(new[] { true, false, true }, Enumerable.Range(0, 3).Select(Lit));
        Assert.Equal(new[] { false, true, false }, Enumerable.Range(0, 3).Select(Dark));
        Assert.Equal("Rank3", parts.partsToggles[2]!.transform.Find("On")!.GetComponent<Image>()!.sprite!.name);
        Assert.Equal("Rank0", parts.partsToggles[1]!.transform.Find("Off")!.GetComponent<Image>()!.sprite!.name);

        // The tap is aimed two levels above the middle mark. It must reach Cell's probe exactly
        // once although the marks lie over Cell, and role 1, set dark above, must stay off.
        host.Tap(parts.partsToggles[1]!.gameObject.transform.parent!.parent!.gameObject);
        Assert.Single(probe.Times);
        Assert.False(parts.partsToggles[1]!.isOn); // a mark does not switch under a finger

        // a copy made later answers for itself
        var copy = EngineObject.Instantiate(parts.gameObject, canvas).GetComponent<UIChampionParts>()!;
        copy.SetChampionParts(false, true, false);
        Assert.True(copy.partsToggles[1]!.transform.Find("On")!.gameObject.activeSelf);
        // Lit still reads the original's marks. The copy was given the opposite pattern, so
        // toggles shared between the two would show up here.
        Assert.True(Lit(0) && !Lit(1));
    }
}
