using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

/// <summary>Takes <see cref="alpha"/> off the main colour every frame until its alpha has gone below 0.</summary>
[TemplateComponent]
public class FadeOutScript : Behaviour
{
    public Color alpha = new(0f, 0f, 0f, 0.01f);

    protected override void Update()
    {
        if (GetComponent<Renderer>() is not { } r) return;
        var material = r.material;
        var c = material.color;
        if (c.a >= 0f) material.color = c - alpha;
    }
}
