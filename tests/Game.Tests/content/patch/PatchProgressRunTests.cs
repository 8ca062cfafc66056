/*
 * Runs an Install-level patch on a headless device whose data folder starts empty and compares
 * what the progress window displays with the sizes in the server's patch list. The size query has
 * to finish first, since its download figure is checked before patching begins. The progress
 * handler is added before the patch starts, so that early reports are recorded too.
 */
using System.Globalization;
using Kelva.ContentKit;
using Kelva.Game.Content.Patch;
using Xunit.Abstractions;
using static Kelva.Game.Content.Patch.PatchManager;

namespace Kelva.Game.Tests.Content.Patch;

/// <summary>The progress window following a real patch against the loopback content server.</summary>
[Collection(BuiltContent.Collection)]
public sealed class PatchProgressRunTests(BuiltContent content, ITestOutputHelper output) : IDisposable
{
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    /// <summary>
    /// Single throws when the list has no entry, or more than one, with this exact name.
    /// </summary>
    private int ListedSize(string name) => (int)content.Entries(content.Server).Single(e => e.Name == name).Size;

    [Fact]
    public void An_install_patch_fills_the_bar_from_nothing_to_full()
    {
        using var server = new LoopbackServer(content.Server);
        var host = device.Start(content.Package, server.BaseUrl);
        var windows = PatchWindowsBuilder.Build();
        host.Step();
        var window = windows.progress;

        window.OpenBG();
        (int download, int copy)? size = null;
        GetPatchSize(PatchLevel.Install, (d, c) => size = (checked((int)d), checked((int)c)));
        device.Run(() => size is not null);
        // the two sample files the package does not carry are fetched; the rest is copied and not counted
        int fetched = ListedSize("AssetBundles/Android/Sample/door.abd") + ListedSize("AssetBundles/Android/Sample/chime.abd");
        Assert.Equal(fetched, size!.Value.download);

        window.OpenPatch();
        host.Step();
        Assert.False(window.panelPatch!.activeSelf);
        // what the window shows after every report (several files may arrive within one frame)
        var shown = new List<string> { window.progressText!.text };
        // A text is kept only when it differs from the last one kept, so repeated reports of the
        // same percentage add nothing.
        AddEventProgress((_, _, _, _) => { if (window.progressText.text != shown[^1]) shown.Add(window.progressText.text); });
        bool? result = null;
        StartPatchLv(PatchLevel.Install, ok => result = ok);
        device.Run(() => result is not null);
        Assert.True(result);
        output.WriteLine("shown: " + string.Join(" ", shown));

        // "37.5%" becomes 37.5; the invariant culture keeps the point a decimal separator on any
        // machine.
        var values = shown.Select(s => float.Parse(s.TrimEnd('%'), CultureInfo.InvariantCulture)).ToList();
        Assert.Equal("0.0%", shown[0]);
        Assert.Equal("100.0%", shown[^1]);
        Assert.Contains(values, v => v is > 0f and < 100f);
        // Equality with the sorted copy means that the bar never moved backwards.
        Assert.Equal(values.OrderBy(v => v), values);
        Assert.Equal(1f, window.sliderProgress!.value);
        Assert.Equal(fetched, PatchManager.Instance!.progressDownSize);

        Assert.True(window.panelPatch.activeSelf);

        var pressed = 0;
        window.OpenTouchScreen(() => pressed++);
        Assert.False(window.panelPatch!.activeSelf);
        Assert.True(window.touchScreen!.gameObject.activeSelf);
        window.ClosePatch();
        // Hiding is checked after half a second of frames rather than straight after the close
        // call.
        host.RunFor(0.5);
        Assert.True(window.isHidden);
    }
}
