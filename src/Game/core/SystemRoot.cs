using System.Collections;
using Kelva.Engine;
using Kelva.Game.UI.Fitting;

namespace Kelva.Game.Core;

/// <summary>The persistent root: survives every scene load, fixes the frame rate and input, and tells the scene
/// framework when it is ready.</summary>
public class SystemRoot : Singleton<SystemRoot>
{
    public int frameRate = 60;

    /// <summary>The root is not ready yet; cleared once, shortly after the root's first frame.</summary>
    public static bool initializing = true;

    static SystemRoot() => GameStatics.ResetOnWorldStart(() => initializing = true);

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        Application.targetFrameRate = frameRate;
        Input.multiTouchEnabled = false;
        VirtualScreen.Initialize();
    }

    protected override void Start() => StartTask(FinishInitializing());

    private IEnumerator FinishInitializing()
    {
        yield return new WaitForSeconds(0.001f);
        initializing = false;
    }

    protected override void OnApplicationPause(bool paused) => Debug.Log(paused ? "go background." : "come back.");

    /// <summary>The persistent data directory, or a path below it ("{0}/{1}"), unchecked.</summary>
    public static string GetLocalSavePath(string? path) =>
        string.IsNullOrEmpty(path) ? Application.persistentDataPath : string.Format("{0}/{1}", Application.persistentDataPath, path);
}
