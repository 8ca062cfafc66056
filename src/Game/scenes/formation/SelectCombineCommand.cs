using System.Globalization;
using Kelva.Engine;

namespace Kelva.Game.Scenes.Formation;

/// <summary>One card-count counter: "x" and the count, or a mask and "?" for a count that is not known.</summary>
public class SelectCombineCommand : Behaviour
{
    public GameObject? commandCardMask;
    public Text? commandCountText;

    public void SetCount(int count)
    {
        var unknown = count < 0;
        commandCardMask?.SetActive(unknown);
        if (commandCountText is not null)
            commandCountText.text = unknown ? "?" : "x" + count.ToString(CultureInfo.InvariantCulture);
    }
}
