/*
 * Runs the home menu as a chain of slides with one pending callback, callbackTween. Initialize
 * loads the banner, builds both stage lists from PlayerData.stage and plays Init. A mode change
 * raises the blocker and plays Out; its callback sets the static mode and calls Refresh, which
 * shows the matching page and plays In, and the end of In lifts the blocker. TweenMenu starts a
 * slide and OnFinishedTween receives its end, so starting a second slide before the first has
 * ended replaces the first one's callback.
 */
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.Scenes.Terminal;

/// <summary>
/// The home menu: the top page with the banner and the two list buttons, the story-stage list and the free-stage
/// list. Every mode change slides the menu out, switches, and slides it back in behind the scene's blocker.
/// </summary>
public class TerminalMenu : Behaviour
{
    public enum Mode { Top = 0, Scenario = 1, Random = 2 }

    public const int RankingMax = 6;
    public const string BannerPath = "Terminal/Banner{0}";

    /// <summary>Kept across entries so the player comes back to the list they left.</summary>
    public static Mode mode;

    static TerminalMenu()
    {
        // The static mode outlives the menu object, so a world start has to put it back to Top;
        // otherwise a new session would open on the last list.
        GameStatics.ResetOnWorldStart(() => mode = Mode.Top);
        TerminalBanner.RegisterTemplateComponents();
    }

    public GameObject? objectTop;
    public GameObject? parentBanner;
    public ScrollRect? scrollRectScenario;
    public ScrollRect? scrollRectRandom;
    public TweenPosition? tweenMenu;
    public GameObject? stageTemplate;
    public bool initializing;
    public List<GameObject> listScenario = new();
    public List<GameObject> listRandom = new();
    public Action? callbackTween;
    public bool isBossBanner;

    private static TerminalHeader? header => SceneTerminal.Instance?.header;
    private static TerminalRefreshRandom? refreshButton => SceneTerminal.Instance?.refresh;

    public void Initialize(bool isBackTitle)
    {
        initializing = true;
        LoadBanner(isBackTitle);
        CreateStages();
        // Refresh stores a callback for its own In slide. When that slide is playing, the lines
        // after it start In again and clear the callback, so this first entrance ends without
        // touching enableBlock.
        TweenMenu("Init", () =>
        {
            Refresh();
            initializing = false;
            tweenMenu?.Play("In");
            callbackTween = null;
        });
    }

    /// <summary>
    /// True only in the SERVICE2 state while no stage info marks the boss stage as cleared. Missing
    /// stage data counts as not cleared, because Any on an empty list is false.
    /// </summary>
    public static bool WantsBossBanner()
    {
        if (KelvaTimer.NowStatus() != KelvaTimer.State.SERVICE2) return false;
        var stages = PlayerData.stage?.stageInfos ?? [];
        return !stages.Any(s => s.stageId == StageDB.BossStageId && s.isCleared);
    }

    private void LoadBanner(bool isBackTitle)
    {
        var boss = WantsBossBanner();
        if (parentBanner is not null && parentBanner.transform.childCount > 0)
        {
            // A banner already in place is kept when isBackTitle is set, whichever kind is wanted
            // now. Otherwise it is replaced only if the wanted kind has changed.
            if (isBackTitle) return;
            if (isBossBanner == boss)
            {
                Debug.LogWarning("already exist banner.");
                return;
            }
            for (var i = parentBanner.transform.childCount - 1; i >= 0; i--) Destroy(parentBanner.transform.GetChild(i).gameObject);
        }
        // Set before the load ends, since OnClickBanner decides by this flag and not by the
        // picture on show.
        isBossBanner = boss;
        var kind = boss ? "Boss" : "Summon";
        AssetLoader.Load(string.Format(CultureInfo.InvariantCulture, BannerPath, kind), o =>
        {
            // The load answers through a callback, by which time this menu may have been
            // destroyed.
            if (IsDestroyed) return;
            if (o is not GameObject template || parentBanner is null)
            {
                Debug.LogError("LoadBanner (" + kind + ") : not found");
                return;
            }
            var banner = Instantiate(template);
            banner.name = "Banner." + kind;
            banner.transform.SetParent(parentBanner.transform, false);
            banner.transform.localScale = Vector3.One;
            banner.SetActive(true);
        }, typeof(GameObject));
    }

    public void CreateStages()
    {
        CreateScenario();
        CreateRandom();
    }

    public void CreateScenario()
    {
        // Highest id first, so playable stages 1, 2 and 3 are listed 3, 2, 1; the free list runs
        // the other way, lowest first.
        var ids = (PlayerData.stage?.stageInfos ?? []).Where(s => s.isScenario && s.isPlayable)
            .Select(s => s.stageId).OrderByDescending(id => id);
        Build(listScenario, scrollRectScenario, ids);
    }

