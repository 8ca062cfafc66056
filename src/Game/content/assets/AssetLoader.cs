using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Kelva.Engine;
using Kelva.Game.Content.Network;
using Kelva.Game.Content.Patch;
using Kelva.Game.Core;

namespace Kelva.Game.Content.Assets;

/// <summary>
/// The one component through which content is obtained: object templates, textures, sounds and videos from asset
/// bundles, and the master-data sheets, which travel inside a bundle enciphered and compressed. Requests are
/// queued and worked through one at a time; loaded bundles are cached and unloaded after three idle minutes.
/// </summary>
/// <remarks>
/// Answers never come from inside <see cref="Load"/> or <see cref="LoadMetaData"/>, not even for a bundle that is
/// already cached: every queued job is answered from the loader's own per-frame work, on this frame or a later one,
/// so a caller may finish setting itself up after the call before its receiver runs. The only answers given inside
/// the call are the refusals that queue nothing: an empty path, and a scene without a loader.
/// </remarks>
public class AssetLoader : Singleton<AssetLoader>
{
    public enum Target { Auto = -1, Patch = 1, EditorFolder = 2, Streaming = 3 }

    public enum MetaTarget { Auto = -1, Patch = 1, EditorFolder = 2, Streaming = 3, DebugWeb = 4, DebugGoogleSpread = 5, DebugGoogleCsv = 6 }

    /// <summary>A queued request.</summary>
    public class LoadInfo
    {
        public string path = "";
    }

    /// <summary>A request for one asset of a bundle.</summary>
    public class LoadAsset : LoadInfo
    {
        public Action<EngineObject?>? callback;
        public Type type = typeof(EngineObject);
        public Target target;
    }

    /// <summary>A request for the decoded bytes of a master-data sheet.</summary>
    public class LoadMeta : LoadInfo
    {
        public Action<byte[]?>? metaCallback;
        public MetaTarget metaTarget;
    }

    /// <summary>Where one asset lives: its bundle, its name inside it and the bundle's name in the patch list.</summary>
    public class AssetSetting
    {
        public string fileName = "";
        public string assetName = "";
        public string patchName = "";
        public bool androidStreaming;
        public bool loadFromFile;

        public string fileURL => androidStreaming ? fileName : UriEscape.Escape(fileName);

        public string filePath => androidStreaming ? fileURL : fileName.Replace("file://", "", StringComparison.Ordinal);
    }

    /// <summary>One cached bundle.</summary>
    public class AssetCache
    {
        public int useCount;
        public float lastAccess;
        public AssetBundle assetBundle = null!;
    }

    public const string EditorMetaFolder = "AssetBundles/_Meta/";

    /// <summary>Directories whose assets each have a bundle of their own.</summary>
    public static readonly string[] IndividualDir =
    [
        "Prefabs/Figure", "Prefabs/FigureCard", "Prefabs/ChampionCard", "Prefabs/Scenario/BG", "Prefabs/Scenario/Chara",
        "Prefabs/Atlas", "Prefabs/Sounds", "Prefabs/Stage", "Prefabs/Help", "Prefabs/Raid", "Prefabs/Ending",
        "Prefabs/Reward", "Prefabs/Kelva/Body", "Prefabs/Kelva/Head", "Prefabs/Kelva/Land", "Prefabs/Terminal",
        "Prefabs/Formation", "Prefabs/Summon",
    ];

    /// <summary>Directories of video bundles, which a phone opens straight from their file.</summary>
    public static readonly string[] VideoClipDir = ["Prefabs/Ending"];

    public const float cacheCheckSpan = 30.0f;
    public const float cacheClearTime = 180.0f;
    public const string AssetBundleExt = "abd";

