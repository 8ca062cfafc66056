using System.Globalization;
using Kelva.Engine;
using Kelva.Game.UI.Lists;

namespace Kelva.Game.DevTools.KitSamples;

/// <summary>A cell of the recycling grid's sample: it shows its data index and logs a tap with it.</summary>
public class DynamicTest : DynamicElement
{
    public Text? text;

    public override void Refresh()
    {
        base.Refresh();
        if (text is not null) text.text = index.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClick() => Debug.Log("OnClick " + index.ToString(CultureInfo.InvariantCulture));
}
