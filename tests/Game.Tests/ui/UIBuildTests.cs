using Kelva.Engine;
using Kelva.Game.UI.Kit;

namespace Kelva.Game.Tests.UI;

/// <summary>The builder kit: controls made by it keep their handlers in copies of a template, and it refuses
/// handlers that a copy could not keep.</summary>
public sealed class UIBuildTests : IDisposable
{
    private readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>A template made the way the builders make them: a probe on the root, one control wired to it.</summary>
    public static TheoryData<string> Controls => new() { "TextButton", "TapArea", "AddButton", "Toggle" };

    private static CallProbe Template(Transform parent, string control, out GameObject template)
    {
        var root = parent.Rect("Template", At.LowerLeft(100, 100, 300, 150));
        var probe = root.gameObject.AddComponent<CallProbe>();
        _ = control switch
        {
            "TextButton" => root.TextButton("Button", At.Fill, Color.white, "go", probe.Hit),
            "TapArea" => root.TapArea("Tap", probe.Hit),
            "AddButton" => root.Image("Plate", At.Fill, Color.white).AddButton(probe.Hit),
            _ => (Component)root.Toggle("Toggle", At.Fill, Color.white, probe.Changed),
        };
        root.gameObject.SetActive(false);
        template = root.gameObject;
        return probe;
    }

    private static Vector2 Centre(GameObject go)
    {
        var corners = new Vector3[4];
        ((RectTransform)go.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    [Theory]
    [MemberData(nameof(Controls))]
    public void A_copy_of_a_template_answers_a_tap_on_its_own_control(string control)
    {
        var original = Template(ui.Canvas.transform, control, out var template);
        var copy = EngineObject.Instantiate(template, ui.Canvas.transform);
        ((RectTransform)copy.transform).anchoredPosition = new Vector2(500, 900);
        copy.SetActive(true);
        ui.Host.Step();

        ui.Tap(Centre(copy));

        var probe = copy.GetComponent<CallProbe>()!;
        Assert.Equal(1, probe.Times.Count + probe.Values.Count);
        Assert.Empty(original.Times);
        Assert.Empty(original.Values);
    }

    [Fact]
    public void A_handler_that_a_copy_could_not_keep_is_refused_when_the_screen_is_built()
    {
        var root = ui.Canvas.transform.Rect("Root");
        var probe = root.gameObject.AddComponent<CallProbe>();
        var calls = 0;
        // a lambda belongs to no component, and a method of a plain object cannot be named in a template
        Assert.Throws<ArgumentException>(() => root.TextButton("Lambda", At.Fill, Color.white, "x", () => calls++));
        Assert.Throws<ArgumentException>(() => root.TextButton("Plain", At.Fill, Color.white, "x", new List<int>().Clear));
        Assert.Throws<ArgumentException>(() => root.TapArea("Probe", () => probe.Hit()));
        Assert.Equal(0, calls);
    }
}
