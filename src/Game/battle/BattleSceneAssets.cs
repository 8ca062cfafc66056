using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Figures;

namespace Kelva.Game.Battle;

/// <summary>
/// Brings the battle's content into the scene as it wakes: the figures' and models' animator assets, the twelve
/// effect templates (placed inactive under the effect registry) and the battle atlas's pictures of the ground, the
/// scenery and the AR placement. The asset loader answers one job after another in the order asked, so all of it is
/// in place before the figures, asked for later, have loaded and the registry is filled.
/// </summary>
public class BattleSceneAssets : Behaviour
{
    /// <summary>An animator of the HUD and the animator asset it runs.</summary>
    [Serializable]
    public class Machine
    {
        public Animator? animator;
        public string key = "";
    }

    public BattleWorld? world;
    public Transform? effectRoot;
    public List<Machine> machines = new();
    [NonSerialized] public SpriteAtlas? atlas;
    [NonSerialized] private int pending;

    static BattleSceneAssets()
    {
        DE_Effect.RegisterTemplateComponents();
        KelvaParts.RegisterTemplateComponents();
    }

    /// <summary>Every asked-for piece has arrived (or been reported missing).</summary>
    public bool isLoaded => pending == 0;

    protected override void Awake()
    {
        var keys = machines.Select(m => m.key).Distinct(StringComparer.Ordinal).ToList();
        pending = 3 + BattleAssets.EffectNames.Count + keys.Count;
        foreach (var key in keys)
            AssetLoader.Load(key, o => Arrived(() => HudMachines(o, key)), typeof(AnimatorController));
        AssetLoader.Load(BattleAssets.FigureAnimator, o => Arrived(() => Animators(o, BattleAssets.FigureAnimator, model: false)), typeof(AnimatorController));
        AssetLoader.Load(BattleAssets.ModelAnimator, o => Arrived(() => Animators(o, BattleAssets.ModelAnimator, model: true)), typeof(AnimatorController));
        foreach (var name in BattleAssets.EffectNames)
            AssetLoader.Load(BattleAssets.Effect(name), o => Arrived(() => Effect(o, name)), typeof(GameObject));
        AssetLoader.Load(BattleAtlas.Path, o => Arrived(() => Pictures(o)), typeof(SpriteAtlas));
    }

    private void Arrived(Action use)
    {
        pending--;
        if (!IsDestroyed) use();
    }

    private IEnumerable<KelvaChampion> Figures() =>
        world is null ? [] : world.GetComponentsInChildren<KelvaChampion>(true);

    private void Animators(EngineObject? asset, string key, bool model)
    {
        if (asset is not AnimatorController machine)
        {
            Debug.LogError("BattleSceneAssets: no animator asset " + key + "; the figures stand still");
            return;
        }
        foreach (var f in Figures())
        {
            var animator = model ? f.transform.Find(KelvaChampion.ModelName)?.GetComponent<Animator>() : f.GetComponent<Animator>();
            if (animator is not null) animator.runtimeAnimatorController = machine;
        }
    }

    private void HudMachines(EngineObject? asset, string key)
    {
        if (asset is not AnimatorController machine)
        {
            Debug.LogError("BattleSceneAssets: no animator asset " + key + "; that part of the HUD stands still");
            return;
        }
        foreach (var m in machines)
            if (m.key == key && m.animator) m.animator!.runtimeAnimatorController = machine;
    }

    private void Effect(EngineObject? asset, string name)
    {
        if (asset is not GameObject template || effectRoot is null)
        {
            Debug.LogError("BattleSceneAssets: no effect template " + BattleAssets.Effect(name));
            return;
        }
        // made under an inactive holder, so the template never plays
        var holder = new GameObject("BattleSceneAssets.Effect");
        holder.SetActive(false);
        var copy = Instantiate(template, holder.transform, false);
        copy.name = name;
        copy.SetActive(false);
        copy.transform.SetParent(effectRoot, false);
        Destroy(holder);
    }

    private void Pictures(EngineObject? asset)
    {
        if (asset is not SpriteAtlas loaded)
        {
            Debug.LogWarning("BattleSceneAssets: no atlas at " + BattleAtlas.Path + "; the field keeps its flat colours");
            return;
        }
        atlas = loaded;
        var ground = world?.transform.Find(BattleWorld.GroundName);
        Paint(ground?.GetComponent<QuadRenderer>(), BattleAtlas.Ground);
        if (ground?.Find(BattleWorld.BackgroundName) is { } bg)
            foreach (var wall in bg.GetComponentsInChildren<QuadRenderer>(true))
                if (wall.name.StartsWith("Wall", StringComparison.Ordinal)) Paint(wall, BattleAtlas.Background);
                else if (wall.name == BattleSceneBuilder.MoonName) Paint(wall, BattleAtlas.Moon);
        if (ARManager.HasInstance && ARManager.Instance is { } ar)
        {
            Paint(ar.planeFinderTemplate?.transform.Find(ARManager.PlaneIndicatorPath)?.GetComponent<QuadRenderer>(), BattleAtlas.PlaneIndicator);
            Paint(ar.arMarkerTarget?.GetComponentInChildren<QuadRenderer>(true), BattleAtlas.ArMarker);
        }
    }

    /// <summary>Puts an atlas picture on a quad: the atlas page with the sprite's rectangle as its uv window.</summary>
    private void Paint(QuadRenderer? quad, string sprite)
    {
        if (quad?.sharedMaterial is not { } material || atlas?.GetSprite(sprite) is not { } s) return;
        var page = s.texture;
        material.mainTexture = page;
        material.color = Color.white;
        material.mainTextureScale = new Vector2(s.rect.width / page.width, s.rect.height / page.height);
        material.mainTextureOffset = new Vector2(s.rect.x / page.width, s.rect.y / page.height);
    }
}
