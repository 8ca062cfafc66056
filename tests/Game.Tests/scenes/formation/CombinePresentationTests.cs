/*
 * Plays the combine presentation from a tapped Combine to the last tap and measures its fades,
 * clips and camera on stepped time. Each test goes home, lets CombineWithPresentation edit slot 0
 * and reach the ExecCombine state, follows the combine effect and then the result effect, and ends
 * in FinalTap, which returns to the combine window. The effects are looked up under the scene's
 * instance root and are destroyed along the way, so a test keeps its own reference where it needs
 * one later. Moments are taken with At and compared with Near, which allows a few frames.
 */
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.Patch;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Formation;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.Tests.Content;
using Kelva.Game.UI.Windows;
using static Kelva.Game.Tests.Scenes.Formation.FormationRig;

namespace Kelva.Game.Tests.Scenes.Formation;

/// <summary>
/// The combine presentation after Combine with the toggle on, reached from home by taps, on the stepped clock: its
/// fades and clips, the taps that cut them, the captured cards, the camera and the missing effect.
/// </summary>
[Collection(DefaultContent.Collection)]
public sealed class CombinePresentationTests(DefaultContent content) : IDisposable
{
    /// <summary>
    /// Tolerances are counted in this length, so it has to match the step of the rig's clock.
    /// </summary>
    private const double Frame = 1.0 / 60;
    /// <summary>
    /// The result plays this clip when the combine effect was left alone, and the end clip below
    /// once a tap has cut either effect short.
    /// </summary>
    private const string FullClip = "bit_result_advent02";
    private const string EndClip = "bit_result_advent02_end";

    private readonly FormationRig rig = new(content);

    private HeadlessHost Host => rig.Host;

    public void Dispose() => rig.Dispose();

    private static SelectCombineWindow Combine => SelectCombineWindow.instance!;

    private static SceneFormation Scene => FormationScene;

    /// <summary>
    /// The argument true also finds an effect that is loaded but switched off. The search runs anew
    /// on each use and gives null before the effect is loaded and after it is destroyed.
    /// </summary>
    private static CombineEffect? Effect => Scene.mainInstanceRoot!.GetComponentInChildren<CombineEffect>(true);

    private static CombineEffectResult? Result => Scene.mainInstanceRoot!.GetComponentInChildren<CombineEffectResult>(true);

    /// <summary>
    /// Type, length and colour must all match, which tells the black fade-in, the white fade-out
    /// and the white fade-in apart. Alpha is left out of the colour comparison.
    /// </summary>
    private static bool Fading(UIForeground.Type type, Color color) =>
        UIForeground.isFade && Fade.type == type && Math.Abs(Fade.fadeTime - CombineEffect.FadeTime) < 1e-4f
        && (Fade.color.r, Fade.color.g, Fade.color.b) == (color.r, color.g, color.b);

    /// <summary>
    /// The image that appears when the presentation waits for its final tap.
    /// </summary>
    private static bool Marker => Scene.nextImage!.activeSelf;

    /// <summary>Steps until <paramref name="done"/>; the game time then.</summary>
    private double At(string what, Func<bool> done)
    {
        // The condition is looked at once per step, so the returned time can lie up to about a
        // frame after the event itself.
        rig.Run(done, what);
        return Time.timeAsDouble;
    }

    /// <summary>
    /// With the default of 2 frames this allows about 33 ms either way; the 1e-6 absorbs rounding
    /// in the summed frame times.
    /// </summary>
    private static void Near(double expected, double actual, double frames = 2) =>
        Assert.InRange(actual, expected - frames * Frame - 1e-6, expected + frames * Frame + 1e-6);

    private static bool ButtonSound() =>
        EngineObject.FindObjectsOfType<AudioSource>().Any(s => s.isPlaying && s.clip?.name == "BUTTON_PUSH_1");

    /// <summary>From home, slot 0 edited to other parts by taps in the picker and combined with the toggle on;
    /// steps until the presentation state runs. The picked parts.</summary>
    private int[] CombineWithPresentation()
    {
        rig.HomeToSlotZero();
        var slot = PlayerData.deck![0];
        // each part another figure's than the role before it, so the new figure is none of the parts' own
        var picked = new List<int>();
        // A pick must differ from the slot's present part and from the pick just before it. With
        // parts 1, 2 and 3 owned in each role and 1 in the slot, the picks are 2, 3 and 2. First
        // throws when no owned part qualifies.
        foreach (var (owned, now) in new[] { (Player.headChampions, slot.headId), (Player.bodyChampions, slot.bodyId), (Player.landChampions, slot.landId) })
            picked.Add(owned.First(id => id != now && (picked.Count == 0 || id != picked[^1])));
        for (var role = 0; role < 3; role++) rig.PickTile(role, picked[role]);
        // Tapped only when it is off, because a tap on a toggle that is on would switch the
        // presentation off.
        if (!Combine.detectionToggle!.isOn) Host.Tap(Combine.detectionToggle.gameObject);
        Host.Tap(Combine.transform.Find("Panel/BtnCombine")!.gameObject);
        rig.UntilState(SceneFormation.ExecCombine);
        // the slot is written before the presentation starts
        Assert.Equal(picked, PlayerData.PlayerInfo.LoadLocal()!.deckInfos[0].partsIds);
        return picked.ToArray();
    }

