using System.Collections;
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.Content.Assets;

/// <summary>
/// Plays sound effects by name and music in named slots. Effect sources are templates placed under the scene
/// object "SE" (plus an additive set from a bundle), music players under "BGM"; a source object's name minus a
/// short prefix is its key ("SE_CANCEL_2" plays as "CANCEL_2", "M_BGM0" is the slot "BGM0").
/// </summary>
public class AudioManager : Singleton<AudioManager>
{
    private const int SePrefixLength = 3;
    private const int BgmPrefixLength = 2;

    public Transform? additiveSeRoot;

    public static float masterVolume = 1f;
    public static float bgmVolume = 1f;
    public static float seVolume = 1f;

    [NonCloned] internal Dictionary<string, AudioSource> seSources = new(StringComparer.Ordinal);
    [NonCloned] internal Dictionary<string, AudioSource> bgmSources = new(StringComparer.Ordinal);

    /// <summary>Parent of every playing effect copy.</summary>
    public static Transform? instance;

    static AudioManager() => GameStatics.ResetOnWorldStart(() =>
    {
        instance = null;
        masterVolume = bgmVolume = seVolume = 1f;
    });

    [NonCloned] internal Dictionary<string, AudioSource> playSeBuffer = new(StringComparer.Ordinal);

    public string resourcePath = "Sounds";

    [NonCloned] private bool isLoadingSe;
    [NonCloned] internal Dictionary<string, AudioSource> additiveSeSources = new(StringComparer.Ordinal);
    [NonCloned] private GameObject? loadedSe;
    [NonCloned] private bool loadingBGM;

    /// <summary>Music built into the application package.</summary>
    public static readonly string[] resourceBgm =
    [
        "101TITLE", "102VESSARI_1", "103SUMMON_1", "104MYROOM_4", "201BATTLE_1",
        "203RESULT", "302EVENT_77", "303EVENT_80", "304EVENT_81", "305EVENT_82",
    ];

    /// <summary>The additive effect set is loading.</summary>
    public static bool isLoading => HasInstance && Instance!.isLoadingSe;

    /// <summary>A music track is loading from a bundle.</summary>
    public static bool isLoadingBGM => HasInstance && Instance!.loadingBGM;

    protected override void Awake()
    {
        if (GameObject.Find("SE") is { } se)
            foreach (var s in se.GetComponentsInChildren<AudioSource>(true)) Register(seSources, s, SePrefixLength, "se");
        if (GameObject.Find("BGM") is { } bgm)
            foreach (var s in bgm.GetComponentsInChildren<AudioSource>(true)) Register(bgmSources, s, BgmPrefixLength, "bgm");

        var child = transform.Find("Instance");
        if (child is null)
        {
            var made = new GameObject("Instance");
            made.transform.SetParent(transform, false);
            child = made.transform;
        }
        instance = child;
        masterVolume = 1f;
        bgmVolume = 1f;
        seVolume = 1f;
        StartTask(ClearBufferAtFrameEnd());
    }

    /// <summary>Keys are unique: a second source under a taken name is left out, so the first keeps playing.</summary>
    private static void Register(Dictionary<string, AudioSource> map, AudioSource source, int prefix, string kind)
    {
        var name = source.gameObject.name;
        if (name.Length <= prefix)
        {
            Debug.LogWarning("audio source name too short for its prefix: " + kind + " [" + name + "]");
            return;
        }
        var key = name[prefix..];
        if (!map.TryAdd(key, source))
            Debug.LogWarning("duplicate " + kind + " source [" + key + "] : keeping the first, " + map[key].gameObject.name);
    }

    private IEnumerator ClearBufferAtFrameEnd()
    {
        while (true)
        {
            yield return new WaitForEndOfFrame();
            playSeBuffer.Clear();
        }
    }

    // ---- effects ----

    public static AudioSource? PlaySE(string? name, float volume) => PlaySE(name, null, volume);

    /// <summary>Plays an effect; the same effect starts at most once per frame (a second call gets the same source).</summary>
    public static AudioSource? PlaySE(string? name, Transform? parent, float volume)
    {
        if (seVolume <= 0f) return null;
        var self = Instance;
        if (self is null) return null;
        var template = self.FindSE(name);
        if (template is null) return null;
        if (self.playSeBuffer.TryGetValue(name!, out var already) && already != null) return already;

        var copy = Instantiate(template.gameObject, instance);
        copy.transform.localPosition = parent != null ? parent.position : Vector3.Zero;
        copy.transform.localRotation = Quaternion.Identity;
        copy.transform.localScale = Vector3.One;
        copy.SetActive(true);
        var source = copy.GetComponent<AudioSource>()!;
        source.volume = seVolume * volume * masterVolume;
        // a source set to play on awake has just started inside the copy; starting it again would be a second sound
        if (!source.isPlaying) source.Play();
        if (!source.loop) Destroy(copy, source.clip?.length ?? 0f);
        self.playSeBuffer[name!] = source;
        return source;
    }

