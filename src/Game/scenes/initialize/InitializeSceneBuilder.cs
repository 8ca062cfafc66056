using Kelva.Engine;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Initialize;

/// <summary>The first scene: the camera-permission check with its refusal dialog, over the persistent root.</summary>
public static class InitializeSceneBuilder
{
    /// <summary>What the camera-permission dialog says; each open leaves its title and message empty.</summary>
    public const string PermissionWords = "カメラの使用が許可されていないため、アプリを終了します。\n設定からカメラの使用を許可してください。";

    public static void Build()
    {
        // the scene's own dialog wakes before the persistent root, so the shared confirm dialog stays the instance
        var dialog = BuildPermissionDialog();
        GameScenes.BuildSystem();
        var scene = new GameObject("SceneInitialize", typeof(SceneInitialize), typeof(PermissionManager));
        scene.GetComponent<PermissionManager>()!.dialog = dialog;
    }

    /// <summary>The refusal dialog on a canvas of the scene above the shared one, since the scene lies under the
    /// white cover.</summary>
    private static ConfirmDialog BuildPermissionDialog()
    {
        var canvas = UIBuild.Canvas("PermissionCanvas", null, SharedCanvasBuilder.SortingOrder + 1);
        return SharedDialogsBuilder.BuildConfirmWithWords(canvas, "PermissionDialog", PermissionWords);
    }
}
