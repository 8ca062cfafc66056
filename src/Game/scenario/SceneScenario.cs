/*
 * Plays a scripted story from a table of rows. OnInitializeScene reads the rows for the requested
 * mode and starts loading their pictures, and the WaitLoad state holds the scene in its
 * initializing phase until both load counters are down to zero. OnReadyScene then switches to the
 * Talk state, which hands the rows in order to RunCommand and awaits whatever task comes back. The
 * end row chooses the next scene from talkMode. Beside the script, Update sweeps away finished
 * particle effects and steps the render effect, so both go on while a row is waiting.
 */
using System.Collections;
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Core;
using Kelva.Game.UI.Tweens;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenario;

/// <summary>
/// The story scene: preloads every picture its script shows, then runs the rows one after another, waiting only
/// for the commands that take time, and changes to the scene of its mode on the end row.
/// </summary>
public partial class SceneScenario : SceneMain
{
    /// <summary>
    /// The numbers matter: the scene's integer parameter is cast to this type, and the same number
    /// plus one selects the script, so ClearRaidFinal (2) plays talk id 3.
    /// </summary>
    public enum SceneMode { Opening = 0, StartRaidFinal = 1, ClearRaidFinal = 2 }

    /// <summary>
    /// The values are indexes into renderImages, so their order must match the order of that array.
    /// </summary>
    public enum RenderType { Normal = 0, Distortion = 1 }

    public enum Effect { CombineChampion = 0, Chalice = 1, Attack = 2 }

    // scene data
    public GameObject? talk;
    public RectTransform? talkNameFrame;
    public Text? talkName;
    public UIMessageControl? talkMessage;
    public ScenarioSelectControl? talkSelect;
    public GameObject? phaseshift;
    public Transform? instanceEffect;
    public GameObject? bgRoot;
    /// <summary>
    /// Slots may be null; OnInitializeScene skips those and hides the rest.
    /// </summary>
    public Image?[] charas = new Image?[3];
    public TweenPosition? charaRootTween;
    public ScenarioForeground? foreground;
    public Material? distortionMaterial;
    public RawImage?[] renderImages = [];
    public GameObject?[] effects = [];
    public GameObject?[] bgs = [];

    public const string resourcePathBG = "Scenario/BG";
    /// <summary>
    /// D2 pads to at least two digits: id 7 gives BG07, id 123 gives BG123.
    /// </summary>
    public const string filenameBG = "BG{0:D2}";
    public const string resourcePathChara = "Scenario/Chara";
    public const string filenameChara = "Chara{0:D2}";

    private static readonly InstanceSlot<SceneScenario> slot = new();

    /// <summary>The live controller; null once it is destroyed, also when its world ended without the hook.</summary>
    public static SceneScenario? Instance => slot.Value;

    /// <summary>
    /// Holds the name without its "State" prefix. Empty means no state has been entered yet, which
    /// tells ChangeState that there is no task to stop.
    /// </summary>
    public string state { get; private set; } = "";

    public ScenarioDB.Talk[]? talks;
    public List<int> listLoadingBG = new();
    public List<int> listLoadingChara = new();
    /// <summary>
    /// Keyed by background id and filled from two sources, the pre-placed bgs and the loaded
    /// templates. An id whose asset was not found has no entry.
    /// </summary>
    public Dictionary<int, GameObject> dicBGImage = new();
    public Dictionary<int, Sprite> dicCharaImage = new();
    public SceneMode talkMode;
    /// <summary>
    /// A count of loads still open, not a flag: PreLoad raises it for each id and the load's
    /// callback lowers it.
    /// </summary>
    public int isLoadingBG;
    public int isLoadingChampion;
    public AudioSource? playingSE;
    public List<string> listSelectText = new();
    public ScriptActionRenderEffectController? renderEffect;
    /// <summary>
    /// Gates the stepping in Update. While it is false the render effect keeps its progress and
    /// later goes on from there.
    /// </summary>
    public bool isPlayRenderEffect;

