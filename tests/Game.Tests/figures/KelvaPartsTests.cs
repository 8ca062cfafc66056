/*
 * Tests battle figure parts on a headless engine: each test builds an inactive template object,
 * has KelvaParts.New make an active part of it, then changes the part and reads the result back.
 * Colour is checked through the renderer's property block and not the shared material, and timed
 * actions are checked by stepping the host in fixed frames. Each test gets a fresh host, booted in
 * the constructor and disposed afterwards.
 */
using Kelva.Engine;
using Kelva.Game.Figures;

namespace Kelva.Game.Tests.Figures;

public sealed class KelvaPartsTests : IDisposable
{
    // frames of an eighth of a second add up exactly in the part's float clock
    private readonly HeadlessHost host = new(new HostOptions(), 0.125);

    public KelvaPartsTests() => host.Boot("Empty");

    public void Dispose() => host.Dispose();

    /// <summary>A part template with one quad child whose material the skin makes with <paramref name="color"/>.</summary>
    private static GameObject Template(Color color, bool renderers = true)
    {
        var root = new GameObject("Template");
        var skin = root.AddComponent<KelvaPartsSkin>();
        root.AddComponent<KelvaBody>();
        // Without renderers the skin gets no layers, the case in which propertyBlock and colors
        // stay null.
        if (renderers)
        {
            var child = new GameObject("BodyM");
            child.transform.SetParent(root.transform, false);
            child.AddComponent<QuadRenderer>();
            skin.layers = [new KelvaPartsSkin.Layer { child = "BodyM", texture = new Texture2D(2, 2), color = color }];
        }
        root.transform.localPosition = new Vector3(1, 2, 3);
        root.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        root.transform.localScale = new Vector3(2, 2, 2);
        root.SetActive(false);
        return root;
    }

    private static Color Drawn(KelvaParts part)
    {
        // The tint is read from the first renderer's own block, since a fade leaves the shared
        // material's colour as it was.
        var block = new MaterialPropertyBlock();
        part.instancingMesh![0].GetPropertyBlock(block);
        return block.GetColor("_Color");
    }

    [Fact]
    public void New_keeps_the_template_placement_under_another_parent()
    {
        var parent = new GameObject("Battle").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localScale = new Vector3(3, 3, 3);
        var template = Template(Color.white);

        var part = KelvaParts.New(template, 123, parent)!;

        Assert.IsType<KelvaBody>(part);
        Assert.Equal(123, part.id);
        Assert.Equal("Sv123", part.gameObject.name);
        Assert.True(part.gameObject.activeSelf);
        Assert.Same(parent, part.transform.parent);
        // The local values are kept as they are, not adjusted for the parent's offset of 10 or its
        // scale of 3.
        Assert.Equal(new Vector3(1, 2, 3), part.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), part.transform.localScale);
        var q = part.transform.localRotation;
        Assert.True(Quaternion.Dot(q, template.transform.localRotation) > 0.9999f);
    }

    [Fact]
    public void Fading_goes_through_the_property_block_and_a_factor_of_one_restores()
    {
        var part = KelvaParts.New(Template(new Color(1, 1, 1, 0.8f)), 1, null)!;
        var shared = part.instancingMesh![0].sharedMaterial!;

        part.BlendAlpha(0.5f);
        // 0.8 from the layer colour times 0.5 gives 0.4; the next call starts again from 0.8, not
        // from 0.4, so fades do not pile up.
        Assert.Equal(0.4f, Drawn(part).a, 5);
        part.BlendAlpha(1f);
        Assert.Equal(new Color(1, 1, 1, 0.8f), Drawn(part));
        part.SetColor(Color.red);
        Assert.Equal(Color.red, Drawn(part));
        Assert.Equal(new Color(1, 1, 1, 0.8f), shared.color);

        part.EnableShadow(false, true);
        Assert.Equal(ShadowCastingMode.Off, part.instancingMesh[0].shadowCastingMode);
        Assert.True(part.instancingMesh[0].receiveShadows);
    }

    [Fact]
    public void A_part_without_renderers_ignores_colour_and_shadow_calls()
    {
        var part = KelvaParts.New(Template(Color.white, renderers: false), 2, null)!;

        part.SetColor(Color.red);
        part.BlendAlpha(0.5f);
        part.EnableShadow(true, true);

        Assert.Empty(part.instancingMesh!);
        Assert.Null(part.propertyBlock);
        Assert.Null(part.colors);
    }

    [Fact]
    public void Timed_actions_count_from_the_previous_one()
    {
        var part = KelvaParts.New(Template(Color.white), 3, null)!;
        var ran = new List<(string name, int frame)>();
        // Each time is counted from the moment the previous action ran. At 0.125 s a frame, a
        // needs 4 frames, b with 0 follows in the same frame, and c needs 8 more, so it runs in
        // the 12th frame, which Time.frameCount numbers start + 11.
        part.sequence.Add(new KelvaParts.Sequence { time = 0.5f, action = () => ran.Add(("a", Time.frameCount)) });
        part.sequence.Add(new KelvaParts.Sequence { time = 0f, action = () => ran.Add(("b", Time.frameCount)) });
        part.sequence.Add(new KelvaParts.Sequence { time = 1.0f, action = () => ran.Add(("c", Time.frameCount)) });
        var start = Time.frameCount;

        host.Step(3);
        Assert.Empty(ran);
        host.Step(1);
        Assert.Equal([("a", start + 3), ("b", start + 3)], ran);
        host.Step(7);
        Assert.Equal(2, ran.Count);
        host.Step(1);
        Assert.Equal(("c", start + 11), ran[2]);
        Assert.Empty(part.sequence);
    }
}
