/*
 * Runs the whole battle scene on a headless host and checks three things: that the object paths
 * resolve, that the battle's own dialogs leave the shared ones in charge, and that the entered
 * figures show up in the rendered picture. Test methods each get a fresh fixture, because xUnit
 * builds a new class instance per test, and Dispose closes its host. They begin with
 * ToConfirmation, which boots the content and stops at the open placement question. The last two
 * then tap BtnNoCamera and wait for the manager's state "Start" before going further.
 */
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Core;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Battle;

/// <summary>The battle scene's tree and the AR manager's, as the battle's screens address them, and the picture of
/// the world once both figures have entered.</summary>
public sealed class BattleSceneTreeTests : IDisposable
{
    private readonly BattleSceneFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Paths are relative to the /SceneBattle root and carry no leading slash, because they are
    /// passed to Find on that root's transform. Names must match exactly, so moving or renaming an
    /// object in the scene builder means changing its row here too.
    /// </summary>
    public static readonly string[] ScenePaths =
    [
        "BattleManager/BattleWorld/Ground/BG",
        "BattleManager/KelvaResource",
        "BattleManager/BattleUI/UICanvas/Background",
        "BattleManager/BattleUI/UICanvas/Effects/Damage/Panel/Blue/Value",
        "BattleManager/BattleUI/UICanvas/Effects/Damage/Panel/Silver/Value",
        "BattleManager/BattleUI/UICanvas/Effects/Damage/Panel/Red/Value",
        "BattleManager/BattleUI/UIDialogCanvas/Dialogs/SigilDetailDialog",
        "BattleManager/BattleUI/UIDialogCanvas/Dialogs/SigilConfirm",
        "BattleManager/BattleUI/UICanvas/HUD/Buttons1/BtnCalibration",
        "BattleManager/BattleUI/UICanvas/HUD/Buttons0/BtnMenu",
        "BattleManager/BattleUI/UICanvas/HUD/Buttons0/BtnHelp",
        "BattleManager/BattleUI/UICanvas/HUD/Buttons2/SpeedButton",
        "BattleManager/BattleUI/UIDialogCanvas/Dialogs/Menu",
        "BattleManager/BattleUI/UIDialogCanvas/Dialogs/GiveupConfirm",
        "BattleManager/BattleUI/UIDialogCanvas/Dialogs/GiveupMessage",
        "BattleManager/BattleUI/UIDialogCanvas/Dialogs/Skill",
        "BattleManager/BattleUI/UIDialogCanvas/Result/LoseReward",
        "BattleManager/BattleUI/UIDialogCanvas/Result/ResultUpdate",
        "BattleManager/BattleUI/UIDialogCanvas/Result/TouchClose",
        "BattleManager/BattleUI/UICanvas/HUD/Cards/PlayerCard",
        "BattleManager/BattleUI/UICanvas/HUD/Cards/EnemyCard",
        "BattleManager/BattleUI/UICanvas/BattleStart",
        "BattleManager/BattleUI/UICanvas/GrandBattleStart",
        "BattleManager/BattleUI/UICanvas/Wipe",
        "BattleManager/BattleUI/UICanvas/Fade",
        "BattleManager/BattleUI/WorldCanvas/SafeArea/WorldRenderTexture",
        "BattleManager/BattleUI/UICanvas/HUD/Master/Button/Image",
        "BattleManager/BattleUI/UICanvas/HUD/Master/Sigil/Icon",
        "BattleManager/BattleUI/UICanvas/HUD/Master/Name/Text",
        "BattleManager/BattleUI/UICanvas/HUD/Information/Turn",
        "BattleManager/BattleUI/UICanvas/SkillEffect/Master/Image",
        "BattleManager/BattleUI/UICanvas/SkillEffect/Master/Sigil/Flash",
        "BattleManager/BattleUI/UIDialogCanvas/Result/ResultEffect/Win",
        "BattleManager/BattleUI/UIDialogCanvas/Result/ResultEffect/Lose",
        "BattleManager/BattleUI/UIDialogCanvas/Result/ResultEffect/Draw",
        "BattleManager/BattleUI/UIDialogCanvas/Result/Record/Panel/UIFigureCard",
        "BattleManager/BattleUI/UIDialogCanvas/Result/Record/Panel/Result/Stars",
        "BattleManager/BattleUI/UIDialogCanvas/Result/Record/Panel/Result/WinLose/WinLose",
        "BattleManager/BattleUI/UIDialogCanvas/Result/Record/Panel/Result/Turn/Turn",
        "BattleManager/BattleUI/UIDialogCanvas/Result/Record/Panel/Result/MinTurn/MinTurn",
    ];

