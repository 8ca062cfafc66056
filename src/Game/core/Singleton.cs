using Kelva.Engine;

namespace Kelva.Game.Core;

/// <summary>
/// Base of the manager components. The one instance of T is looked up among the loaded scenes on first use
/// and cached; it is never created here. A destroyed instance is looked up again.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? instance;

    static Singleton() => World.Started += _ => instance = null;

    public static T? Instance
    {
        get
        {
            if (instance is not null && !instance.IsDestroyed) return instance;
            instance = EngineObject.FindObjectOfType<T>();
            if (instance is null)
                Debug.LogError("An instance of " + typeof(T).FullName + " is needed in the scene, but there is none.");
            return instance;
        }
    }

    /// <summary>True when a live instance exists, without logging.</summary>
    public static bool HasInstance => (instance is not null && !instance.IsDestroyed) || EngineObject.FindObjectOfType<T>() is not null;
}
