using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.Network;
using Kelva.Game.Content.Patch;
using Kelva.Game.Scenes;

namespace Kelva.Demos;

/// <summary>
/// The patch progress window following a real patch of every level against the program's own content server.
/// The patch cache list is cleared first so that every file is fetched or copied again. The patch starts once the
/// window is on screen with its pictures, so that the frames it times are the download's, not those of the first
/// pictures and text the process shows. Once the bar passes two fifths the window stops listening, so that a
/// screenshot taken any time later shows it about half way.
/// </summary>
internal static class PatchDemo
{
    public static void Register() => SceneManager.Register("PatchDemo", Build);

    private static void Build()
    {
        var system = GameScenes.BuildSystem();
        if (ContentEndpoints.Current is { } endpoints) system.GetComponent<NetworkManager>()!.patchURL = endpoints.StatusUrl;

        var windows = PatchWindowsBuilder.Build();
        var driver = new GameObject("PatchDemoDriver").AddComponent<Driver>();
        driver.window = windows.progress;
        driver.art = windows.canvas.GetComponent<AtlasPictures>();
    }

    private sealed class Driver : Behaviour
    {
        public const float HoldAt = 0.4f;

        /// <summary>Frames drawn with the window's pictures before the patch starts.</summary>
        public const int ShownFrames = 2;

        /// <summary>Frames after which the patch starts even without the pictures.</summary>
        public const int PictureWait = 300;

        public UIPatchProgress? window;
        public AtlasPictures? art;
        private int frame;
        private int opened, shown;
        private bool held;
        private readonly System.Diagnostics.Stopwatch watch = new();
        private readonly System.Diagnostics.Stopwatch files = new();
        private int firstFrame;

        protected override void Update()
        {
            if (window is null) return;
            ++frame;
            if (frame == 2)
            {
                PatchManager.PatchCacheClear();
                window.OpenBG();
                window.OpenPatch();
                opened = frame;
                return;
            }
            if (opened == 0 || shown > ShownFrames) return;
            if (art?.atlas is not null || frame - opened > PictureWait) shown++;
            if (shown <= ShownFrames) return;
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