    public bool dataCompressEncrypt = true;
    public Target editorLoadTarget = Target.Auto;
    public Target phoneLoadTarget = Target.Auto;
    public MetaTarget metaEditorLoadTarget = MetaTarget.Auto;
    public MetaTarget metaPhoneLoadTarget = MetaTarget.Auto;
    [NonCloned] public Target loadTarget = Target.Auto;
    [NonCloned] public MetaTarget metaLoadTarget = MetaTarget.Auto;

    [NonCloned] internal Queue<LoadInfo> queueLoad = new();
    [NonCloned] internal LoadInfo? nowLoading;
    [NonCloned] internal Dictionary<string, AssetCache> dicAssetCache = new(StringComparer.Ordinal);
    [NonCloned] internal float checkCacheTime = -1f;

    static AssetLoader() => RegisterTemplateComponents();

    /// <summary>Lets bundle templates carry the holder components and sound sources.</summary>
    public static void RegisterTemplateComponents()
    {
        ComponentRegistry.Register<AttachTexture>();
        ComponentRegistry.Register<AttachVideoClip>();
        ComponentRegistry.Register<AudioClipPrefab>();
        ComponentRegistry.Register<AudioSource>();
    }

    public static string PlatformFolder => Application.platform switch
    {
        RuntimePlatform.Android => "Android",
        _ => "",
    };

    /// <summary>The sheet key shared with the content build. Never log it.</summary>
    public static string MetaAesPassword => ContentBuildSettings.MetaAesPassword;

    /// <summary>The variant filter handed to the sheet reader; the game reads every row.</summary>
    public static string MasterDBFilter => "";

    /// <summary>The application's own data folder, below which the editor sheet folder lies.</summary>
    public static string ApplicationDataFolder => AppContext.BaseDirectory.TrimEnd('/', '\\');

    protected override void Awake()
    {
        if (Application.isEditor)
        {
            loadTarget = editorLoadTarget == Target.Auto ? Target.EditorFolder : editorLoadTarget;
            metaLoadTarget = metaEditorLoadTarget == MetaTarget.Auto ? MetaTarget.EditorFolder : metaEditorLoadTarget;
        }
        else
        {
            loadTarget = phoneLoadTarget == Target.Auto ? Target.Patch : phoneLoadTarget;
            metaLoadTarget = metaPhoneLoadTarget == MetaTarget.Auto ? MetaTarget.Patch : metaPhoneLoadTarget;
        }
    }

    // ---- entry points ----

    /// <summary>Queues an asset job. <paramref name="path"/> is a directory, "/" and the asset's name (an extension is
    /// ignored); <paramref name="callback"/> receives the asset, or null on any failure.</summary>
    public static void Load(string? path, Action<EngineObject?>? callback, Type? type = null, Target target = Target.Auto)
    {
        if (string.IsNullOrEmpty(path))
        {
            Debug.LogWarning("asset load path empty.");
            Answer(callback, null, "");
            return;
        }
        var loader = Instance;
        if (loader is null)
        {
            Answer(callback, null, path);
            return;
        }
        loader.queueLoad.Enqueue(new LoadAsset
        {
            path = path,
            callback = callback,
            type = type ?? typeof(EngineObject),
            target = target == Target.Auto ? loader.loadTarget : target,
        });
    }

    /// <summary>Queues a sheet job; <paramref name="callback"/> receives the decoded bytes of the sheet or null.</summary>
    public static void LoadMetaData(string path, Action<byte[]?>? callback, MetaTarget target = MetaTarget.Auto)
    {
        var loader = Instance;
        if (loader is null)
        {
            AnswerMeta(callback, null, path);
            return;
        }
        loader.queueLoad.Enqueue(new LoadMeta
        {
            path = path ?? "",
            metaCallback = callback,
            metaTarget = target == MetaTarget.Auto ? loader.metaLoadTarget : target,
        });
    }

    /// <summary>Unloads every cached bundle now; the next idle pass comes a full span later.</summary>
    public static void ClearCache()
    {
        var loader = Instance;
        if (loader is null) return;
        loader.checkCacheTime = -1f;
        loader.ClearAssetCache(true);
    }

