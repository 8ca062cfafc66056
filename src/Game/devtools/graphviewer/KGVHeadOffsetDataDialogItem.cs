using System.Globalization;

namespace Kelva.Game.DevTools.GraphViewer;

/// <summary>One row of the head offset list: the asset's offset and the edited one.</summary>
public class KGVHeadOffsetDataDialogItem : KGVDataDialogItem
{
    protected override void DrawChange()
    {
        if (infoText is null || KGVUI.Instance?.editHeadOffset is not { } editor) return;
        var asset = editor.AssetOffset(championId);
        var edit = editor.headOffsetEdit.TryGetValue(championId, out var e) ? e : asset;
        infoText.text = string.Format(CultureInfo.InvariantCulture, "({0:0}, {1:0}) -> ({2:0}, {3:0})", asset.X, asset.Y, edit.X, edit.Y);
    }
}
