namespace Kelva.Engine;

/// <summary>
/// Finds what a screen shows cut: a label or a control that runs off the screen (unless a mask clips it on purpose),
/// a label whose text needs more height than its rectangle gives, and a control a finger can reach that lies
/// outside the safe area. Plain pictures may run past an edge (a backdrop, a closed drawer). Layout tests and tools
/// call it on whatever stands on the screen at that moment.
/// </summary>
public static class ScreenLayoutCheck
{
    /// <summary>One line per fault, naming the object by its path; empty when nothing is cut.</summary>
    public static List<string> Faults(World world)
    {
        var screen = new Rect(0, 0, world.ScreenWidth, world.ScreenHeight);
        var safe = world.SafeArea ?? screen;
        var faults = new List<string>();
        foreach (var root in world.Scenes.AllRoots())
            foreach (var g in root.GetComponentsInChildren<Graphic>())
            {
                if (!g.enabled || !g.gameObject.activeInHierarchy || Canvas.NearestOf(g.transform) is not { } canvas) continue;
                // drawn into a picture, not onto the screen
                if (canvas.rootCanvas is { renderMode: not RenderMode.ScreenSpaceOverlay, worldCamera.targetTexture: not null }) continue;
                var control = g.raycastTarget && CanvasGroup.BlocksRaycastsAt(g.transform) && g.GetComponentInParent<Selectable>() is { interactable: true };
                if (!control && (g is not Text || CanvasGroup.AlphaOf(g.transform) <= 0f || g.color.a <= 0f)) continue;
                if (g is Text { text.Length: 0 } || IsClipped(g.transform)) continue;
                var r = RectTransformUtility.ScreenRect(g.rectTransform);
                if (r.width <= 0 || r.height <= 0 || Covers(r, screen)) continue;
                var path = TouchScript.PathOf(g.gameObject);
                if (!Within(r, screen))
                    faults.Add($"{path} at {r} runs off the {screen.width}x{screen.height} screen");
                else if (g is Text t && t.verticalOverflow == VerticalWrapMode.Truncate && t.preferredHeight > t.rectTransform.rect.height + 1)
                    faults.Add($"{path}: its text needs {t.preferredHeight:F0} of {t.rectTransform.rect.height:F0} high");
                else if (control && !Within(r, safe))
                    faults.Add($"{path} at {r} lies outside the safe area {safe}");
            }
        return faults;
    }

    private static bool Covers(Rect r, Rect screen) =>
        r.xMin <= screen.xMin + 1 && r.yMin <= screen.yMin + 1 && r.xMax >= screen.xMax - 1 && r.yMax >= screen.yMax - 1;

    private static bool Within(Rect r, Rect area) =>
        r.xMin >= area.xMin - 1 && r.yMin >= area.yMin - 1 && r.xMax <= area.xMax + 1 && r.yMax <= area.yMax + 1;

    private static bool IsClipped(Transform t)
    {
        for (var p = t.parent; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<RectMask2D>() is { enabled: true } || p.gameObject.GetComponent<Mask>() is { enabled: true }) return true;
        return false;
    }
}
