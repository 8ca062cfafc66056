using System.Globalization;

namespace Kelva.Game.DevTools.GraphViewer;

/// <summary>One row of the head scale list: the parts sheet's scale, the asset's and the edited one; its revert
/// works only while the edit differs from the asset.</summary>
public class KGVHeadScaleDataDialogItem : KGVDataDialogItem
{
    protected override void DrawChange()
    {
        if (KGVUI.Instance?.editHeadScale is not { } editor) return;
        var asset = editor.AssetScale(championId);
        var edit = editor.headScaleEdit.TryGetValue(championId, out var e) ? e : asset;
        if (infoText is not null)
            infoText.text = string.Format(CultureInfo.InvariantCulture, "(DB:{0:0.00}) {1:0.00} -> {2:0.00}", KGVHeadScaleDataDialog.MasterScale(championId), asset, edit);
        if (revertButton is not null) revertButton.interactable = asset != edit;
    }
}