    /// <summary>From the state's start to the combine effect's fade-in: the overlay at once, the effect shown.</summary>
    private double UntilCombinePlays()
    {
        // Must run directly after CombineWithPresentation: the loading overlay is expected to be
        // up before any further step.
        Assert.True(UILoading.Instance!.disp);
        var start = At("the combine effect", () => Effect is { isPlaying: true });
        // No step lies between the wait and these checks, so the fade-in has to begin, and the
        // overlay has to go, in the very step in which the effect starts to play.
        Assert.True(Fading(UIForeground.Type.Fadein, Color.black));
        Assert.False(UILoading.Instance.disp);
        Assert.True(Effect!.effectRoot!.activeSelf && Scene.waitTouch!.activeSelf && Scene.main3DCamera!.gameObject.activeSelf);
        Assert.False(Scene.background!.activeSelf);
        // The result effect is already loaded at this point but hidden, which is why Result is not
        // null here.
        Assert.False(Result!.effectRoot!.activeSelf);
        return start;
    }

    /// <summary>The final tap after the marker: the button sound, and the combine window again on the new figure.</summary>
    private void FinalTap(int[] picked)
    {
        // Three steps without input show that the marker waits for a tap: the state stays and no
        // button sound plays.
        Host.Step(3);
        Assert.Equal(SceneFormation.ExecCombine, Scene.state);
        Assert.False(ButtonSound());
        Host.Tap(Scene.waitTouch!);
        rig.Run(ButtonSound, "the button sound");
        rig.UntilState(SceneFormation.SelectCombine);
        rig.UntilCombineShown();
        Assert.Equal(picked, Combine.item!.kelvaInfo!.partsIds);
        // All three must be off: the marker, the touch area and the 3D camera.
        Assert.False(Marker || Scene.waitTouch!.activeSelf || Scene.main3DCamera!.gameObject.activeSelf);
        Assert.True(Scene.background!.activeSelf);
        // Both effects are gone from the root, so nothing of this presentation is left for the
        // next one.
        Assert.Equal(0, Scene.mainInstanceRoot!.childCount);
    }

