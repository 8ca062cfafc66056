/*
 * Opens the shared dialogs and the patch windows one after another on a headless host sized to a
 * screen preset, and has the layout checker look for faults while each is shown. The long message
 * puts the layouts under strain. Platform services go in first, then the system scene and the
 * patch windows, and two frames pass before the first window opens.
 */
using Kelva.Engine;
using Kelva.Game.Content.Patch;
using Kelva.Game.Scenes;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.UI;

/// <summary>The shared dialogs and the patch windows stand whole on every screen the game runs on, with long
/// words in them.</summary>
public sealed class WindowFitTests
{
    /// <summary>
    /// Rows carry the preset's name and the test looks the preset up again with Single, so names
    /// must be unique.
    /// </summary>
    public static TheoryData<string> Screens => new(ScreenPreset.All.Select(p => p.Name));

    private const string LongMessage = "データのダウンロードに失敗しました。\n通信環境のよいところで、もう一度お試しください。";

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_window_fits(string screen)
    {
        var preset = ScreenPreset.All.Single(p => p.Name == screen);
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = preset.Width, ScreenHeight = preset.Height, SafeArea = preset.SafeArea });
        PlatformServices.InstallScripted(host);
        GameScenes.BuildSystem();
        var patch = PatchWindowsBuilder.Build();
        host.Step(2);

        // Waits up to 5 seconds for the window, gives it half a second to settle, measures, closes
        // it, then runs one more second so that the next window is not measured together with this
        // one.
        void Shows(string what, Func<bool> shown, Action close)
        {
            Assert.True(host.RunUntil(shown, 5), what + " never showed");
            host.RunFor(0.5);
            var faults = ScreenLayoutCheck.Faults(host.World);
            Assert.True(faults.Count == 0, $"{what} on {screen}:\n" + string.Join("\n", faults));
            close();
            host.RunFor(1);
        }

        MessageDialog.instance!.Open("お知らせ", LongMessage, null, null, true);
        Shows("the message", () => MessageDialog.instance.isDisplay, () => MessageDialog.instance.Close());
        ConfirmDialog.instance!.Open("データのダウンロード", LongMessage, null, "ダウンロード", null, true, true);
        Shows("the confirmation", () => ConfirmDialog.instance.isDisplay, () => ConfirmDialog.instance.Close());
        SystemMessage.instance!.Open("お知らせ", LongMessage, null, null, true);
        Shows("the system message", () => SystemMessage.instance.isDisplay, () => SystemMessage.instance.Close());
        patch.confirm.Open(1_500_000, _ => { });
        // Judged by its panel being active, and closed through the No button's handler.
        Shows("the patch confirmation", () => patch.confirm.panel!.activeInHierarchy, patch.confirm.OnClickNo);
        patch.progress.OpenBG();
        patch.progress.OpenPatch();
        Shows("the patch progress", () => patch.progress.isDisplay, () => patch.progress.ClosePatch());
    }
}