    public void CreateRandom()
    {
        var ids = (PlayerData.stage?.stageInfos ?? []).Where(s => s.isFree && s.isPlayable)
            .Select(s => s.stageId).OrderBy(id => id);
        Build(listRandom, scrollRectRandom, ids);
    }

    private void Build(List<GameObject> list, ScrollRect? scroll, IEnumerable<int> ids)
    {
        // Old buttons go before the template check, so a missing template or scroll content leaves
        // an empty list and not stale entries.
        foreach (var old in list) if (old is not null) DestroyImmediate(old);
        list.Clear();
        if (stageTemplate is null || scroll?.content is not { } content) return;
        foreach (var id in ids)
        {
            var go = Instantiate(stageTemplate);
            go.name = "Stage." + id.ToString(CultureInfo.InvariantCulture);
            go.transform.SetParent(content, false);
            go.transform.localScale = Vector3.One;
            go.SetActive(true);
            go.GetComponent<TerminalStageButton>()?.Initialize(id);
            list.Add(go);
        }
    }

    /// <summary>Fills the stage buttons in the lists again once the figure pictures have come.</summary>
    public void RefreshStageArt()
    {
        // Runs Initialize again on the existing buttons with their own ids, so the lists keep
        // their objects and order. Buttons with a negative stageId are passed over.
        foreach (var go in listScenario.Concat(listRandom))
            if (go != null && go.GetComponent<TerminalStageButton>() is { stageId: >= 0 } button) button.Initialize(button.stageId);
    }

    public void OnClickScenario() => ChangeMode(Mode.Scenario);

    public void OnClickRandom() => ChangeMode(Mode.Random);

    public void OnClickBack() => ChangeMode(Mode.Top);

    private void ChangeMode(Mode next)
    {
        SceneTerminal.enableBlock = true;
        TweenMenu("Out", () =>
        {
            mode = next;
            Refresh();
        });
    }

    public void OnClickBanner()
    {
        SceneTerminal.enableBlock = true;
        if (isBossBanner)
        {
            // The boss banner is a shortcut to the story list, and the blocker is lifted by that
            // mode change's In slide.
            OnClickScenario();
            return;
        }
        KelvaTimer.CheckBackTitleOpenDialog(back =>
        {
            // When back is true the blocker stays up and no scene change is started from here.
            if (back) return;
            SceneTerminal.enableBlock = false;
            SceneSequence.ChangeScene("Summon", 0, null, loading: true, destroy: false, force: false, fadeout: true);
        });
    }

    public void RefreshRandomQuest()
    {
        if (mode != Mode.Random) return;
        refreshButton?.SetActive(false);
        TweenMenu("Out", () =>
        {
            // The free stages must be redrawn before CreateRandom reads them. Both happen at the
            // end of Out, so the list changes while the menu is off screen.
            PlayerData.stage?.RefreshFreeStages();
            CreateRandom();
            Refresh();
        });
    }

    public void Refresh()
    {
        header?.SetMode((TerminalHeader.Mode)(int)mode);
        // Hidden for the whole slide; OnFinishedTween shows it again after In, and only in Random
        // mode.
        refreshButton?.SetActive(false);
        objectTop?.SetActive(mode == Mode.Top);
        scrollRectScenario?.gameObject.SetActive(mode == Mode.Scenario);
        scrollRectRandom?.gameObject.SetActive(mode == Mode.Random);
        TweenMenu("In", () => SceneTerminal.enableBlock = false);
    }

    /// <summary>Plays a slide and keeps its callback for the slide's end. Without the tween or the key the callback
    /// runs at once, so a scene without slides still builds and leaves its blocker.</summary>
    public void TweenMenu(string key, Action? callback)
    {
        callbackTween = callback;
        if (tweenMenu is null || !tweenMenu.ContainsKey(key) || !tweenMenu.isActiveAndEnabled)
        {
            callbackTween = null;
            callback?.Invoke();
            return;
        }
        tweenMenu.Play(key);
    }

    public void OnFinishedTween()
    {
        // Read before the callback runs, because the callback may start another slide and change
        // currentKey. At the end of Out, Refresh starts In, yet key still says Out, so the refresh
        // button waits for the real end of In.
        var key = tweenMenu?.currentKey;
        var callback = callbackTween;
        // Cleared before the call, since the callback may store the next one through TweenMenu;
        // clearing afterwards would lose it and leave the blocker up.
        callbackTween = null;
        callback?.Invoke();
        if (key == "In") refreshButton?.SetActive(mode == Mode.Random);
    }
}
