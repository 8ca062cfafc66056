using Kelva.Engine;

namespace Kelva.Game.Battle;

/// <summary>
/// Gives the renderers of a battle effect their materials and drawing settings. Templates keep fields only, so the
/// pictures, tints, drawing order and the particles' way of facing travel here; each copy makes its own materials
/// when it is created. It sits on the effect's root, whose creation hook runs before any of its children's.
/// </summary>
[TemplateComponent]
public class BattleEffectSkin : Behaviour
{
    [Serializable]
    public class Layer
    {
        /// <summary>The renderer's object below the effect's root ("Top/Sparks").</summary>
        public string path = "";
        public Texture2D? texture;
        public Color color = Color.white;
        public int sortingOrder;
        /// <summary>For particles: how each one faces the camera.</summary>
        public ParticleSystemRenderMode renderMode = ParticleSystemRenderMode.Billboard;
        public float lengthScale = 2f;
        /// <summary>How much of the picture the renderer shows across its face (half of a picture of two faces).</summary>
        public Vector2 textureScale = Vector2.One;
    }

    public Layer[] layers = [];

    protected override void Awake()
    {
        foreach (var layer in layers)
        {
            if (layer is null || string.IsNullOrEmpty(layer.path)) continue;
            var renderer = transform.Find(layer.path)?.GetComponent<Renderer>();
            if (renderer is null) continue;
            renderer.sharedMaterial = new Material(Shader.Find(Shader.UnlitTexture)!)
            {
                name = layer.path,
                mainTexture = layer.texture,
                color = layer.color,
                // effects stay in sight over the figures they burst from
                renderQueue = CameraRenderPass.OverlayQueue,
                mainTextureScale = layer.textureScale,
            };
            renderer.sortingOrder = layer.sortingOrder;
            renderer.shadowCastingMode = ShadowCastingMode.Off;
            if (renderer is ParticleSystemRenderer particles)
            {
                particles.renderMode = layer.renderMode;
                particles.lengthScale = layer.lengthScale;
            }
        }
    }
}