    /// <summary>The effect template of that name; null without a log for no name or "None".</summary>
    public static AudioSource? GetSEAudioSource(string? name) => Instance?.FindSE(name);

    private AudioSource? FindSE(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "None") return null;
        if (seSources.TryGetValue(name, out var s) && s != null) return s;
        if (additiveSeSources.TryGetValue(name, out var a) && a != null) return a;
        Debug.LogError("failed: play se " + name + "\n");
        return null;
    }

    // ---- music ----

    /// <summary>Plays a track in a slot. The fade time is accepted and not used: music starts at once. Unless forced,
    /// asking for the track already in the slot changes nothing.</summary>
    public static bool PlayBGM(string slot, string name, bool loop, float volume, float fadeTime, bool force)
    {
        var self = Instance;
        if (self is null) return false;
        var source = GetBGMAudioSource(slot);
        if (source is null) return false;
        if (!force && source.clip != null && source.clip.name == name) return true;

        source.loop = loop;
        self.loadingBGM = true;
        if (Array.IndexOf(resourceBgm, name) >= 0)
        {
            var path = "Sounds/BGM/" + name;
            var clip = Resources.Load<AudioClip>(path);
            if (clip is null) Debug.LogWarning("Resource Not Found! resourceName:" + path);
            else StartTrack(source, clip, name, volume);
            self.loadingBGM = false;
            return true;
        }

        var templatePath = self.resourcePath + "/BGM" + name;
        AssetLoader.Load(templatePath, loaded =>
        {
            if (self != null) self.loadingBGM = false;
            var clip = loaded is GameObject template ? TakeClip(template) : null;
            if (clip is null || source == null)
            {
                Debug.LogWarning("Resource Not Found! resourceName:" + templatePath);
                return;
            }
            StartTrack(source, clip, name, volume);
        }, typeof(GameObject));
        return true;
    }

    private static AudioClip? TakeClip(GameObject template)
    {
        var copy = Instantiate(template);
        try { return copy.GetComponent<AudioClipPrefab>()?.GetClip(0); }
        finally { DestroyImmediate(copy); }
    }

    private static void StartTrack(AudioSource source, AudioClip clip, string name, float volume)
    {
        source.clip = clip;
        source.volume = volume * bgmVolume * masterVolume;
        source.Play();
        Debug.Log("play bgm :" + source.gameObject.name + " :" + name);
    }

    /// <summary>Stops a slot and empties it, so that the same track starts again on the next request.</summary>
    public static bool StopBGM(string slot, float fadeTime)
    {
        var source = GetBGMAudioSource(slot);
        if (source is null) return false;
        Debug.Log("stop bgm :" + source.gameObject.name + "\n");
        source.Stop();
        source.clip = null;
        return true;
    }

    public static AudioSource? GetBGMAudioSource(string slot)
    {
        var self = Instance;
        if (self is null) return null;
        if (self.bgmSources.TryGetValue(slot, out var s) && s != null) return s;
        Debug.LogError("failed: play bgm slot:" + slot + "\n");
        return null;
    }

    public static void UpdateVolume()
    {
        var self = Instance;
        if (self is null) return;
        foreach (var s in self.bgmSources.Values)
            if (s != null) s.volume = bgmVolume * masterVolume;
    }

    // ---- the additive effect set ----

    /// <summary>(Re)loads the additive effect set from its bundle.</summary>
    public static void Initialize() => Instance?.LoadAdditiveSe();

    private void LoadAdditiveSe()
    {
        isLoadingSe = true;
        if (loadedSe != null) DestroyImmediate(loadedSe);
        loadedSe = null;
        additiveSeSources.Clear();
        AssetLoader.Load(resourcePath + "/SE", loaded =>
        {
            if (this == null) return;
            if (loaded is not GameObject template)
            {
                Debug.Log("Additive SE Nothing!");
                isLoadingSe = false;
                return;
            }
            var copy = Instantiate(template, additiveSeRoot != null ? additiveSeRoot : transform);
            copy.transform.localPosition = Vector3.Zero;
            copy.transform.localScale = Vector3.One;
            copy.name = "SE";
            foreach (var s in copy.GetComponentsInChildren<AudioSource>(true)) Register(additiveSeSources, s, SePrefixLength, "se");
            loadedSe = copy;
            Debug.Log("Additive SE Loaded");
            isLoadingSe = false;
        }, typeof(GameObject));
    }
}