    /// <summary>
    /// Filled by CreateEffect and emptied by CheckAliveEffect, which also destroys the objects, so
    /// code holding one of them must expect it to disappear.
    /// </summary>
    private readonly List<GameObject> liveEffects = new();

    public IReadOnlyList<GameObject> aliveEffects => liveEffects;

    private static readonly Color White = new(1, 1, 1, 1);
    private static readonly Color Black = new(0, 0, 0, 1);

    protected override void Awake()
    {
        slot.Claim(this);
        UIMessageControl.isTextSE = false;
    }

    protected override void OnDestroy()
    {
        slot.Release(this);
    }

    /// <summary>
    /// The order counts here: talks must be set before PreLoad scans it, and PreLoad must raise the
    /// load counters before WaitLoad first looks at them, or the wait would end at once.
    /// </summary>
    public override void OnInitializeScene()
    {
        var mode = integer;
        Debug.Log("InitializeScene: Mode[" + ModeName(mode) + "]");
        initializing = true;
        UIForeground.Fadeout(0, Black);
        foreach (var image in charas)
        {
            if (image is null) continue;
            image.color = White;
            image.gameObject.SetActive(false);
        }
        // Talk ids start one above the modes, so Opening (0) reads talk id 1.
        talks = ScenarioDB.GetTalks(mode + 1);
        talkMode = (SceneMode)mode;
        renderEffect = new ScriptActionRenderEffectController(distortionMaterial);
        isPlayRenderEffect = false;
        SetRenderImage((int)RenderType.Normal);
        PreLoad();
        ChangeState("WaitLoad");
        if (talkMode == SceneMode.Opening) MetapsHelper.SendStartGame();
    }

    /// <summary>
    /// Starting the rows here rather than at the end of WaitLoad keeps the script from running
    /// before the scene is reported ready.
    /// </summary>
    public override void OnReadyScene()
    {
        ChangeState("Talk");
        // the rest of the content downloads while the opening plays (when the title armed that download)
        if (talkMode == SceneMode.Opening) Kelva.Game.Scenes.Title.SceneTitle.StartBackDownload();
    }

    /// <summary>
    /// A number outside the enum is shown as plain digits, so mode 7 logs as "7".
    /// </summary>
    private static string ModeName(int mode) =>
        Enum.IsDefined(typeof(SceneMode), mode) ? ((SceneMode)mode).ToString() : mode.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Tasks are found by name, "State" plus the argument, so renaming StateTalk or StateWaitLoad
    /// means changing the strings passed here too. The old task is stopped before the new one
    /// starts, so passing the current name restarts that state.
    /// </summary>
    public void ChangeState(string name)
    {
        if (state.Length > 0) StopTask("State" + state);
        state = name ?? "";
        Debug.Log("change state :" + state);
        StartTask("State" + state);
    }

    /// <summary>
    /// Shows the one image at this index and hides the others; an index outside the array hides
    /// them all.
    /// </summary>
    public void SetRenderImage(int index)
    {
        for (var i = 0; i < renderImages.Length; i++)
            renderImages[i]?.gameObject.SetActive(i == index);
    }

    // ---- preloading ----

