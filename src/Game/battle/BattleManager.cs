using System.Collections;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Battle;

/// <summary>
/// The battle's turn machine. It loads the two sides, waits for the scene to place the field, then plays the turns
/// by itself: both figures deal a card, the match decides who strikes, and the strike plays out on a timed list of
/// actions that runs at the battle speed. After a knock-out or the fifteenth turn it shows the result, has the
/// battle context record it and asks the scene to leave. It also gates the menu and the command sigils, holds the
/// battle speed and sets up the orbit camera whenever the HUD comes back.
/// </summary>
public class BattleManager : Singleton<BattleManager>
{
    public const string InitializeState = "Initialize";
    public const string StartState = "Start";
    public const string IdleState = "Idle";
    public const string CardDrawState = "CardDraw";
    public const string AttackState = "Attack";
    public const string AttackWaitState = "AttackWait";
    public const string TurnEndState = "TurnEnd";
    public const string MenuState = "Menu";
    public const string SigilState = "Sigil";
    public const string ResultState = "Result";
    public const string RecordState = "Record";
    public const string WaitState = "Wait";

    public const int EventBossBody = 408;
    public const float ARFieldOfViewMin = 20f;
    public const float ARFieldOfViewMax = 80f;
    public const string BgmSlot = "BGM0";
    public const string BattleMusic = "201BATTLE_1";
    public const string ResultMusic = "203RESULT";
    public const int BattleHelp = 111;
    public const int ResultHelp = 112;

    /// <summary>The three gaps of a strike's timeline, in battle seconds: the cards turn over, the strike begins, the turn ends.</summary>
    public const float CardTurnGap = 0.2f;
    public const float StrikeGap = 0.2f;
    public const float TurnEndGap = 1.6f;

    // game-time waits of the states; the battle speed does not shorten them
    private const float StartPause = 0.2f;
    private const float EntryPause = 1.5f;
    private const float SigilPause = 3f;
    private const float ResultPause = 0.2f;

    // the timeline adds up single-precision frame times; a gap counts as reached within this much, so that a gap
    // of whole frames never slips to the frame after it by rounding
    private const float TimelineTolerance = 1e-4f;

    /// <summary>The speeds the battle runs at; anything else stored reads as the first.</summary>
    public static readonly IReadOnlyList<float> Speeds = [1f, 2f, 4f];

    /// <summary>The turn counter and the two sides.</summary>
    public class Turn
    {
        public int count;
        public BattleUser? player;
        public BattleUser? enemy;

        public void Initialize(BattleUser? player, BattleUser? enemy)
        {
            this.player = player;
            this.enemy = enemy;
            count = 1;
        }

        public void Next() => count++;

        private static int Life(BattleUser? side) => side is { kelva: [{ } k, ..] } && k ? k.life : 0;

        public bool IsEnd() => BattleRules.IsEnd(count, Life(player), Life(enemy));

        public bool IsLimitTurn() => BattleRules.IsLimitTurn(count, Life(player), Life(enemy));

        public int Judgement() => BattleRules.Judgement(Life(player), Life(enemy));

        public int Stars() => BattleRules.Stars(count, Life(player), Life(enemy));
    }

    /// <summary>One timed entry of a strike: <see cref="time"/> battle seconds after the entry before it ran.</summary>
    public class Sequence
    {
        public float time;
        public Action? action;
    }

    /// <summary>The outcome the result and record screens show.</summary>
    public class Result
    {
        public int resultType;
        public int turn;
        public int minTurn;
        public int star;
        public bool isFirst;
        public bool isRankUpdate;
        public BattleUser? player;
        public BattleUser? enemy;
    }

    [NonSerialized] public string? state;
    /// <summary>A maker's switch of the scene: every hit deals 0.</summary>
    public bool debugIgnoreDamage;
    /// <summary>The world scale kept for the whole run: the first battle takes the AR manager's, later ones give it back.</summary>
    public static float worldScale;
    [NonSerialized] public Turn turn = new();
    /// <summary>The battle is suspended (the field is being placed again).</summary>
    [NonSerialized] public bool isSuspend;
    [NonSerialized] public bool isEvent;
    [NonSerialized] public float speed = 1f;
    [NonSerialized] public List<Sequence> sequence = new();
    [NonSerialized] public int sequenceIndex;
    [NonSerialized] public float sequenceTime;
    [NonSerialized] public PlayerData.StageInfo? stageInfo;
    [NonSerialized] public BattleUI? ui;
    [NonSerialized] public BattleWorld? world;
    /// <summary>The task object of "AttackWait", kept so that a suspension can start it again where it stood.</summary>
    [NonSerialized] public IEnumerator? stateTask;
    [NonSerialized] public Result? result;
    [NonSerialized] public string quitScene = BattleContext.TerminalScene;
    [NonSerialized] public int playerCard;
    [NonSerialized] public int enemyCard;
    [NonSerialized] public int jkResult;
    [NonSerialized] public int resultType;

