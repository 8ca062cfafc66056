using Kelva.Engine;

namespace Kelva.Game.Core;

/// <summary>
/// Where the game keeps the one live component of a kind that code reaches through a static <c>instance</c>: the
/// component claims the slot when it wakes (and again when it is switched on) and gives it up when destroyed. A
/// destroyed holder reads as empty, and every slot empties when a new world starts, so nothing of a world that
/// ended without destroying its objects reaches into the next.
/// </summary>
public sealed class InstanceSlot<T> where T : EngineObject
{
    private T? value;

    public InstanceSlot() => GameStatics.ResetOnWorldStart(() => value = null);

    /// <summary>The live holder, or null.</summary>
    public T? Value => value is { IsDestroyed: false } ? value : null;

    public void Claim(T holder) => value = holder;

    /// <summary>Empties the slot if <paramref name="holder"/> still holds it; a newer holder keeps it.</summary>
    public void Release(T holder)
    {
        if (ReferenceEquals(value, holder)) value = null;
    }

    /// <summary>The holder, looked up among the loaded scenes when the slot is empty (and claimed when found).</summary>
    public T? Find()
    {
        if (Value is { } live) return live;
        if (!World.HasCurrent) return null;
        value = EngineObject.FindObjectOfType<T>();
        return value;
    }
}
