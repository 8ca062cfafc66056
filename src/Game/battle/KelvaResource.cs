using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Figures;

namespace Kelva.Game.Battle;

/// <summary>
/// The battle's effect registry: every effect template placed under its object, by object name. Rebuilt once per
/// battle, when the battle loads.
/// </summary>
[TemplateComponent]
public class KelvaResource : Singleton<KelvaResource>
{
    [NonSerialized] public Dictionary<int, KelvaParts> parts = new();
    [NonSerialized] public Dictionary<string, DE_Effect> effects = new(StringComparer.Ordinal);

    /// <summary>Collects garbage, fills the registry and then calls <paramref name="loaded"/>.</summary>
    public static void Load(Action? loaded)
    {
        GC.Collect();
        Instance?.Initialize();
        loaded?.Invoke();
    }

    public void Initialize()
    {
        effects = new Dictionary<string, DE_Effect>(StringComparer.Ordinal);
        foreach (var effect in GetComponentsInChildren<DE_Effect>(true))
        {
            var name = effect.gameObject.name;
            // a second template of one name would otherwise stop the battle while it loads
            if (!effects.TryAdd(name, effect))
                Debug.LogWarning("KelvaResource.Initialize() : duplicate effect [" + name + "], the first is kept.");
        }
    }

    /// <summary>The template of that name; a name the registry lacks gives none, with a warning, so the battle goes on.</summary>
    public DE_Effect? GetEffect(string name)
    {
        if (effects.TryGetValue(name, out var effect) && effect) return effect;
        Debug.LogWarning("KelvaResource.GetEffect(" + name + ") : not found.");
        return null;
    }
}