    [NonSerialized] private Routine? stateRoutine;

    static BattleManager() => GameStatics.ResetOnWorldStart(() => worldScale = 0f);

    /// <summary>The menu and the command sigils may open: the battle waits on an attack and both figures live.</summary>
    public bool canOpenMenu => state == AttackWaitState && world is { } w && w.users.Length >= 2 && !w.users[0].isDead && !w.users[1].isDead;

    protected override void Awake()
    {
        ui = GetComponentInChildren<BattleUI>(true);
        world = GetComponentInChildren<BattleWorld>(true);
        var ar = ARManager.HasInstance ? ARManager.Instance : null;
        if (worldScale > 0f)
        {
            if (ui?.cameraControl is { } control) control.worldScale = worldScale;
            if (ar is not null) ar.worldScale = worldScale;
        }
        else if (ar is not null) worldScale = ar.worldScale;
        var context = BattleContext.Instance;
        stageInfo = context?.currentStageInfo;
        isEvent = context?.enemyInfo?.bodyId == EventBossBody;
        turn = new Turn();
    }

    // ---- states ----

    /// <summary>Stops the running state and starts the state task of <paramref name="name"/>, whose first step runs
    /// inside this call.</summary>
    public void ChangeState(string name)
    {
        if (stateRoutine is not null) StopTask(stateRoutine);
        stateRoutine = null;
        stateTask = name == AttackWaitState ? StateAttackWait() : null;
        if (state is not null) StopTask("State" + state);
        state = name;
        if (stateTask is not null) stateRoutine = StartTask(stateTask);
        else StartTask("State" + name);
    }

    private BattleUser? Side(int index) => world is { } w && w.users.Length > index ? w.users[index] : null;

    private static KelvaChampion? Figure(BattleUser? side) => side is { kelva: [{ } k, ..] } && k ? k : null;

    /// <summary>Loads both sides' figures and then the effects; the scene controller goes on from there.</summary>
    private IEnumerator StateInitialize()
    {
        if (ui is not null) yield return ui.Fade(Color.clear, Color.black, 0f, true);
        if (world is null)
        {
            Debug.LogError("BattleManager.StateInitialize() : no battle world");
            yield break;
        }
        world.Initialize();
        while (world.users.Any(u => !u.isInitialized)) yield return null;
        KelvaResource.Load(() => SceneBattle.Instance?.OnInitialized());
    }

    private IEnumerator StateStart()
    {
        OnClickChangeSpeed(false);
        AudioManager.PlayBGM(BgmSlot, BattleMusic, true, 1f, 0f, false);
        yield return new WaitForSeconds(StartPause);
        turn.Initialize(Side(0), Side(1));
        if (ui is not null)
        {
            ui.Initialize();
            yield return ui.BattleStart(isEvent);
        }
        world?.Entry();
        yield return new WaitForSeconds(EntryPause);
        ChangeState(IdleState);
    }

    private IEnumerator StateIdle()
    {
        ui?.MyTurn();
        ChangeState(CardDrawState);
        yield break;
    }

    private IEnumerator StateCardDraw()
    {
        playerCard = Figure(turn.player)?.GetCard() ?? BattleRules.Arcane;
        enemyCard = Figure(turn.enemy)?.GetCard() ?? BattleRules.Arcane;
        jkResult = BattleRules.CardMatch(playerCard, enemyCard);
        ChangeState(AttackState);
        yield break;
    }

    private IEnumerator StateAttack()
    {
        ui?.DrawCard(playerCard, enemyCard);
        sequenceIndex = 0;
        sequenceTime = 0f;
        sequence.Clear();
        sequence.Add(new Sequence { time = CardTurnGap, action = () => ui?.DrawCard2(jkResult) });
        sequence.Add(new Sequence { time = StrikeGap, action = AttackAction });
        sequence.Add(new Sequence { time = TurnEndGap, action = () => ChangeState(TurnEndState) });
        ChangeState(AttackWaitState);
        yield break;
    }

