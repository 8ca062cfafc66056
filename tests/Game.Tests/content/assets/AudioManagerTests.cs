/*
 * Checks AudioManager's effects, music slots and bundled sounds against a NullAudioDevice, whose
 * recorded calls show what was started. The constructor builds a small scene of named sources,
 * adds the AudioManager, and puts two tracks in the package. Tests then call the static play and
 * stop methods and count starts by clip name. Package music starts within the call, while bundled
 * music and the additive effects need frames pumped until their loading flag drops.
 */
using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Content.Assets;

namespace Kelva.Game.Tests.Content.Assets;

public sealed class AudioManagerTests : IDisposable
{
    private readonly LoaderWorld w = new();
    private readonly AudioSource slot;
    private readonly NullAudioDevice device;

    public AudioManagerTests()
    {
        // The sources are in place before the AudioManager is created, and tests play right away
        // with no frame in between. Callers leave out the prefix: SE_CANCEL_2 is played as
        // "CANCEL_2" and M_BGM0 is the slot "BGM0". The second SE_CANCEL_2 is there to be
        // rejected.
        var se = new GameObject("SE");
        Source(se, "SE_CANCEL_2", Clip("cancel"));
        Source(se, "SE_BUTTON_PUSH_1", Clip("push"));
        Source(se, "SE_CANCEL_2", Clip("cancel-again"));
        Source(se, "SE_HUM_1", Clip("hum")).loop = true;
        var bgm = new GameObject("BGM");
        // The slot starts without a clip, so whatever it holds later was put there by PlayBGM.
        slot = Source(bgm, "M_BGM0", null);
        new GameObject("Sound", typeof(AudioManager));
        device = (NullAudioDevice)AudioDevice.Current;
        foreach (var (file, data) in SoundContent.BgmPackageFiles([("102VESSARI_1", Clip("vessari", 2f)), ("101TITLE", Clip("title", 2f))]))
            w.PutPackage(file, data);
    }

    public void Dispose() => w.Dispose();

    private static AudioClip Clip(string name, float seconds = 0.1f)
    {
        // Mono at 8000 samples a second: the default 0.1 s gives 800 samples, and the 2 s music
        // tracks give 16000, long enough not to end during a test's few frames.
        var clip = AudioClip.Create(name, (int)(seconds * 8000), 1, 8000);
        clip.SetData(Enumerable.Range(0, clip.samples).Select(i => MathF.Sin(i * 0.3f) * 0.5f).ToArray(), 0);
        return clip;
    }

