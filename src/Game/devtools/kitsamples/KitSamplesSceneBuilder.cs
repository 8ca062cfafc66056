/*
 * Builds the sample scene's object tree in code and returns its root. Build makes the canvas and
 * titles, then has Grid and Carousel each set up one list component and hand it a template element
 * made by Cell or Element. Only the templates and counts are set here; the list components are
 * left to create their elements once the scene runs. The tree stays inactive until it is complete,
 * so activating the root has to remain the last step.
 */
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Lists;

namespace Kelva.Game.DevTools.KitSamples;

/// <summary>
/// The kit-samples tool: on the left a recycling grid of a hundred numbered cells in a scrolling view, on the right
/// a carousel of nine sample elements that a drag or the wheel turns.
/// </summary>
public static class KitSamplesSceneBuilder
{
    public const string SceneName = "KitSamples";
    public const int GridCount = 100;
    public const int CarouselCount = 9;
    public const int GridColumns = 4;
    public static readonly Vector2 CellSize = new(120, 80);
    public static readonly Vector2 ElementSize = new(150, 170);

    public static GameObject Build()
    {
        var root = new GameObject("Scene" + SceneName);
        // Components added below get their fields only after AddComponent returns; keeping the
        // root inactive holds back their start-up until templates, counts and content are all in
        // place.
        root.SetActive(false);
        root.AddComponent<SceneMain>();
        var canvas = DevToolKit.Canvas(root.transform);
        canvas.Image("Backdrop", At.Fill, Palette.ToolScreen).raycastTarget = false;
        DevToolKit.Label(canvas, "GridTitle", At.Centre(-340, 320, 540, 40), "GridDynamicGroup", TextAnchor.MiddleCenter);
        DevToolKit.Label(canvas, "CarouselTitle", At.Centre(300, 320, 600, 40), "CircularRect", TextAnchor.MiddleCenter);
        Grid(canvas);
        Carousel(canvas);
        root.SetActive(true);
        return root;
    }

    private static void Grid(RectTransform canvas)
    {
        // The width allows a gap per column plus both paddings: 4 * (120 + 10) + 20 = 540, the
        // same as the title above. The cells need 4 * 120 + 3 * 10 + 20 = 530, so all four columns
        // fit.
        var view = canvas.Rect("GridView", At.Centre(-340, -30, GridColumns * (CellSize.X + 10) + 20, 600));
        view.AddImage(new Color(1f, 1f, 1f, 0.04f));
        view.VerticalScroll(out var content);
        var layout = content.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = CellSize;
        layout.spacing = new Vector2(10, 10);
        layout.padding = new RectOffset(10, 10, 10, 10);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = GridColumns;

        var grid = content.gameObject.AddComponent<GridDynamicGroup>();
        grid.m_DynamicElement = Cell(canvas);
        grid.m_CreateOnStart = true;
        // A hundred cells in four columns make 25 rows, 25 * 80 + 24 * 10 + 20 = 2260 units high
        // against a view of 600, so there is plenty to scroll.
        grid.m_ElementCount = GridCount;
    }

    /// <summary>The grid's cell, inactive: a button panel with the index on it.</summary>
    private static DynamicTest Cell(RectTransform parent)
    {
        var rt = parent.Rect("DynamicTest", At.Centre(0, 0, CellSize.X, CellSize.Y));
        // The template hangs on the canvas, outside the grid's content, so the layout does not
        // count it as a cell; being inactive, it does not show there itself.
        rt.gameObject.SetActive(false);
        var cell = rt.gameObject.AddComponent<DynamicTest>();
        var panel = rt.Image("Panel", At.Fill, Palette.ToolControl);
        panel.AddButton(cell.OnClick);
        cell.panel = panel.gameObject;
        cell.text = DevToolKit.Label(panel.transform, "Text", At.Fill, "", TextAnchor.MiddleCenter);
        return cell;
    }

    private static void Carousel(RectTransform canvas)
    {
        var rt = canvas.Rect("Carousel", At.Centre(300, 0, 620, 300));
        rt.AddImage(new Color(1f, 1f, 1f, 0.04f));
        var content = rt.Rect("Content", At.Centre(0, 0, 0, 0));
        var noContent = rt.Rect("NoContent", At.Centre(0, 0, 10, 10));
        var carousel = rt.gameObject.AddComponent<CircularRect>();
        carousel.circumference = CircularRect.Circumference.FullCircleS;
        carousel.radius = 260;
        carousel.content = content;
        carousel.noContent = noContent;
        carousel.elementPrefab = Element(canvas);
        carousel.onStartCreate = CarouselCount;
    }

    /// <summary>The carousel's element, inactive: its button and the three-line label over it.</summary>
    private static CircularElementSample Element(RectTransform parent)
    {
        var rt = parent.Rect("CircularElementSample", At.Centre(0, 0, ElementSize.X, ElementSize.Y));
        rt.gameObject.SetActive(false);
        var element = rt.gameObject.AddComponent<CircularElementSample>();
        var panel = rt.Image("Panel", At.Fill, Palette.Paper);
        element.panel = panel.gameObject;
        element.button = panel.AddButton(element.OnClick);
        element.label = panel.transform.Label("Label", At.Fill, 26, Color.black, "");
        // The label covers the whole panel, so it must let touches through for them to reach the
        // button beneath.
        element.label.raycastTarget = false;
        return element;
    }
}
