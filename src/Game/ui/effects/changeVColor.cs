using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

/// <summary>Paints every vertex colour of the object's own mesh; a mesh without vertex colours keeps none.</summary>
[TemplateComponent]
public class changeVColor : Behaviour
{
    public Color color;

    protected override void LateUpdate() => UpdateVColor();

    public void UpdateVColor()
    {
        if (GetComponent<MeshFilter>() is not { } filter) return;
        var mesh = filter.mesh;
        var colors = mesh.colors;
        if (colors.Length == 0) return;
        Array.Fill(colors, color);
        mesh.colors = colors;
    }
}