    [Fact]
    public void Untouched_it_fades_in_from_black_plays_the_clip_goes_through_white_to_five_seconds_of_result_and_the_tapped_marker_leads_home()
    {
        // The home scene is kept so that the end of the test can check the figure it shows.
        var home = rig.ToHome(1920, 1080);
        var picked = CombineWithPresentation();
        var start = UntilCombinePlays();
        var effect = Effect!;
        var clip = effect.anim!.clip!;
        Assert.True(effect.anim.IsPlaying(clip.name));

        // the part cards and the new one, each filmed at the card's size, in the order head, body, land, new figure
        var cards = effect.cards.Select(c => Assert.IsAssignableFrom<Texture2D>(c!.material.GetTexture(CombineEffect.MainTexture))).ToArray();
        Assert.Equal(4, cards.Distinct().Count());
        Assert.All(cards, t => Assert.Equal((FormationSceneBuilder.CardTextureWidth, FormationSceneBuilder.CardTextureHeight), (t.width, t.height)));
        // This holds only because CombineWithPresentation picks parts of differing figures; a new
        // figure made of one figure's own parts could look the same as a part's card.
        for (var i = 0; i < 3; i++) Assert.NotEqual(cards[i].GetPixels32(), cards[3].GetPixels32());
        var camera = Scene.main3DCamera!;
        // The combine effect is filmed in perspective; for the result the same camera is moved and
        // made orthographic.
        Assert.Equal((Scene.effectCameraPos, false, Scene.effectCameraFov), (camera.transform.position, camera.orthographic, camera.fieldOfView));

        var whiteOut = At("the fade to white", () => Fading(UIForeground.Type.Fadeout, Color.white));
        // Left alone, the fade to white begins when the clip has run its full length, counted from
        // the first playing step.
        Near(clip.length, whiteOut - start);
        Assert.True(effect.isPlaying);
        var gone = At("the combine effect's end", () => !effect.isPlaying);
        Near(CombineEffect.FadeTime, gone - whiteOut);
        var whiteIn = At("the result", () => Fading(UIForeground.Type.Fadein, Color.white));
        // The result comes one or two steps after the combine effect has ended, not in the same
        // step.
        Assert.InRange(whiteIn - gone, Frame - 1e-6, 2 * Frame + 1e-6);
        Host.Step();
        Assert.True(effect.IsDestroyed);

        var result = Result!;
        Assert.True(result.isPlaying && result.effectRoot!.activeSelf);
        Assert.Equal((Scene.resultCameraPos, true, Scene.resultCameraSize), (camera.transform.position, camera.orthographic, camera.orthographicSize));
        // the result's card is exactly the new figure's card as the render camera films it now
        var face = Assert.IsAssignableFrom<Texture2D>(result.card!.material.GetTexture(CombineEffect.MainTexture));
        // The fourth captured texture is handed on to the result and not filmed a second time.
        Assert.Same(cards[3], face);
        // This makes a new capture that belongs to the test, so it is destroyed below.
        var filmed = Scene.GetTexture();
        Assert.Equal(filmed.GetPixels32(), face.GetPixels32());
        // Two blank pictures would also be equal, so more than a quarter of the pixels must be
        // visible.
        Assert.True(face.GetPixels32().Count(p => p.a > 0) > face.width * face.height / 4, "the new figure's card is empty");
        EngineObject.Destroy(filmed);

        var sawEnd = false;
        var marker = At("the marker", () =>
        {
            // Gathered in every step of the wait, so an end clip that played only for a moment
            // would be noticed too.
            sawEnd |= result.anim!.IsPlaying(EndClip);
            return Marker;
        });
        // The time runs from the start of the fade-in, so the fade itself comes on top of the full
        // clip time and the hold.
        Near(CombineEffect.FadeTime + CombineEffectResult.FullSeconds + CombineEffectResult.HoldSeconds, marker - whiteIn);
        Assert.False(sawEnd);
        Assert.False(result.isPlaying);
        Assert.True(result.effectRoot!.activeSelf); // the result stays until the change

        FinalTap(picked);
        Assert.All(cards, t => Assert.True(t.IsDestroyed)); // the captures go with the change

        Host.Tap(Combine.transform.Find("Panel/Header/BtnClose")!.gameObject);
        rig.Run(() => In("Terminal") && !UIForeground.isFade, "home");
        var image = home.player!.championImage!;
        // The figure loads over several steps, so its ids are compared only once the image is
        // active and loaded.
        rig.Run(() => image.gameObject.activeSelf && !image.isLoading, "the home figure");
        Assert.Equal(picked, new[] { image.headId, image.bodyId, image.landId });
    }