    public void PreLoad()
    {
        listLoadingBG = new List<int>();
        listLoadingChara = new List<int>();
        dicBGImage = new Dictionary<int, GameObject>();
        dicCharaImage = new Dictionary<int, Sprite>();
        // Gathers the ids first, so a picture used by many rows is loaded once. With talks null
        // the loop has nothing to do and just the pre-placed backgrounds are registered.
        foreach (var row in talks ?? [])
        {
            switch ((ScenarioDB.TalkCommand)row.command)
            {
                case ScenarioDB.TalkCommand.Background:
                    AddOnce(listLoadingBG, row.param1);
                    break;
                case ScenarioDB.TalkCommand.DispChara:
                case ScenarioDB.TalkCommand.DispCharaBoss:
                    // One row can show two characters; an unused parameter of zero or less is
                    // dropped by AddOnce.
                    AddOnce(listLoadingChara, row.param1);
                    AddOnce(listLoadingChara, row.param2);
                    break;
            }
        }
        // Pre-placed backgrounds are registered before the loads start, so LoadBG finds their ids
        // in the dictionary and loads nothing for them.
        foreach (var bg in bgs)
        {
            if (bg == null) continue;
            // Skips the first two characters and parses the rest as the id: "BG07" gives 7. If two
            // objects give the same id, the later one replaces the earlier.
            if (bg.name.Length > 2 && int.TryParse(bg.name.AsSpan(2), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
                dicBGImage[id] = bg;
            else
                Debug.LogWarning("pre-placed background without an id in its name: " + bg.name);
        }
        foreach (var id in listLoadingBG)
        {
            // Raised before the call because LoadBG calls back at once for a background it already
            // has; this way the count does not dip below zero.
            isLoadingBG++;
            LoadBG(id, () => isLoadingBG--);
        }
        foreach (var id in listLoadingChara)
        {
            isLoadingChampion++;
            LoadChara(id, () => isLoadingChampion--);
        }
    }

    /// <summary>
    /// Keeps first-seen order without repeats or ids below 1: adding 3, 0, 3, 5 leaves 3, 5.
    /// </summary>
    private static void AddOnce(List<int> list, int id)
    {
        if (id > 0 && !list.Contains(id)) list.Add(id);
    }

    /// <summary>
    /// Id 7 gives "Scenario/BG/BG07".
    /// </summary>
    public static string BGKey(int bgId) =>
        resourcePathBG + "/" + string.Format(CultureInfo.InvariantCulture, filenameBG, bgId);

    public static string CharaKey(int charaId) =>
        resourcePathChara + "/" + string.Format(CultureInfo.InvariantCulture, filenameChara, charaId);

    /// <summary>
    /// Calls back on each path, also when the asset is missing, since a load that never reported
    /// would leave isLoadingBG above zero and hold the scene in WaitLoad. The test on this covers a
    /// load that finishes after the scene object is gone.
    /// </summary>
    public void LoadBG(int bgId, Action callback)
    {
        if (dicBGImage.ContainsKey(bgId))
        {
            callback();
            return;
        }
        var key = BGKey(bgId);
        AssetLoader.Load(key, asset =>
        {
            if (asset is not GameObject template)
            {
                Debug.LogWarning("Resource Not Found! resourceName:" + key);
            }
            else if (this != null && bgRoot != null)
            {
                var go = (GameObject)EngineObject.Instantiate(template, bgRoot.transform, false);
                go.transform.localPosition = Vector3.Zero;
                go.transform.localScale = Vector3.One;
                go.name = "BG." + bgId.ToString(CultureInfo.InvariantCulture);
                // Stays hidden after loading, so preloaded backgrounds do not show before
                // something activates them.
                go.SetActive(false);
                dicBGImage[bgId] = FillStoryArea(go);
            }
            callback();
        }, typeof(GameObject));
    }

    /// <summary>A background template holds its picture; drawn here over the whole story area.</summary>
    private static GameObject FillStoryArea(GameObject bg)
    {
        // An object that already has a Graphic draws itself and is left alone; one without a
        // picture to draw is also returned unchanged.
        if (bg.GetComponent<Graphic>() is not null) return bg;
        if (bg.GetComponent<AttachTexture>() is not { texture.Length: > 0 } holder || holder.texture[0] is not { } picture) return bg;
        // Adding a RectTransform replaces the plain transform, so bg.transform is read again
        // afterwards instead of being kept from before.
        if (bg.transform is not RectTransform) bg.AddComponent<RectTransform>();
        var rt = (RectTransform)bg.transform;
        // Anchors from zero to one with no size offset stretch the rect to its parent, whatever
        // size that has.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        var image = bg.AddComponent<RawImage>();
        image.texture = picture;
        // Keeps the full-area picture from catching pointer input.
        image.raycastTarget = false;
        return bg;
    }

    /// <summary>
    /// Makes a short-lived copy of the template to read its texture, keeps a sprite of that texture
    /// and destroys the copy. A template without a texture adds no entry but still calls back, so a
    /// lookup in dicCharaImage must allow for a missing id.
    /// </summary>
    public void LoadChara(int charaId, Action callback)
    {
        if (dicCharaImage.ContainsKey(charaId))
        {
            callback();
            return;
        }
        var key = CharaKey(charaId);
        AssetLoader.Load(key, asset =>
        {
            if (asset is not GameObject template)
            {
                Debug.LogWarning("Resource Not Found! resourceName:" + key);
            }
            else if (this != null)
            {
                var go = (GameObject)EngineObject.Instantiate(template, transform, false);
                go.transform.localPosition = Vector3.Zero;
                go.transform.localScale = Vector3.One;
                var texture = go.GetComponent<AttachTexture>()?.GetTexture(0);
                if (texture is not null)
                    dicCharaImage[charaId] = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), Vector2.Zero);
                EngineObject.Destroy(go);
            }
            callback();
        }, typeof(GameObject));
    }