    /// <summary>
    /// Adds the places that repeat by side, gender or part to the fixed list: 2 x 2 for the
    /// figures, 2 x 7 for the champion panels, 2 x 4 for the sigil counts and 3 for the reward
    /// thumbnails, 29 paths in all.
    /// </summary>
    private static IEnumerable<string> AllScenePaths()
    {
        foreach (var p in ScenePaths) yield return p;
        foreach (var side in new[] { "Player", "Enemy" })
        {
            // The model and head names come from KelvaChampion's own constants, so this path
            // follows a change there, while the parts around them are fixed text.
            yield return "BattleManager/BattleWorld/" + side + "/Kelva/" + KelvaChampion.ModelName + "/" + KelvaChampion.HeadPath;
            yield return "BattleManager/BattleWorld/" + side + "/Kelva/DamageUI";
        }
        foreach (var side in new[] { "PlayerChampions", "EnemyChampions" })
            foreach (var child in new[] { "Name", "Class", "HP/Value", "HP/Back/Value", "Card/Brute", "Card/Arcane", "Card/Quick" })
                yield return "BattleManager/BattleUI/UICanvas/HUD/" + side + "/Champion/" + child;
        // The upper bound is inclusive: Count0 to Count3 must exist for both genders, the zero
        // included.
        foreach (var g in new[] { "Male", "Female" })
            for (var n = 0; n <= 3; n++) yield return "BattleManager/BattleUI/UICanvas/SkillEffect/Master/Sigil/" + g + "/Count" + n;
        foreach (var part in new[] { "Head", "Body", "Land" })
            yield return "BattleManager/BattleUI/UIDialogCanvas/Result/Reward/Panel/Result/Grid/" + part + "/Thumbnail/Obtained";
    }

    /// <summary>
    /// These are relative to /System/ARManager, which sits on the persistent root and not under the
    /// battle scene, hence the separate list and lookup.
    /// </summary>
    public static readonly string[] ARPaths =
    [
        "ARRoot/ARCamera", "ARRoot/MarkerTarget", "WorldCamera", "PlaneFinder/" + ARManager.PlaneIndicatorPath,
        "ARCanvas/PlaneFindUI/Text", "ARCanvas/PlaneFindUI/BtnCancel", "ARCanvas/ARConfirm", "ARCanvas/MarkerSite",
    ];

    [Fact]
    public void Every_place_the_battle_addresses_is_in_the_tree()
    {
        f.ToConfirmation();
        var scene = f.Host.Find("/SceneBattle")!.transform;
        // Missing paths are gathered before asserting, so one failing run names them all instead
        // of stopping at the first.
        var missing = AllScenePaths().Where(p => scene.Find(p) is null).ToList();
        var ar = f.Host.Find("/System/ARManager")!.transform;
        // The root is put in front only for the report, so that AR entries can be told from scene
        // entries in the failure text.
        missing.AddRange(ARPaths.Where(p => ar.Find(p) is null).Select(p => "/System/ARManager/" + p));
        Assert.Empty(missing);

        // the pieces' components, wired to each other
        Assert.Same(f.Manager, scene.Find("BattleManager")!.GetComponent<BattleManager>());
        // One champion stands under Player and one under Enemy; passing true counts them even
        // while their objects are inactive.
        Assert.Equal(2, scene.GetComponentsInChildren<KelvaChampion>(true).Length);
        // The input components and the picture share this one object. The next checks tie them
        // together: the camera that a drag turns must be the one whose target texture the RawImage
        // shows, or the player would turn a view that is not on screen.
        var view = scene.Find("BattleManager/BattleUI/WorldCanvas/SafeArea/WorldRenderTexture")!;
        Assert.Same(view.GetComponent<CameraControl>(), f.Manager.ui!.cameraControl);
        Assert.Same(f.AR.targetWorldCamera, view.GetComponent<TouchCamera>()!.targetCamera);
        Assert.Same(f.AR.targetWorldCamera!.targetTexture, view.GetComponent<RawImage>()!.texture);
        Assert.Equal("WorldCamera", f.AR.targetWorldCamera.gameObject.tag);
        Assert.Equal((1280, 720), (f.AR.targetWorldCamera.targetTexture!.width, f.AR.targetWorldCamera.targetTexture.height));
        Assert.NotNull(scene.Find("BattleManager/BattleUI/UIDialogCanvas/Dialogs/SigilDetailDialog")!.GetComponent<SigilDetailDialog>());
        // the world scale of the orbit camera is the AR manager's, taken by the first battle of the run
        Assert.Equal(10f, BattleManager.worldScale);
        Assert.Equal(10f, f.Manager.ui.cameraControl!.worldScale);
    }

