using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Tests.Figures;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Windows;
using ChampionClass = Kelva.Game.Content.MasterData.ChampionDB.ChampionClass;

namespace Kelva.Game.Tests.Battle;

/// <summary>
/// The pre-battle and enemy windows as a scene holds them, over the shared dialogs and the screen fade, on small
/// sheets. Stage 1's enemy is a Spear (part 2), stage 2's a Blade (part 1), stage 3's a Warden (part 8) whose
/// pictures are not on the device; the QR stage's enemy is a Mage (part 5). The battle slot 0 holds the Blade.
/// </summary>
public abstract class BattleWindowFixture : FigureFixture
{
    public const string RivalKey = "rival-5-5-5";
    private const string StageRows = "1,1,0,0,0,s1,d,1,0,2,2,2,1\n2,2,1,0,0,s2,d,2,0,1,1,1,1\n3,3,2,0,0,s3,d,3,0,8,8,8,1\n";

    protected readonly BattleReadyWindow ready;
    protected readonly EnemyInfoWindow enemyWindow;

    protected BattleWindowFixture()
    {
        Settings(BaseSettings + "5,qr_stage_max,30,0\n");
        Champions([
            new Part(1, ChampionClass.Blade, Card: "QQABB"), new Part(2, ChampionClass.Spear, Card: "QAABB", Hp: 1200),
            new Part(3, ChampionClass.Bowman, Hp: 1500), new Part(4, ChampionClass.Bowman, Hp: 1500),
            new Part(5, ChampionClass.Mage, Hp: 3000, Card: "QQQAA"), new Part(6, ChampionClass.Arbiter, Hp: 800),
            new Part(7, ChampionClass.Calamity), new Part(8, ChampionClass.Warden),
        ]);
        Stages(StageRows);
        PlayerData.Initialize();
        S.NewStage(2);
        S.NewStage(3);
        PlayerData.qrStage!.NewStage(new PlayerData.KelvaInfo(5, 5, 5) { uniqueId = "rival" });
        PlayerData.SavePlayerData();

        AddPatchLoader();
        foreach (var id in new[] { 1, 2, 3, 4, 5, 6, 7 }) PutPart(id);
        // the context outlives the change into the battle, as on the game's persistent root
        EngineObject.DontDestroyOnLoad(new GameObject("BattleContext", typeof(BattleContext)));
        var shared = SharedCanvasBuilder.Build();
        SharedDialogsBuilder.Build(shared.dialogLayer);
        var canvas = UIBuild.Canvas("SceneCanvas", null, 100);
        ready = BattleWindowsBuilder.BuildBattleReady(canvas);
        enemyWindow = BattleWindowsBuilder.BuildEnemyInfo(canvas);
        StayInService();
        host.Step();
    }

    protected static PlayerData.PlayerInfo P => PlayerData.player!;
    protected static PlayerData.StageData S => PlayerData.stage!;

    /// <summary>The service clock has just heard the game is open, so a back-to-title check answers "stay" at once.</summary>
    protected static void StayInService()
    {
        Phase(KelvaTimer.State.SERVICE1);
        KelvaTimer.Instance!.connectTime = GameTime.ServerUnixTime();
    }

    protected static int Shown(GameObject?[] marks) => Array.FindIndex(marks, m => m!.activeSelf);

    protected int Logged(string line) => host.LogLines(LogLevel.Info).Count(l => l.Contains(line, StringComparison.Ordinal));

}
