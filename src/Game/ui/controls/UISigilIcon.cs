using Kelva.Engine;

namespace Kelva.Game.UI.Controls;

/// <summary>Shows how many command sigils the player has left, from one sprite list per gender.</summary>
public class UISigilIcon : Behaviour
{
    public const int Male = 1;

    public Image? sigilIcon;
    public List<Sprite> sigilMaleSprites = new();
    public List<Sprite> sigilFemaleSprites = new();

    /// <summary>Shows the current player's sigils: their gender and command-sigil count.</summary>
    public void Refresh()
    {
        if (Kelva.Game.Figures.PlayerData.player is not { } player)
        {
            Debug.LogWarning($"{name}: UISigilIcon.Refresh: no player record yet");
            return;
        }
        SetIcon(player.gender, player.sigil);
    }

    /// <summary>Shows the sprite for a count: from the male list for gender 1, else from the female list.
    /// A count the list has no sprite for shows the nearest one there is, with a warning.</summary>
    public void SetIcon(int gender, int sigilCount)
    {
        var sprites = gender == Male ? sigilMaleSprites : sigilFemaleSprites;
        var listName = gender == Male ? "sigilMaleSprites" : "sigilFemaleSprites";
        if (sigilIcon == null)
        {
            Debug.LogWarning($"{name}: UISigilIcon has no image to show sigils");
            return;
        }
        if (sprites is null || sprites.Count == 0)
        {
            Debug.LogWarning($"{name}: UISigilIcon {listName} is empty");
            return;
        }
        var index = Math.Clamp(sigilCount, 0, sprites.Count - 1);
        if (index != sigilCount)
            Debug.LogWarning($"{name}: UISigilIcon sigil count {sigilCount} is outside {listName} (0 to {sprites.Count - 1}); showing {index}");
        sigilIcon.sprite = sprites[index];
    }
}
