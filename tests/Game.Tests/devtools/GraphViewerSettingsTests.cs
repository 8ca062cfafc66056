/*
 * Checks the graph viewer's settings window: its toggles, the list buttons that depend on them,
 * and the exit. GraphViewerWorld builds the scene from three parts and supplies the taps; the
 * tests read the window through Config and the effects through Panel, Graph and Status. Toggle
 * states carry over from step to step within a test, so the order of the taps matters.
 */
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.DevTools.GraphViewer;
using Kelva.Game.Tests.Scenes.Reward;
using static Kelva.Game.Tests.DevTools.GraphViewerWorld;

namespace Kelva.Game.Tests.DevTools;

/// <summary>The graph viewer's settings window played with scripted taps.</summary>
public sealed class GraphViewerSettingsTests : IDisposable
{
    /// <summary>
    /// The scales are chosen for the ratio used below: body 5 over head 3 is 0.9 / 1.5 = 0.60.
    /// </summary>
    private static readonly ViewerPart[] Parts = [new(1), new(3, Scale: 1.5f), new(5, Scale: 0.9f)];

    private readonly GraphViewerWorld v = new(Parts);

    public void Dispose() => v.Dispose();

    private static KGVConfigWindow Config => KGVConfigWindow.Instance!;

    [Fact]
    public void After_the_first_start_only_the_edit_cross_hair_is_on_and_the_window_is_closed()
    {
        var c = Config;
        Assert.Equal((false, true, false, false, false, false),
            (c.displayHeadCursorToggle!.isOn, c.displayEditCursorToggle!.isOn, c.ignoreHeadScaleToggle!.isOn, c.useEditHeadScaleToggle!.isOn,
                c.editHeadOffsetToggle!.isOn, c.editHeadScaleToggle!.isOn));
        // A false result for the whole "or" means that both lines of the cross-hair are off.
        Assert.False(Panel.headCursorX!.gameObject.activeSelf || Panel.headCursorY!.gameObject.activeSelf);
        Assert.True(Panel.editHeadOffset!.editCursorX!.gameObject.activeSelf);
        Assert.False(Panel.editHeadOffset.IsEnableEdit() || Panel.editHeadScale!.IsEnableEdit());
        Assert.False(c.headOffsetDataButton!.interactable || c.headScaleDataButton!.interactable);
        Assert.False(c.isOpen);
        // The button that opens the window is shown only while the window is closed, as the taps
        // below confirm.
        Assert.True(c.configButton!.gameObject.activeSelf);

        v.Tap("ConfigWindow/ConfigButton");
        Assert.True(c.isOpen);
        Assert.False(c.configButton.gameObject.activeSelf);
        v.Tap("ConfigWindow/Window/DisplayHeadCursorToggle");
        Assert.True(Panel.headCursorX.gameObject.activeInHierarchy);
        // Once shown, the cross-hair stands on the head position the image has computed.
        Assert.Equal(Graph.headPosition, KGVUI.headCursorPosition);
        v.Tap("ConfigWindow/Window/DisplayEditCursorToggle");
        Assert.False(Panel.editHeadOffset.editCursorX.gameObject.activeSelf);
        v.Tap("ConfigWindow/Window/CloseButton");
        Assert.True(c.configButton.gameObject.activeSelf);
    }

    [Fact]
    public void Either_edit_toggle_hides_the_flavour_text_and_its_list_button_follows_it()
    {
        var area = Panel.kelvaTextArea!.gameObject;
        Assert.True(area.activeSelf);
        v.Tap("ConfigWindow/ConfigButton");
        (string toggle, bool hidden, bool offsetList, bool scaleList)[] steps =
        [
            ("EditHeadOffsetToggle", true, true, false),
            ("EditHeadScaleToggle", true, true, true),
            ("EditHeadOffsetToggle", true, false, true),
            ("EditHeadScaleToggle", false, false, false),
        ];
        // The toggles add up over the steps: offset on, scale on too, offset off, scale off. The
        // text comes back only at the fourth step, when both are off, while each list button
        // follows its own toggle.
        foreach (var (toggle, hidden, offsetList, scaleList) in steps)
        {
            v.Tap("ConfigWindow/Window/" + toggle);
            Assert.Equal((hidden, offsetList, scaleList), (!area.activeSelf, Config.headOffsetDataButton!.interactable, Config.headScaleDataButton!.interactable));
        }
        Assert.False(Panel.editHeadOffset!.IsEnableEdit() || Panel.editHeadScale!.IsEnableEdit());

        v.Tap("ConfigWindow/Window/EditHeadOffsetToggle");
        v.Tap("ConfigWindow/Window/HeadOffsetDataButton");
        Assert.True(KGVHeadOffsetDataDialog.Instance!.isOpen);
        // No offset was edited, so the list counts 0 changes although editing is on.
        Assert.Equal("Change HeadOffsets : 0", KGVHeadOffsetDataDialog.Instance.infoText!.text);
    }

    [Fact]
    public void Ignoring_the_head_scale_draws_the_head_at_one_and_the_exit_reaches_the_title()
    {
        v.Pick("All", 5);
        v.Pick("Head", 3);
        // With the ids mixed, the head is drawn at the body's scale over its own, 0.9 / 1.5.
        Assert.EndsWith("Scale=0.60", Status);
        v.Configure("IgnoreHeadScaleToggle");
        Assert.EndsWith("Scale=1.00", Status);
        v.Configure("IgnoreHeadScaleToggle");
        Assert.EndsWith("Scale=0.60", Status);

        SceneManager.Register("Title", () => new GameObject("SceneTitle", typeof(ArrivalProbe)));
        v.Tap("ConfigWindow/ConfigButton");
        // Tapped through the host and not v.Tap, which would then wait for Ready; that needs the
        // panel, and leaving the scene removes it.
        v.Host.Tap(Settings + "Window/ExitButton");
        Assert.True(v.Host.RunUntil(() => SceneSequence.Instance!.nowScene == "Title" && EngineObject.FindObjectOfType<ArrivalProbe>() is { } probe && probe.enteredWith == 0, 10));
        Assert.Null(KGVUI.Instance);
        Assert.Null(v.Host.Find("/SceneKelvaGraphViewer"));
    }
}
