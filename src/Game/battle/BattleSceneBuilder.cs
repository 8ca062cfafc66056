using Kelva.Engine;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Fitting;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Battle;

/// <summary>
/// The "Battle" scene: the controller, the turn machine with the world (two sides, each a figure with its machines
/// and part anchors, the ground with its background), the effect registry, and the HUD with the world's picture,
/// the camera input over it and the places the HUD's panels, cards, banners, dialogs and result screens fill. The
/// animator assets, the effects and the pictures arrive from the battle's bundles (<see cref="BattleSceneAssets"/>).
/// The world camera lives with the AR manager under the persistent root.
/// </summary>
public static class BattleSceneBuilder
{
    public const string RootName = "SceneBattle";
    public const int SortingOrder = 100;
    public const string PlayerSide = "Player";
    public const string EnemySide = "Enemy";
    public const string FigureName = "Kelva";
    public const string DamagePointName = "DamageUI";

    // the field, in world units: figures stand about one unit tall at x = +-1.5
    public const float GroundDiameter = 7f;
    public const float BackgroundRadius = 14f;
    public const int BackgroundPanels = 8;
    public const string MoonName = "Moon";
    // where the moon stands on its wall, in shares of the wall's width (from its middle, toward the screen's right)
    // and of its height (up from its middle), and its picture's side against the wall's width
    private const float MoonAcross = 0.3f;
    private const float MoonUp = 0.31f;
    private const float MoonPictureShare = 0.125f;
    public const float FloorSide = 60f;
    private static readonly Vector3 ModelScale = new(50f, 50f, 50f);
    // A body picture's feet lie 360 texels (0.36 units) below its middle, and the body anchors of the parts put the
    // middle about 0.1 up: raised by the difference, a figure stands on the floor instead of sinking into it.
    private static readonly Vector3 ModelLift = new(0f, 0.26f, 0f);
    private static readonly Vector3 ModelTurn = new(-90f, 0f, 0f);
    /// <summary>"body_pos" in the laid-down "Model": stood up again and turned half round about the figure's up axis.
    /// The head placement measures a socket's x from the part picture's middle toward its left (512 - x), so the
    /// anchors' frame is seen from behind, its x toward the screen's left; the part templates lay their pictures the
    /// same way round, so a figure still shows as its picture does in 2D, with its head on the socket.</summary>
    public static readonly Vector3 BodyTurnBack = new(-90f, 180f, 0f);
    private static readonly Vector3 DamagePoint = new(0f, 1.1f, 0f);

    public static SceneBattle Build()
    {
        var root = new GameObject(RootName);
        root.SetActive(false);
        var scene = root.AddComponent<SceneBattle>();

        var managerObject = new GameObject("BattleManager");
        managerObject.transform.SetParent(root.transform, false);
        var world = BuildWorld(managerObject.transform);
        var resource = new GameObject("KelvaResource", typeof(KelvaResource));
        resource.transform.SetParent(managerObject.transform, false);
        var assets = root.AddComponent<BattleSceneAssets>();
        assets.world = world;
        assets.effectRoot = resource.transform;
        // nothing wakes before the root is switched on, the manager first, then the world and the HUD it finds
        var manager = managerObject.AddComponent<BattleManager>();
        var ui = BuildHud(managerObject.transform, scene, manager, assets);
        ui.gameObject.SetActive(true);
        root.SetActive(true);
        return scene;
    }

    // ---- the world ----

    private static BattleWorld BuildWorld(Transform parent)
    {
        var go = new GameObject("BattleWorld");
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        foreach (var (name, player) in new[] { (PlayerSide, true), (EnemySide, false) })
        {
            var side = new GameObject(name);
            side.transform.SetParent(go.transform, false);
            side.transform.localPosition = new Vector3(player ? BattleUser.SideDistance : -BattleUser.SideDistance, 0f, 0f);
            // the enemy faces the player: its strikes run along its own -x toward the player's side
            if (!player) side.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
            var user = side.AddComponent<BattleUser>();
            user.isPlayer = player;
            user.kelva = [BuildFigure(side.transform)];
        }
        BuildGround(go.transform);
        var world = go.AddComponent<BattleWorld>();
        go.SetActive(true);
        return world;
    }

    /// <summary>A figure object as the content expects it: at its side's origin, its own machine, "Model" (scaled to a
    /// figure about one unit tall and laid down, its "body_pos" stood up again) with the model machine and the part
    /// anchors, and the point its damage numbers follow.</summary>
    private static KelvaChampion BuildFigure(Transform side)
    {
        var go = new GameObject(FigureName);
        go.SetActive(false);
        go.transform.SetParent(side, false);
        go.AddComponent<Animator>();
        go.AddComponent<DE_AnimationEvent>();
        var model = new GameObject(KelvaChampion.ModelName);
        model.transform.SetParent(go.transform, false);
        model.transform.localScale = ModelScale;
        model.transform.localPosition = ModelLift;
        model.transform.localEulerAngles = ModelTurn;
        model.AddComponent<Animator>();
        var t = model.transform;
        foreach (var step in KelvaChampion.HeadPath.Split('/'))
        {
            var child = new GameObject(step).transform;
            child.SetParent(t, false);
            if (step == KelvaChampion.BodyPosPath) child.localEulerAngles = BodyTurnBack;
            t = child;
        }
        var damage = new GameObject(DamagePointName).transform;
        damage.SetParent(go.transform, false);
        damage.localPosition = DamagePoint;
        var champion = go.AddComponent<KelvaChampion>();
        champion.damageUI = damage;
        // shown by the side once its figure loads
        return champion;
    }

