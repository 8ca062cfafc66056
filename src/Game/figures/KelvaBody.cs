using Kelva.Engine;

namespace Kelva.Game.Figures;

/// <summary>The part component of body templates; the battle figure keeps the offsets it computed here.</summary>
[TemplateComponent]
public class KelvaBody : KelvaParts
{
    public Vector3 offsetHead;
    public Vector3 offsetBody;
}
