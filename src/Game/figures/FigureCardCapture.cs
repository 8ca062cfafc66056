using System.Collections;
using Kelva.Engine;

namespace Kelva.Game.Figures;

/// <summary>
/// The figure card a presentation films: a scene shows a figure on an off-screen card, waits until the card has
/// loaded it and takes the picture its camera draws. The card's canvas stays disabled but for a capture, so no frame
/// spends a picture on it for nothing.
/// </summary>
public static class FigureCardCapture
{
    /// <summary>Shows one figure on <paramref name="card"/> (a single id for all three parts, else head, body and
    /// land, as combined) and ends one frame after the card has answered, so the captured frame holds it.</summary>
    public static IEnumerator Show(UIFigureCard? card, int[] ids)
    {
        if (card is null || ids.Length is not (1 or 3))
        {
            Debug.LogError("FigureCardCapture.Show: " + (card is null ? "no card" : "a figure takes one id or three, not " + ids.Length));
            yield return null;
            yield break;
        }
        var answered = false;
        void Done(bool ok) => answered = true;
        if (ids.Length == 1) card.SetFigureCard(ids[0], Done, true);
        else card.SetFigureCard(ids[0], ids[1], ids[2], Done, true);
        while (!answered) yield return null;
        yield return null;
    }

    /// <summary>The card as <paramref name="camera"/> sees it now, in a new texture of its target's size; a blank
    /// 1x1 texture, with an error, without a camera.</summary>
    public static Texture2D Take(Camera? camera, UIFigureCard? card)
    {
        if (camera is null)
        {
            Debug.LogError("FigureCardCapture.Take: no render camera");
            var blank = new Texture2D(1, 1);
            blank.Apply();
            return blank;
        }
        return Filming(card, () => Capture.Camera(camera));
    }

    /// <summary>Runs <paramref name="film"/> with the canvas of <paramref name="card"/> drawing, and puts the
    /// canvas back as it was: a camera filming a disabled canvas films its clear colour alone.</summary>
    public static T Filming<T>(Component? card, Func<T> film)
    {
        var canvas = card is null ? null : card.GetComponentInParent<Canvas>();
        var drawn = canvas is not null && canvas.enabled;
        if (canvas is not null) canvas.enabled = true;
        try
        {
            return film();
        }
        finally
        {
            if (canvas is not null) canvas.enabled = drawn;
        }
    }
}