    public static bool IsIndividualDir(string? text) => text is not null && Array.IndexOf(IndividualDir, text) >= 0;

    public static bool IsVideoClipDir(string? text) => text is not null && Array.IndexOf(VideoClipDir, text) >= 0;

    /// <summary>The location of <paramref name="path"/> for <see cref="Target.Patch"/> or <see cref="Target.Streaming"/>;
    /// null for any other target and for a path without a directory.</summary>
    public static AssetSetting? GetAssetSetting(Target target, string path) => Instance?.MakeAssetSetting(target, path);

    // ---- seams to the content patcher ----

    /// <summary>The patch folder, ending with "/".</summary>
    protected virtual string PatchFolder => PatchManager.PatchFolder;

    /// <summary>Asks the patcher to fetch a bundle that is still due on demand; <paramref name="done"/> is called once.</summary>
    protected virtual void FetchOnDemand(string patchName, Action<bool> done) => PatchManager.StartPatchFile([patchName], done);

    /// <summary>Tells the patcher that a bundle it stored no longer opens, so that it is fetched again.</summary>
    protected virtual void ReportDamaged(string patchName) => PatchManager.MarkForRefetch(patchName);

    // ---- per-frame work ----

    protected override void Update()
    {
        if (nowLoading is not null) return;
        if (queueLoad.Count > 0)
        {
            var job = queueLoad.Dequeue();
            nowLoading = job;
            var task = job is LoadMeta meta ? MetaJob(meta) : AssetJob((LoadAsset)job);
            if (StartTask(task) is null) nowLoading = null;
            return;
        }
        ClearAssetCache(false);
    }

    /// <summary>The idle unload pass: bundles unused for more than <see cref="cacheClearTime"/> seconds go.</summary>
    public void ClearAssetCache(bool force)
    {
        var now = Time.time;
        if (!force && checkCacheTime > now) return;
        foreach (var key in dicAssetCache.Keys.ToArray())
        {
            var entry = dicAssetCache[key];
            if (!force && !(entry.lastAccess < now - cacheClearTime)) continue;
            Debug.Log("Remove Cache[" + key + "]");
            entry.assetBundle.Unload(false);
            dicAssetCache.Remove(key);
        }
        checkCacheTime = now + cacheCheckSpan;
    }

    private IEnumerator AssetJob(LoadAsset job)
    {
        try
        {
            if (job.target is not (Target.Patch or Target.Streaming))
            {
                Answer(job.callback, null, job.path);
                yield break;
            }
            var setting = MakeAssetSetting(job.target, job.path);
            if (setting is null)
            {
                Answer(job.callback, null, job.path);
                yield break;
            }
            if (job.target == Target.Patch)
            {
                var fetched = false;
                FetchOnDemand(setting.patchName, _ => fetched = true);
                while (!fetched) yield return new WaitForEndOfFrame();
            }
            yield return GetAsset_AssetBundles(job, setting);
        }
        finally
        {
            nowLoading = null;
        }
    }

    private IEnumerator MetaJob(LoadMeta job)
    {
        try
        {
            yield return null;
            switch (job.metaTarget)
            {
                case MetaTarget.Patch:
                case MetaTarget.Streaming:
                {
                    var asset = new LoadAsset
                    {
                        path = job.path,
                        type = typeof(TextAsset),
                        target = job.metaTarget == MetaTarget.Patch ? Target.Patch : Target.Streaming,
                        callback = o => AnswerMeta(job.metaCallback, DecodeSheet(o, job.path), job.path),
                    };
                    var setting = MakeAssetSetting(asset.target, asset.path);
                    if (setting is null) AnswerMeta(job.metaCallback, null, job.path);
                    else yield return GetAsset_AssetBundles(asset, setting);
                    break;
                }
                case MetaTarget.EditorFolder:
                    yield return GetMetaData(job, "file://" + ApplicationDataFolder + "/" + EditorMetaFolder + job.path);
                    break;
                case MetaTarget.DebugWeb:
                    yield return GetMetaData(job, UriEscape.Escape(NetworkManager.metaConnectURL + Path.GetFileName(job.path)));
                    break;
                default:
                    AnswerMeta(job.metaCallback, null, job.path);
                    break;
            }
        }
        finally
        {
            nowLoading = null;
        }
    }

