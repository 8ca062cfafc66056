using Kelva.Engine;

namespace Kelva.Game.Scenes.Formation;

/// <summary>
/// The result effect loaded as "Formation/CombineEffectResult": the new figure's card rises in light. Its first
/// clip is the whole result, its second the end that a skip jumps to.
/// </summary>
[TemplateComponent]
public class CombineEffectResult : Behaviour
{
    public string[] animNames = ["bit_result_advent02", "bit_result_advent02_end"];
    /// <summary>The new figure's card.</summary>
    public MeshRenderer? card;
    /// <summary>Everything the result shows.</summary>
    public GameObject? effectRoot;
    /// <summary>Plays the two clips by name.</summary>
    public Animation? anim;
    [NonCloned] public bool isPlaying;
}