    /// <summary>The timeline's strike: the winner of the match strikes, or both strike each other on a draw. The hits
    /// land when the strike animations reach their hit moment.</summary>
    private void AttackAction()
    {
        ui?.SetupButtons(true, true, true, true);
        if (turn.player is not { } player || turn.enemy is not { } enemy) return;
        switch (jkResult)
        {
            case BattleRules.PlayerAttacks:
                player.Attack(enemy, playerCard);
                break;
            case BattleRules.EnemyAttacks:
                enemy.Attack(player, enemyCard);
                break;
            default:
                player.Draw(enemy, playerCard);
                enemy.Draw(player, enemyCard);
                break;
        }
    }

    private IEnumerator StateAttackWait()
    {
        yield return null;
    }

    private IEnumerator StateTurnEnd()
    {
        yield return null;
        if (turn.IsEnd())
        {
            ui?.EndCard(jkResult);
            BattleEnd(-1);
            yield break;
        }
        turn.Next();
        ChangeState(IdleState);
    }

    private IEnumerator StateMenu()
    {
        if (ui is not null)
        {
            yield return ui.Menu();
            // giving up leaves without a result; the machine goes back to waiting while the scene fades out
            if (ui.isGiveup) SceneBattle.Instance?.OnBattleQuitFail();
        }
        ChangeState(AttackWaitState);
    }

    private IEnumerator StateSigil()
    {
        if (ui is not null)
        {
            yield return ui.Sigil();
            // a sigil is spent only on a figure that was still up and came back to full life
            if (ui.isUseSigil && Figure(turn.player) is { } figure && figure.Recover())
            {
                turn.player!.UseSigil(1);
                ui.sigilIcon?.Refresh();
                yield return new WaitForSeconds(SigilPause);
            }
        }
        ChangeState(AttackWaitState);
    }

    private IEnumerator StateResult()
    {
        var star = turn.Stars();
        var stage = stageInfo;
        result = new Result
        {
            resultType = resultType,
            turn = turn.count,
            minTurn = stage is { turn: > 0 } ? stage.turn : turn.count,
            star = star,
            isFirst = stage is null || !stage.isCleared,
            isRankUpdate = BattleRules.IsRankUpdate(resultType, star, stage),
            player = turn.player,
            enemy = turn.enemy,
        };
        if (ui is not null) yield return ui.ResultWait();
        if (resultType == 0) AudioManager.PlayBGM(BgmSlot, ResultMusic, true, 1f, 0f, false);
        yield return new WaitForSeconds(ResultPause);
        if (ui is not null) yield return ui.Result(result);
        BattleContext.EndBattle(resultType, star, turn.count, next =>
        {
            quitScene = next;
            ChangeState(RecordState);
        });
    }

    private IEnumerator StateRecord()
    {
        if (ui is not null) yield return ui.Record(isEvent);
        yield return null;
        SceneBattle.Instance?.OnBattleQuit(quitScene);
        ChangeState(WaitState);
    }

    private IEnumerator StateWait()
    {
        yield return null;
    }

    // ---- the timeline ----

    protected override void Update()
    {
        if (isSuspend || state != AttackWaitState || sequence.Count == 0) return;
        sequenceTime += Time.deltaTime * speed;
        // each gap counts from the frame in which the entry before it ran; what ran over is dropped
        while (sequenceIndex < sequence.Count && sequence[sequenceIndex].time <= sequenceTime + TimelineTolerance)
        {
            var entry = sequence[sequenceIndex];
            sequenceIndex++;
            sequenceTime = 0f;
            entry.action?.Invoke();
            if (sequenceIndex < sequence.Count) continue;
            sequence.Clear();
            break;
        }
    }

    // ---- the end ----

    /// <summary>Ends the battle: 1 the player lost, 0 the player won (the losing figure's life goes to 0), a negative
    /// value by the judgement, any other value as it is. Then the result.</summary>
    public void BattleEnd(int resultType)
    {
        if (resultType == 1)
        {
            if (Figure(turn.player) is { } p) p.life = 0;
            this.resultType = 1;
        }
        else if (resultType == 0)
        {
            if (Figure(turn.enemy) is { } e) e.life = 0;
            this.resultType = 0;
        }
        else if (resultType < 0) this.resultType = turn.Judgement();
        else this.resultType = resultType;
        ChangeState(ResultState);
    }

    // ---- suspension ----

    /// <summary>Holds the battle for a placement of the field: refused outside "AttackWait" unless forced.</summary>
    public bool Suspend(bool force)
    {
        if (state != AttackWaitState && !force) return false;
        if (isSuspend) return true;
        if (stateRoutine is not null) StopTask(stateRoutine);
        world?.Suspend();
        isSuspend = true;
        return true;
    }

