using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.DevTools;
using Kelva.Game.UI.Kit;

namespace Kelva.Game.Tests.DevTools;

/// <summary>A selector as the viewers have them: its Select button opens the picker with its id and takes the answer.</summary>
public sealed class FixtureSelector : Behaviour
{
    public int championId;
    [NonCloned] public readonly List<int> answers = new();

    public void OnClick_SelectButton() => TestSelectChampionDialog.Open(championId, id =>
    {
        answers.Add(id);
        championId = id;
    });
}

/// <summary>A tool scene built as the viewers build theirs: the kit's <see cref="TestUtil"/> and picker, and two selectors.</summary>
public static class DevFixtureTool
{
    public const string Name = "DevFixture";

    /// <summary>Builds the scene; <paramref name="icons"/> stands in for the icon loader's atlas when given.</summary>
    public static void Build(SpriteAtlas? icons = null)
    {
        var root = new GameObject("Scene" + Name, typeof(SceneMain));
        var util = DevToolKit.AddTestUtil(root.transform);
        if (icons is not null) util.championIconAtlas = icons;
        var canvas = DevToolKit.Canvas(root.transform);
        canvas.Image("Backdrop", At.Fill, new Color(0.16f, 0.2f, 0.26f, 1f));
        Selector(canvas, "SelectorA", 12, -200);
        Selector(canvas, "SelectorB", 40, 200);
        DevToolKit.Picker(root.transform);
    }

    private static void Selector(RectTransform canvas, string name, int id, float x)
    {
        var selector = canvas.Add<FixtureSelector>(name, At.Centre(x, 0, 300, 80), s => s.championId = id);
        DevToolKit.Button(selector.transform, "SelectButton", At.Fill, "Select", selector.OnClick_SelectButton);
    }
}
