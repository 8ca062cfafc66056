using Kelva.Engine;

namespace Kelva.Game.Core;

/// <summary>
/// The one rule for the game's static state: a static belongs to the running world. A shared instance lives in
/// an <see cref="InstanceSlot{T}"/>; every other static is put back by the reset its class hands to
/// <see cref="ResetOnWorldStart"/> from its static constructor, and a new world runs every reset before its first
/// scene. Only process-wide caches that hold nothing of a world keep their contents, and say so with
/// <see cref="KeptAcrossWorldsAttribute"/>.
/// </summary>
public static class GameStatics
{
    [KeptAcrossWorlds("the resets themselves")]
    private static readonly List<Action> resets = new();
    private static readonly object gate = new();

    static GameStatics() => World.Started += _ => ResetAll();

    /// <summary>Runs <paramref name="reset"/> whenever a new world starts. A class registers from its static
    /// constructor, which runs before any of its statics can change, so none is ever missed.</summary>
    public static void ResetOnWorldStart(Action reset)
    {
        lock (gate) resets.Add(reset);
    }

    private static void ResetAll()
    {
        Action[] copy;
        lock (gate) copy = resets.ToArray();
        foreach (var reset in copy) reset();
    }
}
