using Kelva.Engine;

namespace Kelva.Game.Figures;

/// <summary>
/// Gives the layer renderers of a part template their materials. Templates keep no materials of their own, so the
/// part's textures and colours travel here and each copy makes its materials when it is created. It sits on the
/// root before <see cref="KelvaParts"/>, whose creation hook reads the colours of the materials made here.
/// </summary>
[TemplateComponent]
public class KelvaPartsSkin : Behaviour
{
    [Serializable]
    public class Layer
    {
        public string child = "";
        public Texture2D? texture;
        public Color color = Color.white;
        /// <summary>Where the layer draws among the others: head and body layers share one plane in 3D.</summary>
        public int sortingOrder;
    }

    public Layer[] layers = [];

    protected override void Awake()
    {
        foreach (var layer in layers)
        {
            if (layer is null || string.IsNullOrEmpty(layer.child) || layer.child.Contains('/')) continue;
            var renderer = transform.Find(layer.child)?.GetComponent<Renderer>();
            if (renderer is null) continue;
            renderer.sortingOrder = layer.sortingOrder;
            renderer.sharedMaterial = new Material(Shader.Find(Shader.UnlitTexture)!)
            {
                name = layer.child,
                mainTexture = layer.texture,
                color = layer.color,
            };
        }
    }
}
