using Kelva.Engine;
using Kelva.Game.DevTools.CaptureTest;
using Kelva.Game.DevTools.FontViewer;
using Kelva.Game.DevTools.GraphViewer;
using Kelva.Game.DevTools.KitSamples;
using Kelva.Game.DevTools.ModelViewer;
using Kelva.Game.DevTools.QRTest;
using Kelva.Game.DevTools.SwitchAR;
using Kelva.Game.DevTools.TestAR;
using Kelva.Game.DevTools.TestMovie;
using Kelva.Game.Scenes;

namespace Kelva.Game.DevTools;

/// <summary>
/// The makers' tool scenes: each name with the builder of its object tree. No game scene leads to them; the
/// program opens one by name from the command line, on top of the persistent root, after <see cref="DevToolStart"/>
/// has brought the content and the master data up as the title would.
/// </summary>
public static class DevToolScenes
{
    /// <summary>The name of the scene that starts tool <c>name</c>: the persistent root, then the tool start.</summary>
    public const string StartPrefix = "Tool";

    /// <summary>Each tool's scene name and builder.</summary>
    public static readonly IReadOnlyList<(string name, Action build)> Tools =
    [
        (SceneKelvaGraphViewer.SceneName, () => KelvaGraphViewerBuilder.Build()),
        (SceneKelvaModelViewer.SceneName, () => KelvaModelViewerBuilder.Build()),
        (SceneLumvoFontViewer.SceneName, () => LumvoFontViewerBuilder.Build()),
        (CaptureTestBuilder.Base64Scene, () => CaptureTestBuilder.BuildBase64()),
        (CaptureTestBuilder.ShareTestScene, () => CaptureTestBuilder.BuildShareTest()),
        (SceneTestAR.SceneName, () => TestARSceneBuilder.Build()),
        (SceneTestMovie.SceneName, () => TestMovieSceneBuilder.Build()),
        (SwitchARSceneBuilder.SceneName, () => SwitchARSceneBuilder.Build()),
        (KitSamplesSceneBuilder.SceneName, () => KitSamplesSceneBuilder.Build()),
        (SampleQRBuilder.SceneName, () => SampleQRBuilder.Build()),
    ];

    public static IEnumerable<string> Names => Tools.Select(t => t.name);

    public static bool IsTool(string? name) => name is not null && Tools.Any(t => t.name == name);

    /// <summary>Registers every tool scene with the engine.</summary>
    public static void RegisterAll()
    {
        foreach (var (name, build) in Tools) SceneManager.Register(name, build);
    }

    /// <summary>Registers the scene that builds the persistent root and starts the registered scene
    /// <paramref name="sceneName"/> through the tool start; answers that scene's name.</summary>
    public static string RegisterStart(string sceneName)
    {
        var start = StartPrefix + sceneName;
        SceneManager.Register(start, () =>
        {
            GameScenes.BuildSystem();
            new GameObject("DevToolStart", typeof(DevToolStart)).GetComponent<DevToolStart>()!.sceneName = sceneName;
        });
        return start;
    }
}
