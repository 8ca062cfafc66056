/*
 * Checks how one ending caption takes its record, fades and removes itself. The constructor builds
 * the ending scene on a headless host, keeps the scene's caption as a template and steps once.
 * Tests that need a live caption get a copy through Show, so the template stays untouched, and
 * time moves only when a test steps the host.
 */
using Kelva.Engine;
using Kelva.Game.Scenes.Ending;

namespace Kelva.Game.Tests.Scenes.Ending;

/// <summary>A caption of the ending, copied from the scene's own caption, on a stepped clock.</summary>
public sealed class EndingCreditTests : IDisposable
{
    private const double Frame = 0.05;
    /// <summary>
    /// Two steps (0.1 s) of tolerance round each phase change, since alpha is sampled only once per
    /// step.
    /// </summary>
    private const double Slack = 2 * Frame;

    private readonly HeadlessHost host = new(new HostOptions { ScreenWidth = 1920, ScreenHeight = 1080 }, Frame);
    private readonly EndingCredit template;

    public EndingCreditTests()
    {
        var root = EndingSceneBuilder.Build();
        template = root.GetComponentInChildren<EndingCaptions>(true)!.caption!;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private EndingCredit Show(CreditAsset.Credit record)
    {
        // The copy goes under the template's own parent, and takes its record before it is
        // activated.
        var caption = EngineObject.Instantiate(template.gameObject, template.transform.parent, false).GetComponent<EndingCredit>()!;
        caption.Initialize(record);
        caption.gameObject.SetActive(true);
        return caption;
    }

    [Fact]
    public void A_record_places_sizes_and_writes_the_caption_and_turns_its_background_off()
    {
        var caption = Show(new CreditAsset.Credit { position = new Vector2(120, -240), fontSize = 64, text = "灯籠祭り" });
        Assert.Equal(new Vector2(120, -240), ((RectTransform)caption.transform).anchoredPosition);
        Assert.Equal(64, caption.text!.fontSize);
        Assert.Equal("灯籠祭り", caption.text.text);
        // The record keeps its default background of true, yet the caption's background component
        // ends up disabled.
        Assert.False(caption.background!.enabled);
        Assert.True(template.background!.enabled);
    }

    [Fact]
    public void A_record_starts_with_the_defaults()
    {
        var record = new CreditAsset.Credit();
        Assert.Equal((Vector2.Zero, 80, 0f, 5f, true, ""), (record.position, record.fontSize, record.interval, record.duration, record.background, record.text));
        Assert.Empty(new GameObject("Credits").AddComponent<CreditAsset>().credits);
    }

    [Theory]
    // duration, then when the caption stops being fully shown and when it is gone, in seconds from its start
    [InlineData(5f, 4.0, 5.0)]
    [InlineData(0f, 5.0, 6.0)]
    [InlineData(8f, 7.0, 8.0)]
    public void A_caption_fades_in_for_a_second_holds_fades_out_for_a_second_and_removes_itself(float duration, double heldUntil, double goneAt)
    {
        var caption = Show(new CreditAsset.Credit { duration = duration, text = "KELVA" });
        var text = caption.text!;
        var background = caption.background!;
        var start = host.World.Time.timeAsDouble;
        var samples = new List<(double at, float text, float background, bool alive)>();
        // Runs a second past the expected end, because Assert.All passes on an empty set and the
        // last check needs samples.
        while (host.World.Time.timeAsDouble - start < goneAt + 1)
        {
            host.Step();
            // Once the caption is gone its graphics are not read; zeros are recorded instead.
            var alive = caption != null;
            samples.Add((host.World.Time.timeAsDouble - start, alive ? text.canvasRendererAlpha : 0, alive ? background.canvasRendererAlpha : 0, alive));
        }

        Assert.All(samples.Where(s => s.at < 1 - Slack), s => Assert.InRange(s.text, 0.01f, 0.99f));
        // The background must be full from 1.0 s, the text only from 1.1 s. For a duration of 5,
        // text is then checked as full to 4.0 s, partly faded from 4.1 to 4.9 s, and gone from 5.1
        // s.
        Assert.All(samples.Where(s => s.at >= 0.9 + Slack && s.at <= heldUntil), s => Assert.Equal(1f, s.background));
        Assert.All(samples.Where(s => s.at >= 1 + Slack && s.at <= heldUntil), s => Assert.Equal(1f, s.text));
        Assert.All(samples.Where(s => s.at >= heldUntil + Slack && s.at <= goneAt - Slack), s => Assert.InRange(s.text, 0.01f, 0.99f));
        Assert.All(samples.Where(s => s.at <= goneAt - Slack), s => Assert.True(s.alive));
        Assert.All(samples.Where(s => s.at >= goneAt + Slack), s => Assert.False(s.alive));
    }
}