    // ---- states ----

    private IEnumerator StateWaitLoad()
    {
        // Checks before its first yield, so a script with nothing to load finishes in the first
        // step; otherwise it looks again once per frame.
        while (true)
        {
            if (isLoadingBG <= 0 && isLoadingChampion <= 0)
            {
                initializing = false;
                yield break;
            }
            yield return null;
        }
    }

    private IEnumerator StateTalk()
    {
        // A mode without rows plays nothing and leaves as its end row would.
        if (talks is null)
        {
            Debug.LogError("SceneScenario: no script for Mode[" + ModeName((int)talkMode) + "] talk id[" +
                ((int)talkMode + 1).ToString(CultureInfo.InvariantCulture) + "]; leaving as the end row would");
            CommandEnd();
            yield break;
        }
        foreach (var row in talks)
        {
            var command = (ScenarioDB.TalkCommand)row.command;
            // Numbers the enum does not know are logged as digits; RunCommand then ignores such a
            // row.
            var commandName = Enum.IsDefined(command) ? command.ToString() : row.command.ToString(CultureInfo.InvariantCulture);
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Command[{0}] param1[{1}] param2[{2}] param3[{3}] param4[{4}]",
                commandName, row.param1, row.param2, row.param3, row.param4));
            // A command task that ends in its first step costs no frame, so a fade of no time does not wait.
            var task = RunCommand(row);
            // The first step is taken by hand to see whether the task waits at all. Because that
            // uses up its first yielded value, the value is passed on separately before the rest
            // of the task is awaited; leaving it out would lose the task's first wait.
            if (task is null || !task.MoveNext()) continue;
            yield return task.Current;
            yield return task;
        }
    }

    /// <summary>Runs one row: the commands that take time come back as the task to await, the others as null.</summary>
    internal IEnumerator? RunCommand(ScenarioDB.Talk row)
    {
        switch ((ScenarioDB.TalkCommand)row.command)
        {
            case ScenarioDB.TalkCommand.Background: CommandBackground(row); return null;
            case ScenarioDB.TalkCommand.DispChara: CommandDispChara(row); return null;
            case ScenarioDB.TalkCommand.BlackoutChara: CommandBlackoutChara(row); return null;
            case ScenarioDB.TalkCommand.Talk: return CommandTalk(row);
            case ScenarioDB.TalkCommand.FadeIn: return CommandFadeIn(row);
            case ScenarioDB.TalkCommand.FadeOut: return CommandFadeOut(row);
            case ScenarioDB.TalkCommand.Wait: return CommandWait(row);
            case ScenarioDB.TalkCommand.InSceneFadeOut: return CommandInSceneFadeOut(row);
            case ScenarioDB.TalkCommand.DispCharaBoss: CommandDispCharaBoss(row); return null;
            case ScenarioDB.TalkCommand.StartSelect: CommandStartSelect(row); return null;
            case ScenarioDB.TalkCommand.AddSelect: CommandAddSelect(row); return null;
            case ScenarioDB.TalkCommand.EndSelect: return CommandEndSelect();
            // The sound commands read param3 of the row, not param1.
            case ScenarioDB.TalkCommand.PlayBGM: return CommandPlayBGM(row.param3);
            case ScenarioDB.TalkCommand.StopBGM: CommandStopBGM(); return null;
            case ScenarioDB.TalkCommand.PlaySE: CommandPlaySE(row.param3); return null;
            case ScenarioDB.TalkCommand.PlaySEWaitEnd: return CommandPlaySEWaitEnd();
            case ScenarioDB.TalkCommand.Phaseshift: return CommandPhaseshift();
            case ScenarioDB.TalkCommand.CombineChampion: return CommandCombineChampion();
            case ScenarioDB.TalkCommand.DeadChara: return CommandDeadChara();
            case ScenarioDB.TalkCommand.AppearChalice: return CommandAppearChalice();
            case ScenarioDB.TalkCommand.Distortion: return CommandDistortion();
            case ScenarioDB.TalkCommand.Attack: return CommandAttack();
            // Returning null lets StateTalk move on to the next row, so End belongs last in a
            // script.
            case ScenarioDB.TalkCommand.End: CommandEnd(); return null;
            default: return null;
        }
    }

    public void CommandEnd()
    {
        string? next = talkMode switch
        {
            SceneMode.Opening => "Title",
            SceneMode.StartRaidFinal => "Terminal",
            SceneMode.ClearRaidFinal => "Ending",
            _ => null,
        };
        // A mode outside the enum has no follow-up scene, so the story scene stays where it is.
        if (next is null) return;
        // The scene's own start may still be running (an end in the first half second, or no rows at all); the
        // sequencer would refuse the change and leave the screen black, so the change waits until it is free.
        if (SceneSequence.Instance is { sceneChanging: true }) StartTask(ChangeWhenIdle(next));
        else ChangeTo(next);
    }

    private static void ChangeTo(string next) =>
        SceneSequence.ChangeScene(next, 0, null, loading: true, destroy: true, force: true, fadeout: false);

    /// <summary>
    /// Looks again each frame and also stops waiting when there is no sequencer instance, as the
    /// pattern does not match null.
    /// </summary>
    private static IEnumerator ChangeWhenIdle(string next)
    {
        while (SceneSequence.Instance is { sceneChanging: true }) yield return null;
        ChangeTo(next);
    }

    // ---- effects ----

    protected override void Update()
    {
        // Runs whether or not a render effect is playing.
        CheckAliveEffect();
        if (isPlayRenderEffect) renderEffect?.Step(Time.deltaTime);
    }

    /// <summary>
    /// The type is an index into effects, and the position is local to instanceEffect. Returns null
    /// with a warning for a number outside the array or an empty slot, so callers must check the
    /// result.
    /// </summary>
    public GameObject? CreateEffect(int type, Vector3 position)
    {
        // Two tests on the template: the pattern rejects an empty slot, and the == comparison
        // rejects an object the engine has already destroyed.
        if (type < 0 || type >= effects.Length || effects[type] is not { } template || template == null)
        {
            Debug.LogWarning("no effect template " + type.ToString(CultureInfo.InvariantCulture));
            return null;
        }
        var go = (GameObject)EngineObject.Instantiate(template, instanceEffect, false);
        go.transform.localPosition = position;
        go.SetActive(true);
        liveEffects.Add(go);
        return go;
    }

    public void CheckAliveEffect()
    {
        if (liveEffects.Count == 0) return;
        // Ended effects are collected first, because removing from liveEffects inside its own
        // foreach would throw.
        var ended = new List<GameObject>();
        foreach (var go in liveEffects)
        {
            // Destroyed elsewhere, for instance along with its parent: the entry is dropped and
            // there is nothing left to destroy.
            if (go == null) { ended.Add(go!); continue; }
            // Inactive children are searched too. An effect without any particle system counts as
            // ended, so it goes at the next check.
            var alive = go.GetComponentsInChildren<ParticleSystem>(true).Any(p => p.IsAlive(true));
            if (alive) continue;
            go.SetActive(false);
            ended.Add(go);
        }
        foreach (var go in ended)
        {
            liveEffects.Remove(go);
            if (go != null) EngineObject.Destroy(go);
        }
    }
}