    private static AudioSource Source(GameObject parent, string name, AudioClip? clip)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var s = go.AddComponent<AudioSource>();
        // Keeps a source from starting by itself, which would add plays the tests did not ask for.
        s.playOnAwake = false;
        s.clip = clip;
        return s;
    }

    /// <summary>
    /// Counts by clip name. Scene sources keep the name given to Clip, such as "cancel", but packed
    /// sounds carry the name they were packed under, so Clip("vessari") is counted as
    /// "102VESSARI_1".
    /// </summary>
    private int Plays(string clip) => device.Calls.Count(c => c.Operation == "Play" && c.Clip == clip);

    [Fact]
    public void An_effect_starts_once_per_frame()
    {
        var first = AudioManager.PlaySE("CANCEL_2", 1);
        var again = AudioManager.PlaySE("CANCEL_2", 1);

        Assert.NotNull(first);
        Assert.Same(first, again);
        Assert.Equal(1, Plays("cancel"));
        // What plays is a copy under "Instance", not the scene's source, so the source stays
        // available for later calls.
        Assert.Equal("Instance", first!.transform.parent!.name);
        Assert.Equal(0, Plays("cancel-again")); // the duplicate source was left out
        Assert.Contains(w.Host.LogLines(LogLevel.Warning), l => l.Contains("duplicate se source [CANCEL_2]"));

        // The once-only rule lasts for one frame; after a step the same effect gets a new copy and
        // a second start.
        w.Host.Step();
        Assert.NotSame(first, AudioManager.PlaySE("CANCEL_2", 1));
        Assert.Equal(2, Plays("cancel"));
    }

    [Fact]
    public void Unknown_and_empty_effects_play_nothing()
    {
        Assert.Null(AudioManager.PlaySE("NOPE", 1));
        Assert.Contains("failed: play se NOPE\n", w.Host.LogLines(LogLevel.Error));
        // Clears the error just provoked, so the final check proves that the cases below are
        // silent and not merely without sound.
        w.Host.ClearLog();

        Assert.Null(AudioManager.PlaySE("None", 1));
        Assert.Null(AudioManager.PlaySE("", 1));
        // Set last because it silences every effect. BUTTON_PUSH_1 does exist, so this null comes
        // from the volume alone.
        AudioManager.seVolume = 0;
        Assert.Null(AudioManager.PlaySE("BUTTON_PUSH_1", 1));

        Assert.Empty(device.Calls);
        Assert.Empty(w.Host.LogLines(LogLevel.Error));
    }

    [Fact]
    public void Effect_copies_end_with_their_clip_unless_they_loop()
    {
        var once = AudioManager.PlaySE("BUTTON_PUSH_1", 1)!;
        var hum = AudioManager.PlaySE("HUM_1", 1)!;
        // The 0.1 s clip is over well within 0.25 s and its copy is destroyed; the hum is just as
        // short but loops, so its copy has to live on.
        w.Host.RunFor(0.25);
        Assert.False(EngineObject.IsAlive(once));
        Assert.True(EngineObject.IsAlive(hum));
    }

    [Fact]
    public void Music_of_the_package_plays_once_unless_forced_and_restarts_after_a_stop()
    {
        Assert.True(AudioManager.PlayBGM("BGM0", "102VESSARI_1", true, 1, 0, false));
        // Asking for the track that is already playing still returns true, but the play count
        // stays at 1.
        Assert.True(AudioManager.PlayBGM("BGM0", "102VESSARI_1", true, 1, 0, false));
        Assert.Equal(1, Plays("102VESSARI_1"));
        Assert.True(slot.isPlaying && slot.loop);
        Assert.Contains("play bgm :M_BGM0 :102VESSARI_1", w.Host.LogLines());

        // The last argument forces a restart, taking the count to 2. After the stop below, the
        // same request restarts without force and makes it 3.
        AudioManager.PlayBGM("BGM0", "102VESSARI_1", true, 1, 0, true);
        Assert.Equal(2, Plays("102VESSARI_1"));

        Assert.True(AudioManager.StopBGM("BGM0", 0));
        Assert.False(slot.isPlaying);
        AudioManager.PlayBGM("BGM0", "102VESSARI_1", true, 1, 0, false);
        Assert.Equal(3, Plays("102VESSARI_1"));
        Assert.False(AudioManager.isLoadingBGM);
    }

    [Fact]
    public void Bundled_music_loads_while_the_old_track_plays()
    {
        w.PutPatch(SoundContent.MusicBundlePath("107LOADING"), SoundContent.MusicBundle("107LOADING", Clip("loading", 2f)));
        AudioManager.PlayBGM("BGM0", "101TITLE", true, 1, 0, false);

        // True means the request was accepted, not that the track is playing; the slot keeps its
        // old clip until the bundle has loaded.
        Assert.True(AudioManager.PlayBGM("BGM0", "107LOADING", true, 1, 0, false));
        Assert.True(AudioManager.isLoadingBGM);
        Assert.Equal("101TITLE", slot.clip!.name);
        Assert.True(slot.isPlaying);

        w.Pump(() => !AudioManager.isLoadingBGM);
        Assert.Equal("107LOADING", slot.clip!.name);
        Assert.Equal(1, Plays("107LOADING"));
        // Only the bundled track was fetched; 101TITLE came from the package.
        Assert.Equal(["AssetBundles/Sounds/bgm107loading.abd"], w.Loader.fetches);

        // the same track again is already playing: no load
        AudioManager.PlayBGM("BGM0", "107LOADING", true, 1, 0, false);
        Assert.False(AudioManager.isLoadingBGM);
    }

    [Fact]
    public void A_missing_or_empty_music_template_keeps_the_old_track()
    {
        // A template with the right component but no clips: the bundle and its asset load, and the
        // failure shows only when the clip is taken out.
        var root = new GameObject("BGM108EMPTY");
        root.AddComponent<AudioClipPrefab>();
        w.PutPatch("Sounds/bgm108empty.abd", new BundleWriter().AddTemplate("BGM108EMPTY", root).Build());
        EngineObject.DestroyImmediate(root);
        AudioManager.PlayBGM("BGM0", "101TITLE", true, 1, 0, false);

        // 999NONE has no bundle at all and 108EMPTY has one without a clip. Both must end in the
        // same warning, clear the loading flag and leave 101TITLE playing.
        foreach (var track in new[] { "999NONE", "108EMPTY" })
        {
            AudioManager.PlayBGM("BGM0", track, true, 1, 0, false);
            w.Pump(() => !AudioManager.isLoadingBGM);
            Assert.Contains("Resource Not Found! resourceName:Sounds/BGM" + track, w.Host.LogLines(LogLevel.Warning));
            Assert.Equal("101TITLE", slot.clip!.name);
            Assert.True(slot.isPlaying);
        }
        Assert.Contains(w.Host.LogLines(LogLevel.Error), l => l.StartsWith("AudioClipPrefab.clips[0] is missing", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_slot_fails()
    {
        Assert.False(AudioManager.PlayBGM("BGM9", "101TITLE", true, 1, 0, false));
        Assert.False(AudioManager.StopBGM("BGM9", 0));
        Assert.Contains("failed: play bgm slot:BGM9\n", w.Host.LogLines(LogLevel.Error));
    }

    [Fact]
    public void The_additive_set_comes_from_its_bundle()
    {
        // No effect bundle exists yet, so loading ends with nothing found. The second Initialize
        // must look again once the file is there.
        AudioManager.Initialize();
        w.Pump(() => !AudioManager.isLoading);
        Assert.Contains("Additive SE Nothing!", w.Host.LogLines());

        // CANCEL_2 is packed as well, to clash with the scene's source of that name.
        w.PutPatch(SoundContent.SeBundlePath, SoundContent.SeBundle([("SPELL", Clip("spell")), ("CANCEL_2", Clip("cancel-bundled"))]));
        AudioManager.Initialize();
        Assert.True(AudioManager.isLoading);
        w.Pump(() => !AudioManager.isLoading);
        Assert.Contains("Additive SE Loaded", w.Host.LogLines());

        Assert.NotNull(AudioManager.PlaySE("SPELL", 1));
        Assert.Equal(1, Plays("SPELL"));
        AudioManager.PlaySE("CANCEL_2", 1); // the scene's own source comes first
        Assert.Equal(1, Plays("cancel"));
        Assert.DoesNotContain(device.Calls, c => c.Clip == "CANCEL_2");
    }

    [Fact]
    public void Sound_content_refuses_bad_and_repeated_names()
    {
        // Both are refused while the content is being built: a name used twice, and a name that
        // would lead out of its folder.
        Assert.Throws<ArgumentException>(() => SoundContent.SeBundle([("SPELL", Clip("a")), ("SPELL", Clip("b"))]));
        Assert.Throws<ArgumentException>(() => SoundContent.BgmPackageFiles([("../101TITLE", Clip("a"))]));
    }
}