    /// <summary>"Ground" (the floor disc under the figures) with "BG": a floor to the horizon and a ring of festival
    /// walls, the scenery shown when the camera picture is not used.</summary>
    private static void BuildGround(Transform world)
    {
        var ground = Quad(world, BattleWorld.GroundName, Vector3.Zero, new Vector3(90f, 0f, 0f), new Vector2(GroundDiameter, GroundDiameter), Palette.Slate, 0);
        var bg = new GameObject(BattleWorld.BackgroundName);
        bg.transform.SetParent(ground.transform, false);
        // the ground is turned to lie flat; the scenery is laid out in the world's own axes
        bg.transform.localEulerAngles = new Vector3(-90f, 0f, 0f);
        Quad(bg.transform, "Floor", new Vector3(0f, -0.02f, 0f), new Vector3(90f, 0f, 0f), new Vector2(FloorSide, FloorSide), Palette.Night, 0);
        var width = 2f * BackgroundRadius * MathF.Tan(MathF.PI / BackgroundPanels) * 1.01f;
        for (var i = 0; i < BackgroundPanels; i++)
        {
            var yaw = i * 360f / BackgroundPanels;
            var a = yaw * Mathf.Deg2Rad;
            var at = new Vector3(MathF.Sin(a) * BackgroundRadius, width / 4f - 1f, MathF.Cos(a) * BackgroundRadius);
            Quad(bg.transform, "Wall" + i, at, new Vector3(0f, yaw, 0f), new Vector2(width, width / 2f), Palette.NightPanel, 0);
        }
        // One moon in the sky, high over the wall the battle first looks at (right of the turn counter), just in
        // front of it; every wall shows the same picture, so a moon in that picture would rise once per wall.
        var moonSide = width * MoonPictureShare;
        var moonAt = new Vector3(MoonAcross * width, width / 4f - 1f + MoonUp * width / 2f, BackgroundRadius - 0.05f);
        Quad(bg.transform, MoonName, moonAt, Vector3.Zero, new Vector2(moonSide, moonSide), Color.clear, 0);
    }

    private static QuadRenderer Quad(Transform parent, string name, Vector3 at, Vector3 euler, Vector2 size, Color color, int order)
    {
        var q = new GameObject(name).AddComponent<QuadRenderer>();
        q.transform.SetParent(parent, false);
        q.transform.localPosition = at;
        q.transform.localEulerAngles = euler;
        q.size = size;
        q.sharedMaterial = new Material(Shader.Find(Shader.UnlitTexture)!) { name = name, color = color };
        q.sortingOrder = order;
        return q;
    }

    // ---- the HUD ----

    private static BattleUI BuildHud(Transform parent, SceneBattle scene, BattleManager manager, BattleSceneAssets assets)
    {
        var go = new GameObject("BattleUI");
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        var ui = go.AddComponent<BattleUI>();

        // the world's picture under the interface, with the camera input over it. It fills the screen's height as the
        // camera's own picture does, so that the field stands where the camera sees the floor; on a tablet the world
        // camera draws only the middle of its texture, as much as the screen's shape shows.
        var worldCanvas = UIBuild.Canvas(BattleUI.WorldCanvasName, go.transform, SortingOrder - 10, matchWidthOrHeight: 1f);
        worldCanvas.Add<SafeAreaCanvas>("SafeArea", safe =>
        {
            var view = safe.rectTransform.Add<RawImage>("WorldRenderTexture", At.Centre(0, 0, 1280, 720));
            var touch = view.gameObject.AddComponent<TouchCamera>();
            touch.interactable = false;
            // the battle looks at a point 0.7 above the ground (1.5 for the event boss), under the camera's own floor of 1
            touch.clamp.translateY = new MinMax(0f, 20f);
            // the same scale as the AR placement's, which the first battle of a run then keeps for the others
            touch.worldScale = ARManager.DefaultWorldScale;
            var control = view.gameObject.AddComponent<CameraControl>();
            control.touchCamera = touch;
            var mask = safe.rectTransform.Image("ControlMask", At.Fill, Color.clear);
            mask.raycastTarget = false;
            control.controlMask = mask.gameObject;
            ui.cameraControl = control;
        });

        // the HUD scales as the world's picture does, so that the cards keep to the picture on any screen
        var canvas = UIBuild.Canvas(BattleUI.UICanvasName, go.transform, SortingOrder);
        var dialogCanvas = UIBuild.Canvas(BattleUI.DialogCanvasName, go.transform, SharedCanvasBuilder.SceneDialogOrder);
        BattleHudBuilder.Build(canvas, dialogCanvas, ui, manager, scene, assets);
        return ui;
    }
}