    [Fact]
    public void The_dialogs_placed_in_the_battle_and_the_AR_tree_leave_the_shared_ones_to_every_other_screen()
    {
        // The instances are compared twice, here while the battle and AR dialogs exist and again
        // after the battle has been left, since either a dialog's creation or its removal could
        // disturb the static reference.
        f.ToConfirmation();
        var shared = f.Host.Find("/System/SharedCanvas/Dialogs")!.transform;
        Assert.Same(shared.Find("ConfirmDialog")!.GetComponent<ConfirmDialog>(), ConfirmDialog.instance);
        Assert.Same(shared.Find("MessageDialog")!.GetComponent<MessageDialog>(), MessageDialog.instance);
        Assert.False(f.AR.arMarkerConfirm!.isShared);
        f.Host.Tap(f.AR.arMarkerConfirm.transform.Find("Panel/Board/BtnNoCamera")!.gameObject);
        f.Run(() => f.Manager.state == "Start");
        // "Terminal" can be entered because the fixture registers it as a LeaveProbe scene.
        // Waiting for sceneChanging to turn false as well as for the name makes the second
        // comparison run after the change has ended.
        f.Scene.OnBattleQuit("Terminal");
        f.Run(() => SceneSequence.Instance is { nowScene: "Terminal", sceneChanging: false });
        Assert.Same(shared.Find("ConfirmDialog")!.GetComponent<ConfirmDialog>(), ConfirmDialog.instance);
        Assert.Same(shared.Find("MessageDialog")!.GetComponent<MessageDialog>(), MessageDialog.instance);
    }

    [Fact]
    public void Once_both_figures_have_entered_the_world_shows_them_on_the_field()
    {
        // With the atlas the field has its pictures, and parts 10 and 11, the player's figure and
        // the stage 1 enemy, are drawn in full. The pixel comparisons below rely on that.
        f.ToConfirmation(atlas: true);
        f.Host.Tap(f.AR.arMarkerConfirm!.transform.Find("Panel/Board/BtnNoCamera")!.gameObject);
        f.Run(() => f.Manager.state == "Start");
        f.World.Entry();
        f.Host.RunFor(2);
        var texture = f.AR.targetWorldCamera!.targetTexture!;
        var camera = f.AR.targetWorldCamera;
        // Projects a world point through the world camera and reads the pixel it lands on in that
        // camera's 1280 x 720 texture, not in the screen. Fractions are cut off and nothing is
        // clamped, so the point has to lie within the view.
        Color32 At(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return texture.GetPixel32((int)p.X, (int)p.Y);
        }
        // the floor under the field, the scenery behind it, and each figure standing in front of the floor
        Assert.Equal(255, At(Vector3.Zero).a);
        // Alpha 255 shows that something opaque was drawn at this pixel, but not what it was.
        Assert.Equal(255, At(new Vector3(0, 3, 14)).a);
        foreach (var user in f.World.users)
        {
            var body = user.kelva[0]!.partsBody!.transform.position;
            // The floor sample is taken at x 0 and at the body's own depth, a hair above the
            // ground. Equal colours would mean that the floor is seen where the body should be.
            Assert.NotEqual(At(new Vector3(0, 0.001f, body.Z)), At(body));
        }
        var screen = f.Host.Rasterizer.Screen!;
        Assert.Equal((1920, 1080), (screen.width, screen.height));
        // The picture is written only when the variable holds a non-empty folder name; unset or
        // empty skips it. A later run overwrites the same file.
        if (Environment.GetEnvironmentVariable("KELVA_SHOTS") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, "world-entry.png"), ImageCodec.EncodeToPNG(screen));
        }
    }
}
