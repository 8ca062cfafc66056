using System.Globalization;
using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Figures;
using Kelva.Game.Tests.Content.Assets;
using Kelva.Game.Tests.Content.MasterData;
using Kelva.Game.Tests.Figures;
using static Kelva.Game.Content.MasterData.ChampionDB.ChampionClass;

namespace Kelva.Game.Tests.Battle;

/// <summary>A HUD that only remembers which damage numbers it was asked for.</summary>
public sealed class RecordingHud : BattleUI
{
    [NonSerialized] public readonly List<(KelvaChampion target, int damage, int compatibility)> Numbers = new();

    public override void Damage(KelvaChampion target, int damage, int compatibility) => Numbers.Add((target, damage, compatibility));
}

/// <summary>
/// Two battle figures on a stepped clock of eighths of a second: part bundles made by the content kit from tiny
/// pictures, a boss body with its own model machine, fixture figure and model machines, the effect registry with
/// every effect the figures ask for, and a HUD that records the damage numbers.
/// </summary>
public sealed class FigureActorWorld : IDisposable
{
    public const float Frame = 0.125f;

    // parts: 1 a head of scale 0.75; 2 a body with both head anchors; 3 a body facing the other way; 4 a head facing
    // the other way; 10 Spear and 11 Bowman against Blade; 20 Warden and 21 Calamity for their idles; 30 a weakling;
    // 12 a part of five card letters, so its figure holds fifteen cards
    public static readonly Part[] PartRows =
    [
        new(1), new(2), new(3), new(4), new(10, Spear), new(11, Bowman), new(20, Warden), new(21, Calamity), new(30, Bowman, Hp: 10),
        new(12, Spear, Card: "QQABB"), new(408, Calamity, Rarity: 5, Hp: 30000, Atk: 2000),
    ];

    public const string LayoutRows =
        "1,1,0,0.75,512,512,512,512,0,0\n" +
        "2,2,0,1.5,400,300,600,700,450,350\n" +
        "3,3,2,1.5,400,300,512,512,0,0\n" +
        "4,4,3,0.75,512,512,512,512,0,0\n" +
        "10,10,0,1,512,400,512,600,0,0\n11,11,0,1,512,400,512,600,0,0\n20,20,0,1,512,400,512,600,0,0\n" +
        "21,21,0,1,512,400,512,600,0,0\n30,30,0,1,512,400,512,600,0,0\n12,12,0,1,512,400,512,600,0,0\n408,408,1,1.4,512,290,512,600,0,0\n";

    public const string FigureStrike = "strike";

    public readonly LoaderWorld W = new(Frame);
    public readonly RecordingHud Hud;
    public readonly GameObject Registry;

    public FigureActorWorld(bool layoutRows = true)
    {
        KelvaParts.RegisterTemplateComponents();
        ComponentRegistry.Register<Animator>();
        Sets.Make<GameDB>(("GameDB-Setting", FigureFixture.SettingHeader + FigureFixture.BaseSettings));
        Sets.Make<ChampionDB>(("ChampionDB-Champion", FigureFixture.ChampionHeader + string.Concat(PartRows.Select(p => p.Row() + "\n"))),
            ("ChampionDB-Parts", FigureImageWorld.PartsHeader + (layoutRows ? LayoutRows : "")));
        foreach (var p in PartRows.Where(p => p.Id != 408))
        {
            var pictures = FigureImageWorld.Pictures(p.Id);
            W.PutPatch(FigureContent.HeadBundlePath(p.Id), FigureContent.HeadBundle(pictures));
            W.PutPatch(FigureContent.BodyBundlePath(p.Id), FigureContent.BodyBundle(pictures));
        }
        W.PutPatch(FigureContent.BodyBundlePath(408), BossBundle());

        var se = new GameObject("SE");
        var source = new GameObject("SE_HIT").AddComponent<AudioSource>();
        source.transform.SetParent(se.transform, false);
        source.clip = AudioClip.Create("HIT", 441, 1, 44100);
        new GameObject("AudioManager", typeof(AudioManager));
        Hud = new GameObject("BattleUI").AddComponent<RecordingHud>();
        Registry = new GameObject("Effects", typeof(KelvaResource));
        foreach (var name in EffectNames)
        {
            var e = new GameObject(name);
            e.SetActive(false);
            e.transform.SetParent(Registry.transform, false);
            var effect = e.AddComponent<DE_Effect>();
            effect.lifeTIme = 1f;
            effect.se = "HIT";
        }
        KelvaResource.Load(null);
        W.Host.Step();
    }

