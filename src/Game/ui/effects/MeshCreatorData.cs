using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

/// <summary>Marks objects whose mesh was made by the mesh tools; it has no behaviour.</summary>
[TemplateComponent]
public class MeshCreatorData : Component { }
