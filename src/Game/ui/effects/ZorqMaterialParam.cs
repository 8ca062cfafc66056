using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

// Components that copy a field, moved by the template's animation data, into a material every frame. The
// property names and keywords are what the effect shaders read.

/// <summary>Base of the material parameter components: keywords switched on before the first frame, then the
/// values written to the own material then and every frame.</summary>
public abstract class ZorqMaterialParam : Behaviour
{
    public Renderer? _renderer;

    protected virtual IEnumerable<string> Keywords => Array.Empty<string>();

    protected abstract void Write(Material material);

    protected override void Start()
    {
        _renderer = GetComponent<Renderer>();
        if (_renderer is null) return;
        var material = _renderer.material;
        foreach (var k in Keywords) material.EnableKeyword(k);
        Write(material);
    }

    protected override void Update()
    {
        if (_renderer is not null) Write(_renderer.material);
    }
}