    public static IEnumerable<string> EffectNames =>
        new[] { "Recover", "Death001", "DamageDraw" }.Concat(from l in KelvaChampion.cardName from c in new[] { 1, 2, 3 } select "Damage" + l + "0" + c);

    private static AnimationClip Clip(string name, float length, bool loop = false) =>
        new() { name = name, length = length, wrapMode = loop ? WrapMode.Loop : WrapMode.Once };

    /// <summary>The figure's own machine: every strike and draw lasts a second and lands at its half.</summary>
    public static AnimatorController FigureMachine()
    {
        var strike = Clip(FigureStrike, 1f);
        strike.AddEvent(0.5f, "Damage");
        var c = new AnimatorController("FigureMachine");
        c.AddState("Idle", Clip("stand", 1f, loop: true));
        foreach (var s in new[] { "Attack", "Attack2", "AttackR", "AttackR2", "AttackB", "Draw", "DrawR", "DrawB" }) c.AddState(s, strike, returnToIdle: true);
        return c;
    }

    /// <summary>The model's poses: the entry, the idles, every strike pose, the draw and the hit, each back to "Idle".</summary>
    public static AnimatorController ModelMachine(bool boss = false)
    {
        var c = new AnimatorController(boss ? "BossMachine" : "ModelMachine");
        c.AddState("Idle", Clip("idle", 1f, loop: true));
        c.AddState("Entry", Clip("entry", 0.5f), returnToIdle: true);
        if (!boss)
            for (var i = 1; i <= 13; i++) c.AddState("Idle" + i.ToString("00", CultureInfo.InvariantCulture), Clip("idle" + i, 1f, loop: true));
        var attack = Clip("attack", 1f);
        foreach (var letter in KelvaChampion.cardName)
            foreach (var code in boss ? new[] { 1 } : [1, 2, 3])
                c.AddState("Attack" + letter + "0" + code, attack, returnToIdle: true);
        c.AddState("AttackDraw", Clip("draw", 1f), returnToIdle: true);
        c.AddState("Damage", Clip("hurt", 0.5f), returnToIdle: true);
        return c;
    }

    /// <summary>The event boss: one body template whose own animator plays the boss machine of its bundle.</summary>
    public static byte[] BossBundle()
    {
        var root = new GameObject("Svb408");
        try
        {
            root.AddComponent<KelvaBody>();
            var machine = ModelMachine(boss: true);
            root.AddComponent<Animator>().runtimeAnimatorController = machine;
            var quad = new GameObject("BodyM");
            quad.transform.SetParent(root.transform, false);
            quad.AddComponent<QuadRenderer>();
            return new BundleWriter().AddAnimator("BossMachine", machine).AddTemplate("Svb408", root).Build();
        }
        finally { EngineObject.DestroyImmediate(root); }
    }

    /// <summary>A figure object as the battle scene holds it: its machine, and "Model" with the model machine and the part anchors.</summary>
    public KelvaChampion Figure(string name, float x)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.localPosition = new Vector3(x, 0, 0);
        go.AddComponent<Animator>().runtimeAnimatorController = FigureMachine();
        var model = new GameObject(KelvaChampion.ModelName);
        model.transform.SetParent(go.transform, false);
        model.AddComponent<Animator>().runtimeAnimatorController = ModelMachine();
        var parent = model.transform;
        foreach (var step in KelvaChampion.HeadPath.Split('/'))
        {
            var child = new GameObject(step).transform;
            child.SetParent(parent, false);
            parent = child;
        }
        var champion = go.AddComponent<KelvaChampion>();
        go.SetActive(true);
        return champion;
    }

    /// <summary>Loads a figure of three part ids and waits until its set-up has finished.</summary>
    public KelvaChampion Loaded(string name, float x, (int h, int b, int l) ids, bool isPlayer, bool isEvent = false)
    {
        var f = Figure(name, x);
        f.Load(new PlayerData.KelvaInfo(ids.h, ids.b, ids.l), isPlayer, isEvent);
        W.Pump(() => !f.initializing);
        return f;
    }

    public static string ModelState(KelvaChampion f) => f.modelAnimator!.GetCurrentAnimatorStateInfo(0).name;

    public static string FigureState(KelvaChampion f) => f.animator!.GetCurrentAnimatorStateInfo(0).name;

    /// <summary>The copies of an effect anywhere in the world, inactive ones too.</summary>
    public static List<DE_Effect> Copies(string effect) =>
        EngineObject.FindObjectsOfType<DE_Effect>(true).Where(e => e.gameObject.name == effect + "(Clone)").ToList();

    public void Step(int frames = 1) => W.Host.Step(frames);

    public void Dispose() => W.Dispose();
}
