using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;

namespace Kelva.Game.UI.Windows;

/// <summary>
/// Tells the player, once a run, that what they do is not being kept: the first time a write of the saved data
/// fails (a store file the disk will not let be replaced, say), the system message says so over whatever screen
/// is up. Play goes on with the values held in memory, and the files on the disk stay as they were. The message
/// waits for a quiet screen (no scene change, fade, cover, request blocker or other system message), so it never
/// stands hidden under a cover or takes a message's place.
/// </summary>
public class SaveFailureNotice : Behaviour
{
    /// <summary>The player has been told in this run.</summary>
    public bool told;

    protected override void Update()
    {
        if (told || World.Current.Services.TryGet<PreferenceStore>() is not { SaveFailed: true } || !Quiet()) return;
        var message = SystemMessage.instance!;
        told = true;
        Debug.LogWarning("SaveFailureNotice: saved data cannot be written; the player is told that progress is not kept");
        message.Open(LocalizeDB.Translate("title", "savedata_unwritable_title"), LocalizeDB.Translate("title", "savedata_unwritable"), null, null, false);
    }

    private static bool Quiet() =>
        SystemMessage.instance is { isHidden: true }
        && !SystemRoot.initializing
        && SceneSequence.Instance is not { sceneChanging: true }
        && !UIForeground.isFade && UIForeground.coverColor is null
        && UILoading.Instance is not { blockOn: true };
}
