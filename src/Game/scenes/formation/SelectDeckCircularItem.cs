/*
 * Ties a carousel element to the deck slot of the same index and draws it through
 * SelectDeckItem.ShowSlot. A tap hands the index to the deck window, and a long press opens the
 * details of a complete figure.
 */
using Kelva.Engine;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.UI.Lists;

namespace Kelva.Game.Scenes.Formation;

/// <summary>One card of the deck window's carousel: the deck slot of its element index, shown as a row shows it.</summary>
public class SelectDeckCircularItem : CircularElement
{
    public UIFigureCard? figureCard;
    public GameObject? readyFigureCard;
    public bool isLoading;
    public PlayerData.KelvaInfo? kelvaInfo;

    public override void Initialize(CircularRect circularRect, int index)
    {
        // An index outside the deck, or no deck at all, gives null and so the empty card.
        kelvaInfo = PlayerData.deck is { } deck && index >= 0 && index < deck.Length ? deck[index] : null;
        isLoading = true;
        // A false return means no load was started and no callback will come, so the flag is
        // lowered here.
        if (!SelectDeckItem.ShowSlot(figureCard, readyFigureCard, kelvaInfo, _ => isLoading = false)) isLoading = false;
        base.Initialize(circularRect, index);
    }

    public void OnClickItem()
    {
        if (SelectDeckWindow.instance is { } window) window.SetActiveDeck(index);
    }

    public void OnPressItem()
    {
        if (kelvaInfo is { isEnable: true } figure) ChampionDetailWindow.instance?.Open(figure, null, true, true);
    }
}
