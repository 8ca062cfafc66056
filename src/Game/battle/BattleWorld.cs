/*
 * Awake gathers the sides and scenery from the child objects, and everything else works on what it
 * found. Initialize sets up the sides, IsInitializing reports whether one is still unready, and
 * Suspend, Resume and Entry reach the figures through Each.
 */
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.Battle;

/// <summary>The battle field: the two sides (the player's first, in hierarchy order), the ground and the background
/// that stands in for the camera picture.</summary>
public class BattleWorld : Singleton<BattleWorld>
{
    public const string GroundName = "Ground";
    public const string BackgroundName = "BG";

    [NonSerialized] public BattleUser[] users = [];
    [NonSerialized] public GameObject? ground;
    [NonSerialized] public GameObject? bg;

    protected override void Awake()
    {
        // Passing true includes inactive sides; the resulting order matters, since Initialize
        // makes index 0 the player.
        users = GetComponentsInChildren<BattleUser>(true);
        ground = transform.Find(GroundName)?.gameObject;
        bg = ground?.transform.Find(BackgroundName)?.gameObject;
        if (users.Length < 2) Debug.LogError("BattleWorld: " + users.Length + " sides in the world, two are needed");
        if (bg is null) Debug.LogError("BattleWorld: no " + GroundName + "/" + BackgroundName);
    }

    public void Initialize()
    {
        for (var i = 0; i < users.Length; i++) users[i].Initialize(i == 0);
    }

    /// <summary>
    /// A side without a figure counts as unready, so this stays true while one lacks it; with no
    /// sides it is false.
    /// </summary>
    public bool IsInitializing() => users.Any(u => !u.isInitialized);

    public void Suspend() => Each(f => f.Suspend());

    public void Resume() => Each(f => f.Resume());

    public void Entry() => Each(f => f.Entry());

    public void EnabledBG(bool f) => bg?.SetActive(f);

    /// <summary>
    /// Skips a side whose first slot is empty, so the other side still gets the call.
    /// </summary>
    private void Each(Action<KelvaChampion> act)
    {
        foreach (var u in users)
            if (u.kelva.Length > 0 && u.kelva[0] is { } k && k) act(k);
    }
}
