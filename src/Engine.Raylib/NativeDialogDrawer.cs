using Raylib_cs;

namespace Kelva.Engine.Raylib;

/// <summary>
/// Draws the operating system's yes-or-no dialog over the game in the window: a dimmed screen, a panel with the
/// title and message, and the two buttons (the selected one lit). The dialog itself answers keys and clicks.
/// </summary>
public sealed class NativeDialogDrawer
{
    private const int FontSize = 40;
    private readonly DesktopHost host;
    private readonly DesktopNativeDialog dialog;
    private Raylib_cs.Font font;
    private string? fontFor;

    private NativeDialogDrawer(DesktopHost host, DesktopNativeDialog dialog)
    {
        this.host = host;
        this.dialog = dialog;
    }

    /// <summary>Adds the drawer when the host's platform has a desktop dialog.</summary>
    public static void Attach(DesktopHost host)
    {
        if (host.World.Services.TryGet<DesktopNativeDialog>() is { } d) host.AddDrawer(new NativeDialogDrawer(host, d).Draw);
    }

    private bool Draw()
    {
        if (dialog.current is not { } req) return false;
        var all = req.Title + req.Message + req.PositiveLabel + req.NegativeLabel;
        if (all != fontFor) LoadFont(all);
        var (ox, oy, scale) = host.Viewport();
        var w = host.World.ScreenWidth;
        var h = host.World.ScreenHeight;
        Rectangle ToWindow(Rect r) => new(ox + r.x * scale, oy + (h - r.y - r.height) * scale, r.width * scale, r.height * scale);

        Raylib_cs.Raylib.DrawRectangleRec(ToWindow(new Rect(0, 0, w, h)), new Raylib_cs.Color(0, 0, 0, 140));
        var layout = dialog.Layout(w, h);
        var panel = ToWindow(layout.Panel);
        Raylib_cs.Raylib.DrawRectangleRec(panel, new Raylib_cs.Color(250, 250, 250, 255));
        var size = FontSize * scale;
        var pad = panel.Width * 0.06f;
        Text(req.Title, new System.Numerics.Vector2(panel.X + pad, panel.Y + pad), size * 1.1f, new Raylib_cs.Color(20, 20, 20, 255));
        Text(req.Message, new System.Numerics.Vector2(panel.X + pad, panel.Y + pad + size * 1.8f), size, new Raylib_cs.Color(60, 60, 60, 255));
        Button(ToWindow(layout.Negative), req.NegativeLabel, !dialog.positiveSelected, size);
        Button(ToWindow(layout.Positive), req.PositiveLabel, dialog.positiveSelected, size);
        return true;
    }

    private void Button(Rectangle r, string label, bool selected, float size)
    {
        Raylib_cs.Raylib.DrawRectangleRec(r, selected ? new Raylib_cs.Color(40, 110, 200, 255) : new Raylib_cs.Color(225, 225, 225, 255));
        var m = Raylib_cs.Raylib.MeasureTextEx(font, label, size, 0);
        Text(label, new System.Numerics.Vector2(r.X + (r.Width - m.X) / 2, r.Y + (r.Height - m.Y) / 2), size, selected ? new Raylib_cs.Color(255, 255, 255, 255) : new Raylib_cs.Color(30, 30, 30, 255));
    }

    private void Text(string text, System.Numerics.Vector2 at, float size, Raylib_cs.Color color) =>
        Raylib_cs.Raylib.DrawTextEx(font, text, at, size, 0, color);

    /// <summary>Loads the glyphs the dialog needs from the Japanese font (the window's own font has none).</summary>
    private void LoadFont(string texts)
    {
        fontFor = texts;
        var path = Kelva.Engine.FontLibrary.Match("IPAGothic") ?? Kelva.Engine.FontLibrary.Match("DejaVu Sans");
        if (path is null) { font = Raylib_cs.Raylib.GetFontDefault(); return; }
        var codepoints = texts.EnumerateRunes().Select(r => r.Value).Concat(Enumerable.Range(32, 95)).Distinct().ToArray();
        font = Raylib_cs.Raylib.LoadFontEx(path, FontSize * 2, codepoints, codepoints.Length);
    }
}