    internal AssetSetting? MakeAssetSetting(Target target, string path)
    {
        string root;
        if (target == Target.Streaming)
        {
            root = string.Format(CultureInfo.InvariantCulture, "{0}/{1}{2}/", Application.streamingAssetsPath, ContentBuildSettings.BundleRoot, PlatformFolder);
            if (Application.platform != RuntimePlatform.Android) root = "file://" + root;
        }
        else if (target == Target.Patch)
        {
            root = "file://" + PatchFolder + ContentBuildSettings.BundleRoot;
        }
        else
        {
            return null;
        }

        var slash = path.LastIndexOf('/');
        if (slash <= 0)
        {
            Debug.LogWarning("asset path has no directory[" + path + "]");
            return null;
        }
        var dir = path[..slash];
        var asset = Path.GetFileNameWithoutExtension(path[(slash + 1)..]);

        string bundleDir, bundleName;
        if (IsIndividualDir("Prefabs/" + dir))
        {
            bundleDir = dir;
            bundleName = asset;
        }
        else
        {
            var up = dir.LastIndexOf('/');
            bundleDir = up < 0 ? "" : dir[..up];
            bundleName = up < 0 ? dir : dir[(up + 1)..];
        }
        // A bundle right below the root has no directory; writing "AssetBundles//name" would miss its patch-list key.
        var relative = (bundleDir.Length == 0 ? "" : bundleDir + "/") + bundleName.ToLowerInvariant() + "." + AssetBundleExt;
        var setting = new AssetSetting
        {
            fileName = root + relative,
            assetName = asset,
            patchName = ContentBuildSettings.BundleRoot + relative,
            loadFromFile = Application.platform == RuntimePlatform.Android && IsVideoClipDir("Prefabs/" + dir),
            androidStreaming = target == Target.Streaming && Application.platform == RuntimePlatform.Android,
        };
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Target[{0}] Path[{1}] Settig[{2}] [{3}][{4}]",
            target, path, setting.fileName, setting.assetName, setting.patchName));
        return setting;
    }

    private IEnumerator GetAsset_AssetBundles(LoadAsset job, AssetSetting setting)
    {
        if (dicAssetCache.TryGetValue(setting.fileName, out var cached))
        {
            cached.useCount++;
            cached.lastAccess = Time.time;
            yield return TakeAsset(job, setting, cached.assetBundle);
            yield break;
        }

        Debug.Log("load asset[" + setting.fileName + "]");
        AssetBundle? bundle;
        if (setting.loadFromFile)
        {
            bundle = AssetBundle.LoadFromFile(setting.filePath);
        }
        else
        {
            using var request = WebRequest.Get(setting.fileURL).SendWebRequest();
            while (!request.isDone) yield return new WaitForEndOfFrame();
            if (request.result != WebRequestResult.Success)
            {
                Debug.LogError("GetAsset_AssetBundles error\n" + request.error);
                if (job.target == Target.Patch) ReportDamaged(setting.patchName);
                Answer(job.callback, null, job.path);
                yield break;
            }
            // a bundle is checked entry by entry as it opens: a large one on the thread pool, not in the frame
            var data = request.data;
            if (data.Length < OffFrameOpenBytes) bundle = AssetBundle.LoadFromMemory(data, setting.fileName);
            else
            {
                var opening = Task.Run(() => AssetBundle.LoadFromMemory(data, setting.fileName));
                while (!opening.IsCompleted) yield return null;
                bundle = opening.Result;
            }
        }
        if (bundle is null)
        {
            Debug.LogWarning("asset bundle unreadable[" + setting.fileName + "]");
            // a stored bundle that does not open would stay "present" for good: the patcher fetches it again
            if (job.target == Target.Patch) ReportDamaged(setting.patchName);
            Answer(job.callback, null, job.path);
            yield break;
        }
        dicAssetCache[setting.fileName] = new AssetCache { useCount = 1, lastAccess = Time.time, assetBundle = bundle };
        yield return TakeAsset(job, setting, bundle);
    }

    /// <summary>Bundles of at least this many bytes are opened off the frame.</summary>
    private const int OffFrameOpenBytes = 1024 * 1024;

    /// <summary>Takes the asset out of its bundle, its large pictures decoded off the frame first.</summary>
    private static IEnumerator TakeAsset(LoadAsset job, AssetSetting setting, AssetBundle bundle)
    {
        var request = bundle.LoadAssetAsync(setting.assetName, job.type);
        if (!request.isDone) yield return request;
        var asset = request.asset;
        if (asset is null)
            Debug.LogWarning("asset not found[" + setting.assetName + "] type[" + job.type.Name + "] in [" + setting.fileName + "]");
        Answer(job.callback, asset, job.path);
    }

    /// <summary>The plain bytes of a sheet asset: deciphered first, then unwrapped; null when it is not a sheet.</summary>
    private byte[]? DecodeSheet(EngineObject? loaded, string path)
    {
        if (loaded is not TextAsset text) return null;
        var bytes = text.bytes;
        if (bytes.Length == 0 || !dataCompressEncrypt) return bytes;
        return Decode(bytes, path);
    }

    private static byte[]? Decode(byte[] bytes, string path)
    {
        try
        {
            return DataConverter.DecompressLz4FromMemoryUnwrap(DataConverter.DecodeAesFromMemory(bytes, MetaAesPassword, null));
        }
        catch (Exception e) when (e is CryptographicException or InvalidDataException or ArgumentException)
        {
            // the message names the failing step only; the key stays out of the log
            Debug.LogWarning("sheet decode failed[" + path + "] " + e.GetType().Name + ": " + e.Message);
            return null;
        }
    }

    private IEnumerator GetMetaData(LoadMeta job, string url)
    {
        var watch = Stopwatch.StartNew();
        Debug.Log("Load Meta[" + url + "]");
        using var request = WebRequest.Get(url).SendWebRequest();
        while (!request.isDone) yield return new WaitForEndOfFrame();
        if (request.result != WebRequestResult.Success)
        {
            Debug.LogError("GetMetaData error\n" + request.error);
            AnswerMeta(job.metaCallback, null, job.path);
            yield break;
        }
        byte[]? bytes = request.data;
        if (dataCompressEncrypt && job.metaTarget is MetaTarget.Patch or MetaTarget.Streaming)
        {
            if (bytes.Length > 0) bytes = Decode(bytes, job.path);
        }
        else
        {
            Debug.Log(request.text);
        }
        AnswerMeta(job.metaCallback, bytes, job.path);
        Debug.Log("End Load Meta time(" + watch.Elapsed.TotalSeconds.ToString(CultureInfo.InvariantCulture) + ")");
    }

    /// <summary>A receiver that throws must not stop the queue.</summary>
    private static void Answer(Action<EngineObject?>? callback, EngineObject? value, string path)
    {
        if (callback is null) return;
        try { callback(value); }
        catch (Exception e) { Debug.LogError("asset load callback failed[" + path + "] " + e); }
    }

    private static void AnswerMeta(Action<byte[]?>? callback, byte[]? value, string path)
    {
        if (callback is null) return;
        try { callback(value); }
        catch (Exception e) { Debug.LogError("sheet load callback failed[" + path + "] " + e); }
    }
}
