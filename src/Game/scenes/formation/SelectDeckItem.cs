using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;

namespace Kelva.Game.Scenes.Formation;

/// <summary>One row of the deck window: the slot's figure card, or the empty card of a slot without a figure, and
/// the mark of the chosen row. A tap chooses the slot; a long press shows the figure's details.</summary>
public class SelectDeckItem : Behaviour
{
    public UIFigureCard? figureCard;
    public GameObject? readyFigureCard;
    public GameObject? selected;
    public bool isLoading;
    public int index = -1;
    public PlayerData.KelvaInfo? kelvaInfo;

    public void Initialize(int index)
    {
        this.index = index;
        kelvaInfo = PlayerData.deck is { } deck && index >= 0 && index < deck.Length ? deck[index] : null;
        // the card may answer at once, so the flag is up before it is asked
        isLoading = true;
        if (!ShowSlot(figureCard, readyFigureCard, kelvaInfo, _ => isLoading = false)) isLoading = false;
    }

    /// <summary>Shows a slot's figure on its card, or the empty card when the slot holds no complete figure; true
    /// while the card loads, until <paramref name="loaded"/> is called.</summary>
    internal static bool ShowSlot(UIFigureCard? card, GameObject? empty, PlayerData.KelvaInfo? kelvaInfo, Action<bool> loaded)
    {
        var figure = kelvaInfo is { isEnable: true } ? kelvaInfo : null;
        card?.gameObject.SetActive(figure is not null);
        empty?.SetActive(figure is null);
        if (figure is null || card is null) return false;
        card.SetFigureCard(figure, loaded, true);
        return true;
    }

    public void SetSelect(bool selected) => this.selected?.SetActive(selected);

    public void OnClickItem()
    {
        if (SelectDeckWindow.instance is { } window) window.SetActiveDeck(index);
    }

    public void OnPressItem()
    {
        if (kelvaInfo is not { isEnable: true } figure) return;
        AudioManager.PlaySE("BUTTON_PUSH_1", 1f);
        ChampionDetailWindow.instance?.Open(figure, null, true, true);
    }
}
