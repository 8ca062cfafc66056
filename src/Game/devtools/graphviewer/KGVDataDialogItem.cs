using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.DevTools.GraphViewer;

/// <summary>The base of one row of an editor's list: the part's id and name, what changed, and a revert.</summary>
public abstract class KGVDataDialogItem : Behaviour
{
    public Text? idText;
    public Text? nameText;
    public Text? infoText;
    public UIButton? revertButton;
    public KGVDataDialog? dialog;
    public int championId = -1;

    public void Initialize(KGVDataDialog owner, int id)
    {
        dialog = owner;
        championId = id;
        Redraw();
    }

    public void OnClick_RevertButton() => dialog?.Revert(championId);

    private void Redraw()
    {
        if (idText is not null) idText.text = championId.ToString("000", CultureInfo.InvariantCulture);
        if (nameText is not null) nameText.text = ChampionDB.GetLocalize(championId)?.name_ja_JP ?? TestUtil.MissingText;
        DrawChange();
    }

    /// <summary>Writes what changed into <see cref="infoText"/> and sets the revert.</summary>
    protected abstract void DrawChange();
}
