using System.Globalization;
using Kelva.Engine;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Lists;

namespace Kelva.Game.DevTools.KitSamples;

/// <summary>
/// An element of the carousel's sample: its label reads its index, its offset from the centre in turns and its own
/// blue, which grows from black at the centre to full blue half an element away; only the centre element's button
/// takes taps.
/// </summary>
public class CircularElementSample : CircularElement
{
    public UIButton? button;
    public Text? label;

    protected override void Update()
    {
        if (label is null) return;
        var blue = (int)(label.color.b * 255f);
        // a hair left of the centre would read "-0.00": rounded first, and plus zero, which turns -0 into 0
        var offset = MathF.Round(normalized, 2, MidpointRounding.AwayFromZero) + 0f;
        label.text = string.Format(CultureInfo.InvariantCulture, "[{0}]\n{1:0.00}\n{2}", index, offset, blue);
    }

    public override void Refresh()
    {
        RefreshValue();
        RefreshCenter();
    }

    public override void OnValueChanged() => RefreshValue();

    public override void OnCenterChanged() => RefreshCenter();

    public void RefreshValue()
    {
        if (label is null) return;
        var half = (circularRect?.elementNorm ?? 0f) * 0.5f;
        // with no carousel or no elements there is no element width to measure by: the far colour
        var b = half > 0f ? Math.Clamp(MathF.Abs(normalized) / half, 0f, 1f) : 1f;
        label.color = new Color(0f, 0f, b, 1f);
    }

    public void RefreshCenter()
    {
        if (button is not null) button.interactable = isCenter;
    }

    public void OnClick() => Debug.Log(gameObject.name + "Clicked " + index.ToString(CultureInfo.InvariantCulture));
}
