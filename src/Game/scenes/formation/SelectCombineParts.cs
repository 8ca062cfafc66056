using Kelva.Engine;

namespace Kelva.Game.Scenes.Formation;

/// <summary>One part tile of the combine window and of the share card. Its thumbnail, role mark and picker belong
/// to the combine work and are not built yet.</summary>
public class SelectCombineParts : Behaviour
{
}
