/*
 * Checks what a material stores, when a renderer gets a material of its own, and how a property
 * block overrides a colour at draw time. The first tests work on materials and renderers alone and
 * never step the host. The property block test adds a camera and a RenderSystem, steps the host
 * after each change and reads the outcome from the vertex colours of the first draw command.
 */
using Kelva.Engine;

namespace Kelva.Engine.Tests.Media;

public sealed class MaterialTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The same property name can give different answers for different shaders: _MainTex is there
    /// for the textured shader and not for the plain colour one. No value is set first, so the
    /// answer cannot come from stored values.
    /// </summary>
    [Theory]
    [InlineData(Shader.UnlitTexture, "_MainTex", true)]
    [InlineData(Shader.UnlitColor, "_MainTex", false)]
    [InlineData(Shader.Distortion, "_Coefficient", true)]
    [InlineData(Shader.Distortion, "_Sigma", false)]
    [InlineData(Shader.GaussianBlur, "_BlurFactor", true)]
    [InlineData(Shader.MotionBlur, "_CenterX", true)]
    [InlineData(Shader.UIDefault, "_Color", true)]
    public void HasProperty_answers_from_the_shader_declaration(string shader, string property, bool expected) =>
        Assert.Equal(expected, new Material(Shader.Find(shader)!).HasProperty(property));

    [Fact]
    public void Values_of_every_kind_keywords_and_texture_placement_are_kept()
    {
        var m = new Material(Shader.Find(Shader.GaussianBlur)!);
        m.SetFloat("_Sigma", 0.5f);
        m.SetFloatArray("_BlurFactor", new[] { 0.5f, 0.25f });
        m.SetInt("_N", 3);
        // Written by id here and read by name below, while _Sigma goes the other way round, so
        // both forms must reach the same value.
        m.SetMatrix(Shader.PropertyToID("_Camera"), Matrix4x4.CreateTranslation(1, 2, 3));
        m.SetTextureOffset("_MainTex", new Vector2(0.5f, 0.25f));
        m.SetTextureScale("_MainTex", new Vector2(0.5f, 0.5f));
        m.EnableKeyword("SAMPLERANGE_2");
        Assert.Equal(0.5f, m.GetFloat(Shader.PropertyToID("_Sigma")));
        Assert.Equal(new[] { 0.5f, 0.25f }, m.GetFloatArray("_BlurFactor"));
        Assert.Equal(3, m.GetInt("_N"));
        Assert.Equal(new Vector3(1, 2, 3), m.GetMatrix("_Camera").Translation);
        Assert.Equal(new Vector2(0.5f, 0.25f), m.GetTextureOffset("_MainTex"));
        // mainTextureScale is another way to the scale of _MainTex, so it returns what
        // SetTextureScale stored.
        Assert.Equal(new Vector2(0.5f, 0.5f), m.mainTextureScale);
        Assert.True(m.IsKeywordEnabled("SAMPLERANGE_2"));
        m.DisableKeyword("SAMPLERANGE_2");
        Assert.False(m.IsKeywordEnabled("SAMPLERANGE_2"));
        // An unset name reads as 0, but an id that is out of range throws.
        Assert.Equal(0f, m.GetFloat("_Missing"));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.GetFloat(int.MaxValue));
    }

    [Fact]
    public void Own_material_is_made_once_and_leaves_the_shared_one_alone()
    {
        var shared = new Material(Shader.Find(Shader.UnlitTexture)!) { color = Color.red };
        var a = new GameObject("A", typeof(QuadRenderer)).GetComponent<QuadRenderer>()!;
        var b = new GameObject("B", typeof(QuadRenderer)).GetComponent<QuadRenderer>()!;
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        // The first read of material makes the copy and puts it in the renderer's shared slot;
        // later reads return that same copy. Reading it therefore changes the renderer, while
        // sharedMaterial can be read without that effect.
        var own = a.material;
        Assert.Same(own, a.material);
        Assert.NotSame(shared, own);
        Assert.Same(own, a.sharedMaterial);
        own.color = Color.blue;
        Assert.Equal(Color.red, shared.color);
        // The other renderer still holds the common material, so painting the copy blue cannot
        // reach it.
        Assert.Same(shared, b.sharedMaterial);
        // a copy of an object with an own material starts from it as shared, and makes its own on demand
        var copy = EngineObject.Instantiate(a.gameObject).GetComponent<QuadRenderer>()!;
        Assert.Same(own, copy.sharedMaterial);
        Assert.NotSame(own, copy.material);
    }

    [Fact]
    public void Property_block_overrides_colour_without_touching_the_material()
    {
        var (rs, cam) = (new RenderSystem(), new GameObject("Cam").AddComponent<Camera>());
        rs.AddPass(new CameraRenderPass());
        host.AddSystem(rs);
        var r = new GameObject("Q", typeof(QuadRenderer)).GetComponent<QuadRenderer>()!;
        // The camera stands at the origin and looks along +z, so the quad is in view.
        r.transform.position = new Vector3(0, 0, 5);
        r.sharedMaterial = new Material(Shader.Find(Shader.UnlitTexture)!) { color = new Color(1, 1, 1, 0.8f) };
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        // A renderer without overrides hands back an empty block.
        Assert.True(block.isEmpty);
        block.SetColor("_Color", new Color(1, 1, 1, 0.4f));
        r.SetPropertyBlock(block);
        r.shadowCastingMode = ShadowCastingMode.Off;
        host.Step();
        // 0.4 * 255 = 102. The block's colour takes the place of the material's; multiplying the
        // two would give about 82.
        Assert.Equal(102, rs.LastFrame!.Lists[0].Commands[0].Vertices[0].color.a);
        Assert.Equal(0.8f, r.sharedMaterial.color.a, 4);
        Assert.Equal(ShadowCastingMode.Off, r.shadowCastingMode);
        // Null removes the override, and the next frame is back at the material's own alpha: 0.8 *
        // 255 = 204.
        r.SetPropertyBlock(null);
        host.Step();
        Assert.Equal(204, rs.LastFrame!.Lists[0].Commands[0].Vertices[0].color.a);
    }
}
