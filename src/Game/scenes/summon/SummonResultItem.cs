/*
 * Holds one figure of the scene's results and routes a tap by the window's mode, while
 * SummonResultWindow builds the items, calls Initialize on each and opens once no isLoading is
 * left.
 */
using Kelva.Engine;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;

namespace Kelva.Game.Scenes.Summon;

/// <summary>One drawn figure's card in the result window: chosen in the card-selection mode, opened in the
/// figure detail window in the result mode.</summary>
public class SummonResultItem : Behaviour
{
    public UIFigureCard? figureCard;
    public GameObject? selected;

    [NonCloned] public bool isLoading;
    [NonCloned] public PlayerData.KelvaInfo? kelvaInfo;
    [NonCloned] public int index = -1;

    public void Initialize(int index)
    {
        this.index = index;
        var results = SceneSummon.Instance?.listResultKelvaInfo;
        kelvaInfo = results is not null && index >= 0 && index < results.Count ? results[index] : null;
        if (kelvaInfo is null || figureCard is null)
        {
            // The window waits on this flag, so a card with nothing to load must clear it or the
            // window would never open.
            isLoading = false;
            return;
        }
        // Set before the call, as it would otherwise overwrite a callback that ran at once.
        isLoading = true;
        figureCard.SetFigureCard(kelvaInfo, _ => isLoading = false, true);
    }

    public void OnClickFigureCard()
    {
        var window = SummonResultWindow.instance;
        if (window is null || kelvaInfo is null) return;
        if (window.mode == SummonResultWindow.Mode.SelectCard)
        {
            // The window refreshes all its items, so the former choice loses its mark.
            window.SetActiveSelect(index);
            return;
        }
        ChampionDetailWindow.instance?.Open(kelvaInfo.headId, kelvaInfo.bodyId, kelvaInfo.landId, null, true, true);
    }

    public void SetSelect(bool isSelected) => selected?.SetActive(isSelected);
}
