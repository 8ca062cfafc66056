using Kelva.Engine;

namespace Kelva.Game.Core;

/// <summary>
/// Base of every scene controller. The sequencer drives the hooks in a fixed order; a controller that needs time
/// to set up or tear down holds <see cref="initializing"/> or <see cref="destroying"/> while it works.
/// </summary>
public class SceneMain : Behaviour
{
    public bool initializing;
    public bool destroying;

    private static int nextInteger;
    private static string? nextMessage;

    static SceneMain() => GameStatics.ResetOnWorldStart(() => { nextInteger = 0; nextMessage = null; });

    /// <summary>First half of the next-scene argument (the entered scene's mode).</summary>
    public static int integer => nextInteger;

    /// <summary>Second half of the next-scene argument.</summary>
    public static string? message => nextMessage;

    public static void SetNextSceneArgument(int integer, string? message)
    {
        nextInteger = integer;
        nextMessage = message;
    }

    /// <summary>Whenever the controller's object becomes active (loaded or reactivated), its start sequence runs.</summary>
    protected override void OnEnable() => SceneSequence.StartScene();

    public virtual void OnInitializeScene() { }
    public virtual void OnReadyScene() { }
    public virtual void OnStartScene() { }
    public virtual void OnEndScene() { }
    public virtual void OnDestroyScene() { }
}
