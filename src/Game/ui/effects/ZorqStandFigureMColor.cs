/*
 * Compares color with the last applied value each frame and writes it to the listed renderers only
 * when the two differ.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

/// <summary>Recolours a stand figure's renderers, only when the colour has changed.</summary>
[TemplateComponent]
public class ZorqStandFigureMColor : Behaviour
{
    public Color color = Color.white;
    public Color backupColor = Color.red;
    public MeshRenderer[]? renderers;

    protected override void Start() => backupColor = color;

    protected override void Update() => OnUpdate();

    public void OnUpdate()
    {
        var d = (Vector4)color - (Vector4)backupColor;
        // The limit is on the squared distance, so differences below about 0.00001 count as no
        // change.
        if (d.LengthSquared() < 1e-10f) return;
        backupColor = color;
        if (renderers is null) return;
        foreach (var r in renderers)
            if (r is not null) r.material.color = color;
    }
}
