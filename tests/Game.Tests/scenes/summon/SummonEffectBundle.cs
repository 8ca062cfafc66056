using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.Patch;
using Kelva.Game.Scenes.Summon;

namespace Kelva.Game.Tests.Scenes.Summon;

/// <summary>
/// A card effect of our own in the summon bundle, its clips named as the reveal reads them: every ready and
/// rarity state plays its "summon_start" or "summon_rarity" clip for <see cref="OpeningSeconds"/>, then the
/// "summon_get" state for <see cref="GetSeconds"/>; the skip state runs <see cref="SkipSeconds"/> to the same end.
/// </summary>
public static class SummonEffectBundle
{
    public const string Name = "SummonEffect";
    public const string BundlePath = "Summon/summoneffect.abd";
    public const float OpeningSeconds = 1.5f;
    public const float GetSeconds = 1f;
    public const float SkipSeconds = 0.4f;
    public const string GetState = "summon_get";

    private static AnimationClip Clip(string name, float seconds)
    {
        var clip = new AnimationClip { name = name, wrapMode = WrapMode.Once };
        clip.SetCurve("", AnimatedProperty.ScaleX, AnimationCurve.Linear(0f, 1f, seconds, 1f));
        return clip;
    }

    public static AnimatorController Machine()
    {
        var machine = new AnimatorController("SummonEffectAnimator");
        machine.AddState(AnimatorController.Idle, null);
        var get = machine.AddState(GetState, Clip("summon_get", GetSeconds));
        for (var i = 0; i < 3; i++)
            machine.AddState("summon_ready_" + i, Clip("summon_start_" + i, OpeningSeconds)).exitState = get.name;
        for (var i = 1; i <= 3; i++)
            machine.AddState("summon_rarity_0" + i, Clip("summon_rarity_0" + i, OpeningSeconds)).exitState = get.name;
        machine.AddState("summon_skip", Clip("summon_skip", SkipSeconds)).exitState = get.name;
        return machine;
    }

    /// <summary>The effect as a scene object: the card's three faces under the effect root, and the animator.</summary>
    public static GameObject Build()
    {
        SceneSummon.RegisterTemplateComponents();
        var root = new GameObject(Name);
        var effect = root.AddComponent<SummonEffect>();
        var shown = new GameObject("EffectRoot");
        shown.transform.SetParent(root.transform, false);
        effect.effectRoot = shown;
        MeshRenderer Face(string name, float z)
        {
            var go = new GameObject(name);
            go.transform.SetParent(shown.transform, false);
            go.transform.localPosition = new Vector3(0, 0, z);
            var quad = go.AddComponent<QuadRenderer>();
            quad.size = new Vector2(2.8f, 4f);
            return quad;
        }
        effect.card = Face("Card", 0f);
        effect.classSide = Face("ClassSide", 0.01f);
        effect.backSide = Face("BackSide", 0.02f);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = Machine();
        effect.anim = animator;
        return root;
    }

    public static byte[] Bundle()
    {
        using var scope = World.HasCurrent ? null : new HeadlessHost();
        var root = Build();
        try
        {
            var w = new BundleWriter();
            w.AddAnimator("SummonEffectAnimator", root.GetComponent<Animator>()!.runtimeAnimatorController!);
            return w.AddTemplate(Name, root).Build();
        }
        finally { EngineObject.DestroyImmediate(root); }
    }

    /// <summary>Puts the effect into the patch folder of the running world.</summary>
    public static void Install()
    {
        var path = PatchManager.PatchFolder + ContentBuildSettings.BundleRoot + BundlePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Bundle());
    }
}
