using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;

namespace Kelva.Game.DevTools.GraphViewer;

/// <summary>The list of the parts whose head scale differs: the edit from the asset, or the asset from the parts
/// sheet, so an asset value off the master data shows even unedited.</summary>
public class KGVHeadScaleDataDialog : KGVDataDialog
{
    private static readonly InstanceSlot<KGVHeadScaleDataDialog> slot = new();

    public static KGVHeadScaleDataDialog? Instance => slot.Value;

    private static KGVEditHeadScale? Editor => KGVUI.Instance?.editHeadScale;

    protected override string InfoPrefix => "Change HeadScales : ";

    protected override void Awake()
    {
        slot.Claim(this);
        base.Awake();
    }

    protected override void OnDestroy() => slot.Release(this);

    /// <summary>The parts sheet's scale of an id; 1 without a row.</summary>
    public static float MasterScale(int id) => ChampionDB.GetParts(id)?.scale ?? 1f;

    protected override IEnumerable<int> ChangedIds() =>
        Editor is { } editor
            ? editor.headScaleEdit.Where(e => MasterScale(e.Key) != editor.AssetScale(e.Key) || editor.AssetScale(e.Key) != e.Value).Select(e => e.Key).ToList()
            : [];

    protected override void LoadData() => Editor?.LoadHeadScaleData();

    protected override void SaveData() => Editor?.SaveHeadScaleData();

    protected override void RevertData(int id) => Editor?.RevertHeadScaleData(id);
}
