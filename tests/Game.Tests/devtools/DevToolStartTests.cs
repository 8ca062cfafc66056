/*
 * Starts a tool scene the way the command line does and checks what is ready once it has opened.
 * Boot starts the rig, registers the fixture tool, then boots the start scene, which prepares the
 * content and changes to the tool. One test uses the served default content and loads icons and a
 * model through TestUtil; the other points both addresses at ports without a listener and expects
 * the tool to open regardless.
 */
using System.Runtime.CompilerServices;
using Kelva.Engine;
using Kelva.Engine.Tests.Net;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;
using Kelva.Game.DevTools;
using Kelva.Game.Figures;
using Kelva.Game.Tests.Content;
using Kelva.Game.Tests.Scenes;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.DevTools;

/// <summary>A tool scene opened from the command line: the tool start brings up the served default content first.</summary>
[Collection(DefaultContent.Collection)]
public sealed class DevToolStartTests(DefaultContent content) : IDisposable
{
    private const string Tool = DevFixtureTool.Name;
    private readonly SceneRig rig = new("tool", content);

    private HeadlessHost host => rig.Host;

    public void Dispose() => rig.Dispose();

    /// <summary>An address on the loopback where nothing listens.</summary>
    private static string Nowhere() => $"http://127.0.0.1:{LoopbackListener.FreePort()}/";

    /// <summary>
    /// Null endpoints leave the rig on its own served content. The tool has to be registered before
    /// the boot, as the start scene changes to it by name.
    /// </summary>
    private void Boot(ContentEndpoints? endpoints = null)
    {
        rig.Start(width: 1280, height: 720, endpoints: endpoints);
        SceneManager.Register(Tool, () => DevFixtureTool.Build());
        host.Boot(DevToolScenes.RegisterStart(Tool));
    }

    /// <summary>
    /// The compiler fills in the text of the condition, so Run(Opened) is labelled "Opened" without
    /// the caller writing it.
    /// </summary>
    private void Run(Func<bool> done, [CallerArgumentExpression(nameof(done))] string what = "") => rig.Run(what, done);

    /// <summary>
    /// The name alone is not enough: the change must also be over and the tool's root present.
    /// </summary>
    private bool Opened() => SceneSequence.Instance is { nowScene: Tool, sceneChanging: false } && host!.Find("/Scene" + Tool) is not null;

    [Fact]
    public void A_tool_opens_alone_with_the_served_parts_their_icons_and_their_models()
    {
        Boot();
        Run(Opened);

        Assert.Equal(rig.Files.BaseUrl, NetworkManager.patchConnectURL);
        // Tied to the served master data, so adding or removing champions there changes this
        // number.
        Assert.Equal(308, ChampionDB.championTable.Count);
        Assert.NotNull(TestUtil.GetChampionIcon(5));
        Assert.Null(host!.Find("/DevToolStart")); // loaded alone
        Assert.NotNull(host.Find("/System"));
        Assert.DoesNotContain(host.LogLines(LogLevel.Error), l => l.StartsWith("DevToolStart", StringComparison.Ordinal));

        KelvaParts? head = null;
        // Kept apart from head, because the callback may deliver null; the wait then still ends
        // and the name check reports the failure.
        var answered = false;
        TestUtil.LoadKelvaHead(5, h => { head = h; answered = true; });
        Run(() => answered);
        Assert.Equal("Svh005.Head", head?.gameObject.name);

        // the picker shows the served icons
        TestSelectChampionDialog.Open(12, null);
        host.RunFor(1.5); // the entry's fade-in from black
        Assert.False(UIForeground.isFade);
        Assert.All(TestSelectChampionDialog.Instance!.items, i => Assert.NotNull(i.icon!.sprite));
        // With the variable set to a folder, the screen is also saved there as a picture to look
        // at.
        if (Environment.GetEnvironmentVariable("KELVA_SHOTS") is { Length: > 0 } dir)
            File.WriteAllBytes(Path.Combine(dir, "picker-default-content.png"), ImageCodec.EncodeToPNG(host.Rasterizer.Screen!));
    }

    [Fact]
    public void Without_a_server_the_tool_still_opens_and_says_what_failed()
    {
        Boot(new ContentEndpoints(Nowhere(), Nowhere()));
        Run(Opened);

        var errors = host!.LogLines(LogLevel.Error).ToList();
        // The two failures are logged separately, so a dead status server does not keep the login
        // patch from being tried.
        Assert.Contains(errors, l => l.StartsWith("DevToolStart: the status server did not answer", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.StartsWith("DevToolStart: the login patch failed", StringComparison.Ordinal));
        Assert.DoesNotContain(errors, l => l.StartsWith("OpenRetryMessage", StringComparison.Ordinal)); // nobody has to close a network message
        // Without content the icon lookup answers null and does not throw, so a tool can still
        // run.
        Assert.Null(TestUtil.GetChampionIcon(5));
        Assert.NotNull(TestUtil.Instance);
    }
}
