using Kelva.Engine;

namespace Kelva.Game.Core;

/// <summary>
/// Base of the manager components. The one instance of T is looked up among the loaded scenes on first use
/// and cached; it is never created here. A destroyed instance is looked up again.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static readonly InstanceSlot<T> slot = new();

    public static T? Instance
    {
        get
        {
            var found = slot.Find();
            if (found is null)
                Debug.LogError("An instance of " + typeof(T).FullName + " is needed in the scene, but there is none.");
            return found;
        }
    }

    /// <summary>True when a live instance exists, without logging.</summary>
    public static bool HasInstance => slot.Find() is not null;
}