    [Fact]
    public void A_tap_during_the_clip_cuts_it_to_its_fade_out_and_the_result_to_its_end_and_taps_before_the_marker_are_not_the_last()
    {
        rig.ToHome(1920, 1080);
        var picked = CombineWithPresentation();
        var start = UntilCombinePlays();
        // Both references are taken while the effects exist; a later lookup of the combine effect
        // would give null once it is destroyed.
        var effect = Effect!;
        var result = Result!;
        Host.RunFor(1.0);
        Assert.True(effect.anim!.isPlaying);
        var tap = Time.timeAsDouble;
        Host.Tap(Scene.waitTouch!);
        var whiteOut = At("the fade to white", () => Fading(UIForeground.Type.Fadeout, Color.white));
        Assert.InRange(whiteOut - tap, 0, 2 * Frame + 1e-6);
        // A second bound from the start: the fade comes about 1 s in, when the tap was made, and
        // not when the clip ends by itself.
        Assert.InRange(whiteOut - start, 0.9, 1.2);
        var gone = At("the combine effect's end", () => !effect.isPlaying);
        // The tap shortens the clip only; the fade to white keeps its full length.
        Near(CombineEffect.FadeTime, gone - whiteOut);

        var sawFull = false;
        var whiteIn = At("the result", () => Fading(UIForeground.Type.Fadein, Color.white));
        Assert.True(result.isPlaying);
        // a tap during the end clip neither cuts it nor counts as the final tap
        var late = At("a second into the end clip", () =>
        {
            // Both waits gather this flag, so together they cover the result from its fade-in to
            // the marker.
            sawFull |= result.anim!.IsPlaying(FullClip);
            return Time.timeAsDouble - whiteIn >= 1.0;
        });
        Assert.True(result.anim!.IsPlaying(EndClip));
        Host.Tap(Scene.waitTouch!);
        var marker = At("the marker", () =>
        {
            sawFull |= result.anim.IsPlaying(FullClip);
            return Marker;
        });
        Assert.False(sawFull);
        // The sum has the end clip's time but no hold, and it is the same as without the tap made
        // one second in.
        Near(CombineEffect.FadeTime + CombineEffectResult.EndSeconds, marker - whiteIn);
        Assert.True(marker > late);
        // A touch still remembered here would count as the final tap, and the state would change
        // during the untouched steps in FinalTap.
        Assert.False(Scene.isTouch);

        FinalTap(picked);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2048, 1536)]
    public void A_tap_in_the_results_last_two_seconds_still_plays_three_seconds_of_end_and_a_tablet_sees_the_reference_band(int width, int height)
    {
        rig.ToHome(width, height);
        var picked = CombineWithPresentation();
        UntilCombinePlays();
        var camera = Scene.main3DCamera!;
        // The share of the canvas height that the reference height takes. With a reference 1080
        // high on a canvas 1440 high it is 0.75, and the band starts at 0.125.
        var h = Scene.scaler!.referenceResolution.Y / ((RectTransform)Scene.scaler.transform).rect.height;
        // Compares the sides as whole numbers: 2048 * 3 and 1536 * 4 are both 6144, so this size
        // is exactly 4:3 and gets the band, while 1920x1080 gets the whole screen.
        var viewport = width * 3 == height * 4 ? new Rect(0, (1 - h) / 2, 1, h) : new Rect(0, 0, 1, 1);
        // On the 4:3 screen the band must really be smaller than the screen, or the viewport check
        // would prove nothing.
        Assert.True(h < 1 || width * 3 != height * 4);
        Assert.Equal(viewport, camera.rect);

        var result = Result!;
        var whiteIn = At("the result", () => Fading(UIForeground.Type.Fadein, Color.white));
        Assert.Equal(viewport, camera.rect);
        Assert.True(camera.orthographic);
        // Only the waiting matters here, so the returned time is dropped.
        At("four seconds into the result", () => Time.timeAsDouble - whiteIn >= CombineEffect.FadeTime + 4.0);
        Assert.True(result.anim!.IsPlaying(FullClip));
        var tap = Time.timeAsDouble;
        Host.Tap(Scene.waitTouch!);
        At("the end clip", () => result.anim.IsPlaying(EndClip));
        var marker = At("the marker", () => Marker);
        // Counted from the tap and not from the start of the result: the end clip gets its full
        // time however late the tap comes. The wait for the end clip in between is why 3 frames
        // are allowed.
        Near(CombineEffectResult.EndSeconds, marker - tap, 3);

        FinalTap(picked);
    }

    [Fact]
    public void Without_its_result_effect_it_uncovers_the_screen_to_the_marker_and_the_slot_stays_saved()
    {
        rig.ToHome(1920, 1080);
        var bundle = PatchManager.PatchFolder + ContentBuildSettings.BundleRoot + "Formation/combineeffectresult.abd";
        // File.Delete does not complain about a missing file, so a wrong path would otherwise
        // leave the effect in place unnoticed.
        Assert.True(File.Exists(bundle));
        // Deleted only after home is reached, so the game starts with complete content and meets
        // the gap when the presentation loads.
        File.Delete(bundle);
        var picked = CombineWithPresentation();
        var uncovered = false;
        rig.Run(() =>
        {
            // The fade may be over by the time the marker shows, so it is caught while waiting.
            uncovered |= Fading(UIForeground.Type.Fadein, SceneTerminal.FadeColor);
            return Marker;
        }, "the marker");
        Assert.True(uncovered);
        Assert.True(rig.Logged("Resource Not Found! resourceName:" + SceneFormation.CombineEffectResultPath));
        Assert.True(rig.Logged("SceneFormation: the combine presentation cannot be played; the combined figure is saved"));
        Assert.False(UILoading.Instance!.disp);
        Assert.False(Fade.imageOn);
        Assert.False(UIForeground.isFade);
        Assert.False(Scene.main3DCamera!.gameObject.activeSelf);
        // the effect that did come is not shown
        Assert.False(Effect is { effectRoot.activeSelf: true });

        // The failed presentation waits at the same marker and leaves by the same tap as a played
        // one.
        FinalTap(picked);
        Assert.Equal(picked, PlayerData.PlayerInfo.LoadLocal()!.deckInfos[0].partsIds);
    }
}