    /// <summary>Ends a suspension: the figures move at the battle speed again and the held task goes on where it stood.</summary>
    public void Resume()
    {
        if (!isSuspend) return;
        world?.Resume();
        if (stateTask is not null) stateRoutine = StartTask(stateTask);
        isSuspend = false;
    }

    // ---- speed ----

    /// <summary>The speed button (<paramref name="changed"/>: the next speed of the cycle 1, 2, 4) or the start of
    /// the battle (the stored speed, 1 without one). The figures and the HUD take it and it is stored.</summary>
    public void OnClickChangeSpeed(bool changed)
    {
        float next;
        if (changed) next = speed <= 1f ? 2f : speed <= 2f ? 4f : 1f;
        else next = SaveData.ExistKey(SaveDataKey.Battle.Speed) ? SaveData.GetFloat(SaveDataKey.Battle.Speed, 0f) : 1f;
        if (!Speeds.Contains(next))
        {
            // a speed outside the cycle (0 above all) would stand the timeline still
            Debug.LogWarning("BattleManager.OnClickChangeSpeed(" + changed + ") : speed[" + next + "] is not one of 1, 2, 4; the battle runs at 1");
            next = 1f;
        }
        speed = next;
        if (world is not null)
            foreach (var user in world.users)
                if (Figure(user) is { } figure) figure.SetAnimationSpeed(speed);
        SaveData.SetFloat(SaveDataKey.Battle.Speed, speed);
        ui?.ChangeSpeed(speed);
    }

    // ---- the menu, the sigils, the help ----

    public void OnClickMenu()
    {
        if (canOpenMenu) ChangeState(MenuState);
    }

    public void OnClickSigil()
    {
        if (canOpenMenu && turn.player is { isUseSigil: true }) ChangeState(SigilState);
    }

    /// <summary>The record card's help: the dimmer stays for the card beneath it.</summary>
    public void OnClickHelp()
    {
        void Closed() => PlayerData.UpdateFlag(PlayerData.Flag.Type.BattleResult, true, null);
        if (HelpDialog.instance is { } help) help.Open(ResultHelp, Closed, false);
        else Debug.LogError("BattleManager.OnClickHelp() : no help dialog");
    }

    // ---- the scene's view ----

    public void EnabledBG(bool f) => world?.EnabledBG(f);

    /// <summary>Shows or hides the HUD; with the HUD shown and no tracking in use, the orbit camera gets the battle's
    /// limits and starting pose.</summary>
    public void EnabledUI(bool f, bool reset)
    {
        if (ui is null) return;
        ui.gameObject.SetActive(f);
        var control = ui.cameraControl;
        var ar = ARManager.HasInstance ? ARManager.Instance : null;
        if (control is null) return;
        control.isEnabled = ar is null || !ar.isSensorEnabled;
        if (!f || !control.isEnabled || control.touchCamera is not { } camera) return;
        float min, max;
        if (ar is { isAREnabled: true, arCamera: { } arCamera })
        {
            var t = (Math.Clamp(arCamera.fieldOfView, ARFieldOfViewMin, ARFieldOfViewMax) - ARFieldOfViewMin) / (ARFieldOfViewMax - ARFieldOfViewMin);
            min = Mathf.Lerp(0.7f, 0.15f, t);
            max = Mathf.Lerp(1.3f, 0.45f, t);
        }
        else if (Screen.width / (float)Screen.height >= 1.7777778f) { min = 0.39f; max = 0.75f; }
        else { min = 0.54f; max = 0.95f; }
        camera.clamp.distance = new UI.Kit.MinMax(min, max);
        camera.fixation = camera.defaultFixation = isEvent ? new Vector3(0f, 1.5f, 0f) : new Vector3(0f, 0.7f, 0f);
        camera.distance = camera.defaultDistance = isEvent ? max : min;
        if (reset) camera.ResetCamera();
        else camera.UpdateCamera();
    }

    /// <summary>The first battle's help (page set 111); once it closes the flag is saved and <paramref name="action"/> runs.</summary>
    public void FirstHelp(Action action)
    {
        var fade = ui?.fade;
        var wasEnabled = fade is not null && fade.enabled;
        if (fade is not null) fade.enabled = false;
        void Done() => PlayerData.UpdateFlag(PlayerData.Flag.Type.Battle, true, _ =>
        {
            if (fade is not null) fade.enabled = wasEnabled;
            action();
        });
        if (HelpDialog.instance is { } help) help.Open(BattleHelp, Done, true);
        else
        {
            Debug.LogError("BattleManager.FirstHelp() : no help dialog; the battle goes on");
            Done();
        }
    }
}
