using Kelva.Engine;
using Kelva.Game.Battle;

namespace Kelva.ContentKit.Effects;

/// <summary>
/// Builds one card effect's template: a root holding the skin that gives every renderer its material, an
/// "EffectRoot" under it that holds everything shown, and quads and spark bursts below that. Pictures go into the
/// bundle once by name, however many layers show them.
/// </summary>
public sealed class EffectRig : IDisposable
{
    public const string EffectRootName = "EffectRoot";

    public readonly GameObject Root;
    public readonly GameObject EffectRoot;
    private readonly BattleEffectSkin skin;
    private readonly List<BattleEffectSkin.Layer> layers = new();
    private readonly BundleWriter writer;
    private readonly HashSet<string> written = new(StringComparer.Ordinal);

    public EffectRig(string name, BundleWriter writer)
    {
        this.writer = writer;
        Root = new GameObject(name);
        // the skin comes first, so that a copy has its materials before anything tints or hides them
        skin = Root.AddComponent<BattleEffectSkin>();
        EffectRoot = new GameObject(EffectRootName);
        EffectRoot.transform.SetParent(Root.transform, false);
    }

    /// <summary>The path of a child of the effect root, as clips and the skin name it.</summary>
    public static string PathOf(string child) => EffectRootName + "/" + child;

    /// <summary>A picture on a quad under the effect root; <paramref name="texture"/> may be null for a face the game fills in.</summary>
    /// <remarks><paramref name="name"/> may name a child of a <see cref="Group"/>: "Card/Back".</remarks>
    public MeshRenderer Quad(string name, Vector3 at, Vector2 size, string? textureName, Texture2D? texture, Color tint, Vector2? textureScale = null)
    {
        var go = Child(name, at);
        var quad = go.AddComponent<QuadRenderer>();
        quad.size = size;
        AddLayer(name, textureName, texture, tint, ParticleSystemRenderMode.Billboard, textureScale ?? Vector2.One);
        return quad;
    }

    /// <summary>An empty object under the effect root that moves the children named below it.</summary>
    public GameObject Group(string name, Vector3 at) => Child(name, at);

    /// <summary>A burst of <paramref name="count"/> sparks at <paramref name="at"/>, shown (and so fired) when its clip switches it on.</summary>
    public ParticleSystem Sparks(string name, Vector3 at, string textureName, Texture2D texture, Color tint, int count, float speed, float size, float life, int seed)
    {
        var go = Child(name, at);
        var ps = go.AddComponent<ParticleSystem>();
        // the system brings its renderer when it wakes; a second one would draw the particles again untextured
        if (go.GetComponent<ParticleSystemRenderer>() is null) go.AddComponent<ParticleSystemRenderer>();
        ps.randomSeed = seed;
        ps.main.loop = false;
        ps.main.duration = 0.3f;
        ps.main.startLifetime = life;
        ps.main.startSpeed = speed;
        ps.main.startSize = size;
        ps.main.startColor = Color.white;
        ps.main.gravityModifier = 0.05f;
        ps.main.maxParticles = count + 4;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = size;
        ps.emission.rateOverTime = 0;
        ps.emission.SetBursts(new ParticleBurst(0, count));
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.from = Color.white;
        ps.colorOverLifetime.to = new Color(1, 1, 1, 0);
        go.SetActive(false);
        AddLayer(name, textureName, texture, tint, ParticleSystemRenderMode.Billboard, Vector2.One);
        return ps;
    }

    private GameObject Child(string name, Vector3 at)
    {
        var cut = name.LastIndexOf('/');
        var parent = cut < 0 ? EffectRoot.transform : EffectRoot.transform.Find(name[..cut]) ?? throw new ArgumentException($"no group for {name}");
        var go = new GameObject(name[(cut + 1)..]);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go;
    }

    private void AddLayer(string child, string? textureName, Texture2D? texture, Color tint, ParticleSystemRenderMode mode, Vector2 textureScale)
    {
        if (texture is not null && textureName is not null && written.Add(textureName)) writer.AddTexture(textureName, texture);
        layers.Add(new BattleEffectSkin.Layer { path = PathOf(child), texture = texture, color = tint, sortingOrder = layers.Count, renderMode = mode, textureScale = textureScale });
        skin.layers = layers.ToArray();
    }

    public void Dispose() => EngineObject.DestroyImmediate(Root);
}
