using Kelva.Engine;
using Kelva.Game.Content.Network;
using Kelva.Game.Content.Patch;
using Kelva.Game.Scenes;

namespace Kelva.Demos;

/// <summary>
/// The patch progress window following a real patch of every level against the program's own content server.
/// The patch cache list is cleared first so that every file is fetched or copied again. Once the bar passes
/// two fifths the window stops listening, so that a screenshot taken any time later shows it about half way.
/// </summary>
internal static class PatchDemo
{
    public static void Register() => SceneManager.Register("PatchDemo", Build);

    private static void Build()
    {
        var system = GameScenes.BuildSystem();
        if (ContentEndpoints.Current is { } endpoints) system.GetComponent<NetworkManager>()!.patchURL = endpoints.StatusUrl;

        var windows = PatchWindowsBuilder.Build();
        new GameObject("PatchDemoDriver").AddComponent<Driver>().window = windows.progress;
    }

    private sealed class Driver : Behaviour
    {
        public const float HoldAt = 0.4f;

        public UIPatchProgress? window;
        private int frame;
        private bool held;
        private readonly System.Diagnostics.Stopwatch watch = new();
        private readonly System.Diagnostics.Stopwatch files = new();
        private int firstFrame;

        protected override void Update()
        {
            if (window is null || ++frame != 2) return;
            PatchManager.PatchCacheClear();
            window.OpenBG();
            window.OpenPatch();
            PatchManager.AddEventProgress(Watch);
            // from the first request (the version and the list) to the last file stored
            watch.Start();
            firstFrame = Time.frameCount;
            PatchManager.GetPatchSize(PatchManager.PatchLevel.Install,
                (download, copy) =>
                {
                    // the version and the list are in: from here on the patch fetches, copies and stores the files
                    files.Start();
                    Log.Info($"patch demo: download {UIPatchConfirm.SizeText(download)}, copy {UIPatchConfirm.SizeText(copy)}");
                });
            PatchManager.StartPatchLv(PatchManager.PatchLevel.Install, Done);
        }

        private void Watch(int nowFile, int maxFile, int nowByte, int totalByte)
        {
            if (held || window is null || totalByte <= 0 || nowByte / (float)totalByte < HoldAt) return;
            held = true;
            PatchManager.DelEventProgress(window.PatchProgress);
            Log.Info($"patch demo: display held at {window.progressText?.text} ({nowFile} of {maxFile} files)");
        }

        private void Done(bool ok)
        {
            PatchManager.DelEventProgress(Watch);
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"patch demo: patch {(ok ? "done" : "failed")} in {watch.Elapsed.TotalSeconds:F2} s, the files in {files.Elapsed.TotalSeconds:F2} s, frames {firstFrame} to {Time.frameCount}"));
            if (!held && window is not null) window.OpenTouchScreen(() => Log.Info("patch demo: touched"));
        }
    }
}
