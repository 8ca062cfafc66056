using System.Collections;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;
using Kelva.Game.Content.Patch;
using Kelva.Game.Core;
using Kelva.Game.Scenes.Common;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.DevTools;

/// <summary>
/// Brings up what a tool scene expects before it opens, in the order the title does it: the patch server's
/// address from the status server, the login content, the master data, the part icons and the sound effects. Then
/// it hands the sequencer the tool's name and loads the tool as the only scene. A tool is for looking at what is
/// there, so a step that fails is logged and the tool opens anyway.
/// </summary>
public class DevToolStart : Behaviour
{
    public string sceneName = "";

    protected override void Start() => StartTask(Run());

    private IEnumerator Run()
    {
        UILoading.NowLoading(true, true);
        yield return CheckStatus();

        bool? patched = null;
        PatchManager.StartLoginPatch(ok => patched = ok);
        while (patched is null) yield return null;
        if (patched == false) Debug.LogError("DevToolStart: the login patch failed; the tool opens with the content already on the device");

        var imported = false;
        MasterDBManager.ImportAllSync(() => imported = true);
        while (!imported) yield return null;
        if (ChampionDB.championTable.Count == 0) Debug.LogError("DevToolStart: no part rows were imported");

        bool? icons = null;
        ChampionIconLoader.Initialize(ok => icons = ok);
        while (icons is null) yield return null;
        if (icons == false) Debug.LogError("DevToolStart: the part icon atlas did not load; the tool shows no icons");

        AudioManager.Initialize();

        if (SceneSequence.Instance is { } seq) seq.nextScene = sceneName;
        Debug.Log("DevToolStart: open " + sceneName);
        SceneManager.LoadScene(sceneName, LoadSceneMode.Single);
    }

    /// <summary>The status server names the patch server. Asked once, without the request queue's endless retries
    /// and their network-error message, and whatever the device clock says: a tool runs on any day, and without a
    /// server it goes on with the address it has.</summary>
    private static IEnumerator CheckStatus()
    {
        if (KelvaTimer.Instance is not { } timer)
        {
            Debug.LogError("DevToolStart: no service clock; the patch address stays [" + NetworkManager.patchConnectURL + "]");
            yield break;
        }
        KelvaTimer.State? state = null;
        timer.CheckServerStatus((s, address) =>
        {
            state = s;
            if (s != KelvaTimer.State.CONNECT_ERROR) timer.patchURL = address;
        }, false);
        while (state is null) yield return null;
        if (state == KelvaTimer.State.CONNECT_ERROR)
            Debug.LogError("DevToolStart: the status server did not answer; the patch address stays [" + NetworkManager.patchConnectURL + "]");
        else Debug.Log("DevToolStart: service " + state + ", patch address [" + NetworkManager.patchConnectURL + "]");
    }
}
