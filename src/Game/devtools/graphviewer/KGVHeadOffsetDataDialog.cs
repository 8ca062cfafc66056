/*
 * Lists the head offset edits that differ from the asset by comparing the editor's edit table with
 * its asset offsets. Loading, saving and reverting are passed to that editor, so without a panel
 * or editor they do nothing.
 */
using Kelva.Game.Core;

namespace Kelva.Game.DevTools.GraphViewer;

/// <summary>The list of the parts whose edited head offset differs from the asset's.</summary>
public class KGVHeadOffsetDataDialog : KGVDataDialog
{
    private static readonly InstanceSlot<KGVHeadOffsetDataDialog> slot = new();

    public static KGVHeadOffsetDataDialog? Instance => slot.Value;

    private static KGVEditHeadOffset? Editor => KGVUI.Instance?.editHeadOffset;

    protected override string InfoPrefix => "Change HeadOffsets : ";

    protected override void Awake()
    {
        slot.Claim(this);
        base.Awake();
    }

    protected override void OnDestroy() => slot.Release(this);

    /// <summary>
    /// An edit set back to the asset's value drops out; ToList fixes the ids at the call, so later
    /// edits don't disturb a caller's loop.
    /// </summary>
    protected override IEnumerable<int> ChangedIds() =>
        Editor is { } editor ? editor.headOffsetEdit.Where(e => editor.AssetOffset(e.Key) != e.Value).Select(e => e.Key).ToList() : [];

    protected override void LoadData() => Editor?.LoadHeadOffsetData();

    protected override void SaveData() => Editor?.SaveHeadOffsetData();

    protected override void RevertData(int id) => Editor?.RevertHeadOffsetData(id);
}
