/*
 * Runs effect components in a headless host and inspects the materials, meshes and objects they
 * change. Most of the first class turns on one distinction: sharedMaterial and sharedMesh are the
 * asset that several objects may use, while material and mesh are the renderer's or filter's own
 * copy, and the tests check which of them a component writes. They build quads or particle
 * systems, add the component, step frames or render a camera, then compare copy and asset. The
 * second class sends finger input frame by frame to the touch effect and counts the copies it puts
 * under the canvas.
 */
using Kelva.Engine;
using Kelva.Game.Scenes;
using Kelva.Game.UI.Effects;

namespace Kelva.Game.Tests.UI;

public sealed class EffectComponentTests : IDisposable
{
    // 1/20 s frames: the game clock sits on exact multiples of 0.05 s
    private readonly HeadlessHost host = new(null, 0.05);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Offsets are sums and products of floats, so they are compared by distance and not for
    /// equality.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>A quad drawn with a material of its own asset.</summary>
    private static (GameObject go, MeshRenderer renderer, Material asset) Quad(string name = "Quad", Shader? shader = null)
    {
        var go = new GameObject(name, typeof(MeshFilter), typeof(MeshRenderer));
        go.GetComponent<MeshFilter>()!.sharedMesh = Mesh.Quad();
        var renderer = go.GetComponent<MeshRenderer>()!;
        // A new material per call, so two quads share one only where a test assigns it on purpose.
        // It is returned so that a test can check whether the asset itself was changed.
        var asset = new Material(shader ?? Shader.Find(Shader.UnlitTexture)!);
        renderer.sharedMaterial = asset;
        return (go, renderer, asset);
    }

    [Fact]
    public void The_sprite_sheet_runs_along_the_top_row_first_and_restarts_after_the_last_frame()
    {
        var (go, renderer, asset) = Quad();
        go.AddComponent<ZorqEffectSheetAnimation>();
        // game time -> the tile's offset on a 2 x 4 sheet at 10 frames a second
        var expected = new Dictionary<int, Vector2>
        {
            [1] = new(0f, 0.75f),    // 0.05 s, frame 0
            [3] = new(0.5f, 0.75f),  // 0.15 s, frame 1
            [5] = new(0f, 0.5f),     // 0.25 s, frame 2
            [7] = new(0.5f, 0.5f),   // 0.35 s, frame 3
            [15] = new(0.5f, 0f),    // 0.75 s, frame 7
            [17] = new(0f, 0.75f),   // 0.85 s, frame 0 again
        };

        for (var step = 0; step <= 17; step++)
        {
            // Read before the step, because the components run at this time and the offset seen
            // afterwards belongs to it. Rounding turns the clock into a whole number of ticks.
            var at = (int)Math.Round(Time.time / 0.05);
            host.Step();
            if (!expected.TryGetValue(at, out var offset)) continue;
            AssertNear(offset, renderer.material.mainTextureOffset);
            AssertNear(new Vector2(0.5f, 0.25f), renderer.material.mainTextureScale);
        }
        // The animation wrote to the renderer's own material, so the asset still has no offset.
        AssertNear(Vector2.Zero, asset.mainTextureOffset);
    }

    [Fact]
    public void Fade_out_takes_a_hundredth_a_frame_and_stops_once_below_zero()
    {
        var (go, renderer, _) = Quad();
        go.AddComponent<FadeOutScript>();

        host.Step(100);
        Assert.Equal(0f, renderer.material.color.a, 4);
        // After 100 steps of 0.01 the alpha is 0 give or take rounding, so it may need one more
        // step to fall below zero. The accepted range therefore allows both a tiny negative value
        // and about -0.01, and the next 20 frames must not change it at all.
        host.Step(1);
        var settled = renderer.material.color.a;
        host.Step(20);

        Assert.Equal(settled, renderer.material.color.a);
        Assert.InRange(settled, -0.0101f, 0f);
        Assert.Equal(1f, renderer.material.color.r);
    }

    [Fact]
    public void The_stand_figure_colour_reaches_the_materials_only_when_it_changes()
    {
        var (_, a, assetA) = Quad("A");
        var (_, b, _) = Quad("B");
        var figure = new GameObject("Figure").AddComponent<ZorqStandFigureMColor>();
        // Set before the first frame, so this colour counts as the starting state and not as a
        // change.
        figure.color = new Color(0.2f, 0.4f, 0.6f);
        figure.renderers = new[] { a, b };

        host.Step(3);
        // Checked through sharedMaterial, which is still the asset as long as the renderer has no
        // copy of its own. Asking for material here could create that copy and spoil the check.
        Assert.Same(assetA, a.sharedMaterial);
        Assert.Equal(Color.white, assetA.color);

        figure.color = Color.green;
        host.Step();
        Assert.Equal(Color.green, a.material.color);
        Assert.Equal(Color.green, b.material.color);
        Assert.Equal(Color.white, assetA.color);

        // Without renderers there is nothing to paint, but the new colour must still be recorded
        // as the last one seen.
        figure.renderers = null;
        figure.color = Color.blue;
        host.Step();
        Assert.Equal(Color.blue, figure.backupColor);
    }

    [Fact]
    public void Uv_offsets_go_to_the_shared_asset_only_when_asked_and_only_where_the_shader_has_the_texture()
    {
        var (first, firstRenderer, asset) = Quad("First");
        var (_, secondRenderer, _) = Quad("Second");
        // Both quads now draw with one asset, so a write to the asset shows on the second quad
        // although it has no component.
        secondRenderer.sharedMaterial = asset;
        var shared = first.AddComponent<ZorqUv0Anim>();
        shared.isShared = true;
        shared.m_Offset = new Vector2(0.25f, 0.5f);
        var (third, thirdRenderer, _) = Quad("Third");
        var sub = third.AddComponent<ZorqUv1Anim>();
        sub.m_Offset = new Vector2(0.75f, 0.75f);

        host.Step();
        AssertNear(new Vector2(0.25f, 0.5f), asset.mainTextureOffset);
        AssertNear(new Vector2(0.25f, 0.5f), secondRenderer.sharedMaterial!.mainTextureOffset);
        // Shared mode must not give the first renderer a copy, or the two quads would part ways.
        Assert.Same(asset, firstRenderer.sharedMaterial);

        // Once sharing is off, the next offset goes to a copy and the asset keeps the last shared
        // value.
        shared.isShared = false;
        shared.m_Offset = new Vector2(0.5f, 0f);
        host.Step();
        AssertNear(new Vector2(0.5f, 0f), firstRenderer.material.mainTextureOffset);
        AssertNear(new Vector2(0.25f, 0.5f), asset.mainTextureOffset);
        // the plain shader has no "_SubTex", so the second texture's offset was never set
        AssertNear(Vector2.Zero, thirdRenderer.material.GetTextureOffset("_SubTex"));
    }

    [Fact]
    public void Material_parameters_switch_their_keywords_on_and_follow_their_fields_on_the_own_material()
    {
        var (go, renderer, asset) = Quad();
        // Its colour field is left alone, which is why white, the default, is expected after the
        // first frame.
        var colour = go.AddComponent<Zorq_color0anim>();
        var two = go.AddComponent<Zorq_param2anim>();
        two.two_value = new Vector2(3, 4);
        var three = go.AddComponent<Zorq_param3anim>();
        var uv = go.AddComponent<Zorq_uv1anim>();
        uv.m_Offset = new Vector2(0.5f, 0.25f);
        var scroll = go.AddComponent<UVScroll>();

        host.Step();
        // All five components write to this one copy. It is held so that the end of the test can
        // show that the second round of changes did not replace it.
        var m = renderer.material;
        // The order is alphabetical, not the order of adding: the two-value component came before
        // the three-value one. The two offset components add no keyword.
        Assert.Equal(new[] { "_customColor0", "_threeValue0", "_threeValue1", "_threeValue2", "_twoValue0", "_twoValue1" }, m.shaderKeywords);
        Assert.Empty(asset.shaderKeywords);
        Assert.Equal(Color.white, m.GetColor("_customColor0"));
        Assert.Equal(3f, m.GetFloat("_twoValue0"));
        Assert.Equal(4f, m.GetFloat("_twoValue1"));
        AssertNear(new Vector2(0.5f, 0.25f), m.GetTextureOffset("_SubTex"));

        // Changed after the first frame, so a component that read its fields only once at the
        // start would fail.
        colour.customColor = Color.red;
        three.three_value = new Vector3(7, 8, 9);
        scroll.m_Offset = new Vector2(0.1f, 0.2f);
        host.Step();
        Assert.Equal(Color.red, m.GetColor("_customColor0"));
        Assert.Equal(new[] { 7f, 8f, 9f }, new[] { m.GetFloat("_threeValue0"), m.GetFloat("_threeValue1"), m.GetFloat("_threeValue2") });
        AssertNear(new Vector2(0.1f, 0.2f), m.mainTextureOffset);
        Assert.Same(m, renderer.material);
    }

    [Fact]
    public void Vertex_colours_are_painted_on_the_own_mesh_and_a_mesh_without_them_stays_without()
    {
        var (painted, _, _) = Quad("Painted");
        var asset = painted.GetComponent<MeshFilter>()!.sharedMesh!;
        // One colour for each of the quad's four vertices.
        asset.colors = Enumerable.Repeat(Color.white, 4).ToArray();
        painted.GetComponent<MeshFilter>()!.sharedMesh = asset;
        painted.AddComponent<changeVColor>().color = Color.red;
        var (plain, _, _) = Quad("Plain");
        plain.AddComponent<changeVColor>().color = Color.red;

        host.Step();

        Assert.All(painted.GetComponent<MeshFilter>()!.mesh.colors, c => Assert.Equal(Color.red, c));
        // The red went to the filter's own mesh, so other users of the asset keep their white.
        Assert.All(asset.colors, c => Assert.Equal(Color.white, c));
        // A mesh without vertex colours must not gain any, so the array stays empty instead of
        // growing to four reds.
        Assert.Empty(plain.GetComponent<MeshFilter>()!.mesh.colors);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("Fx/Glow", false)]
    [InlineData("Fx/Glow(Custom)", true)]
    public void Custom_shader_names_are_told_apart(string? name, bool custom)
    {
        // Both shaders are registered before any lookup, since the counterpart is found by its
        // name with or without the "(Custom)" ending.
        var plain = Shader.Register("Fx/Glow", new[] { ("_MainTex", ShaderPropertyType.Texture) });
        var twin = Shader.Register("Fx/Glow(Custom)", new[] { ("_MainTex", ShaderPropertyType.Texture) });
        var sh = name is null ? null : Shader.Find(name);

        Assert.Equal(custom, EffectRenderBehaviour._isCustomShader(sh));
        // The plain lookup gives back a plain shader unchanged, strips the ending from a custom
        // one and passes null through.
        Assert.Same(sh is null ? null : plain, EffectRenderBehaviour._getNonCustomShader(sh));
        // Only the plain name leads to a twin. A shader that is already custom yields null, as
        // does null itself.
        Assert.Same(name == "Fx/Glow" ? twin : null, EffectRenderBehaviour._getCustomShader(sh));
    }

    private static Camera MakeCamera()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        return cam;
    }

    private static (GameObject go, ParticleSystemRenderer renderer) Particles(string name, Shader shader)
    {
        var go = new GameObject(name);
        // Built inactive and returned that way, so that a test can add its component and place the
        // object first. Nothing wakes until the test calls SetActive(true).
        go.SetActive(false);
        go.AddComponent<ParticleSystemRenderer>();
        go.AddComponent<ParticleSystem>();
        var renderer = go.GetComponent<ParticleSystemRenderer>()!;
        renderer.sharedMaterial = new Material(shader);
        return (go, renderer);
    }

    [Fact]
    public void A_particle_system_with_a_custom_twin_switches_to_it_and_gets_the_camera_values_at_render_time()
    {
        Shader.Register("Fx/Spark", new[] { ("_MainTex", ShaderPropertyType.Texture) });
        var twin = Shader.Register("Fx/Spark(Custom)", new[] { ("_MainTex", ShaderPropertyType.Texture) });
        var (go, renderer) = Particles("Spark", Shader.Find("Fx/Spark")!);
        go.transform.position = new Vector3(1, 2, 3);
        go.transform.localScale = new Vector3(2, 2, 2);
        renderer.renderMode = ParticleSystemRenderMode.Stretch;
        var fx = go.AddComponent<EffectRenderBehaviour>();
        go.SetActive(true);

        // No frame has been stepped: the switch to the twin happens on activation.
        Assert.True(fx.mbCustomShader);
        Assert.Same(twin, renderer.material.shader);

        var cam = MakeCamera();
        // Rendering directly, without a step, shows that the values are written for the camera
        // that is drawing.
        cam.Render();
        var m = renderer.material;
        // Position and scale are stored as four-part vectors with a last part of 0.
        Assert.Equal(new Vector4(1, 2, 3, 0), m.GetVector("_Center"));
        Assert.Equal(new Vector4(2, 2, 2, 0), m.GetVector("_Scaling"));
        Assert.Equal(cam.worldToCameraMatrix, m.GetMatrix("_Camera"));
        Assert.Equal(cam.cameraToWorldMatrix, m.GetMatrix("_CameraInv"));
        Assert.Equal((int)ParticleSystemRenderMode.Stretch, m.GetInt("_RenderType"));
    }

    [Fact]
    public void A_particle_system_without_a_custom_twin_keeps_its_shader_and_gets_nothing_at_render_time()
    {
        var plain = Shader.Register("Fx/Smoke", new[] { ("_MainTex", ShaderPropertyType.Texture) });
        var (go, renderer) = Particles("Smoke", plain);
        var fx = go.AddComponent<EffectRenderBehaviour>();
        go.SetActive(true);

        MakeCamera().Render();

        Assert.False(fx.mbCustomShader);
        Assert.Same(plain, renderer.material.shader);
        // A vector that was never set reads as zero, so this shows that rendering wrote nothing.
        Assert.Equal(Vector4.Zero, renderer.material.GetVector("_Center"));
    }

    [Fact]
    public void The_system_behaviour_equips_every_active_particle_system_below_it_once()
    {
        var plain = Shader.Register("Fx/Dust", new[] { ("_MainTex", ShaderPropertyType.Texture) });
        var (root, _) = Particles("Root", plain);
        var (child, _) = Particles("Child", plain);
        child.transform.SetParent(root.transform, false);
        // The child is switched on under a root that is still off, so it wakes only together with
        // the root. The hidden one stays off itself and must be skipped.
        child.SetActive(true);
        var (hidden, _) = Particles("Hidden", plain);
        hidden.transform.SetParent(root.transform, false);
        root.AddComponent<EffectSystemBehaviour>();

        root.SetActive(true);

        // Single fails on none as well as on two, so it also catches a system that is equipped
        // twice.
        Assert.Single(root.GetComponents<EffectRenderBehaviour>());
        Assert.Single(child.GetComponents<EffectRenderBehaviour>());
        Assert.Empty(hidden.GetComponents<EffectRenderBehaviour>());
    }

    [Fact]
    public void The_persistent_root_carries_the_touch_effect()
    {
        var system = GameScenes.BuildSystem();
        // Same compares references: the global instance must be the very component on this object,
        // and also fails if the object has none but an instance exists elsewhere.
        Assert.Same(system.GetComponent<UITouchEffect>(), UITouchEffect.Instance);
    }
}

public sealed class UITouchEffectTests : IDisposable
{
    /// <summary>
    /// Frames of a tenth of a second make step counts easy to read as time: 21 steps are 2.1 s.
    /// </summary>
    private readonly UIFixture ui = new(frameSeconds: 0.1);
    private readonly UITouchEffect touch;

    public UITouchEffectTests()
    {
        // The name matters, because Effects finds the copies by it plus the "(Clone)" that
        // instantiating adds.
        var prefab = new GameObject("Effect", typeof(RectTransform));
        // The template is switched off, 5 units deep and three times too large on purpose. A copy
        // must come out active, at depth 0 and at scale 1, so each of these resets can be seen.
        prefab.SetActive(false);
        prefab.transform.localPosition = new Vector3(0, 0, 5);
        prefab.transform.localScale = new Vector3(3, 3, 3);
        // Two different lengths show that the longest system decides the lifetime: 2 s * 1.1 = 2.2
        // s.
        foreach (var seconds in new[] { 1f, 2f })
        {
            var ps = new GameObject("Burst" + seconds).AddComponent<ParticleSystem>();
            ps.main.duration = seconds;
            ps.transform.SetParent(prefab.transform, false);
        }
        touch = new GameObject("TouchEffect").AddComponent<UITouchEffect>();
        touch.canvas = ui.Canvas;
        touch.instanceRoot = ui.Canvas.transform;
        touch.effectPrefab = prefab;
    }

    public void Dispose() => ui.Dispose();

    private List<GameObject> Effects() =>
        Enumerable.Range(0, ui.Canvas.transform.childCount).Select(i => ui.Canvas.transform.GetChild(i).gameObject)
            .Where(g => g.name == "Effect(Clone)").ToList();

    /// <summary>
    /// Each call is one frame and lists the fingers that are down in it. A finger left out has been
    /// lifted, and an empty call lifts them all.
    /// </summary>
    private void Fingers(params (int id, float x, float y)[] fingers)
    {
        var frame = new InputFrame();
        foreach (var (id, x, y) in fingers) frame.Finger(id, new Vector2(x, y));
        ui.Host.NextInput = frame;
        ui.Host.Step();
    }

    [Fact]
    public void An_effect_appears_where_the_finger_lands_and_lives_a_tenth_longer_than_its_longest_system()
    {
        Fingers((0, 300, 400));

        var effect = Assert.Single(Effects());
        Assert.True(effect.activeSelf);
        var rt = (RectTransform)effect.transform;
        var canvas = (RectTransform)ui.Canvas.transform;
        // The expected place is worked out with a null camera, which suits a canvas drawn straight
        // onto the screen. There world units equal pixels, as the checks for 300 and 400 below
        // confirm.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas, new Vector2(300, 400), null, out var local));
        Assert.Equal(local, rt.anchoredPosition);
        Assert.Equal(0f, rt.localPosition.Z);
        Assert.Equal(Vector3.One, rt.localScale);
        var world = rt.position;
        Assert.Equal(300f, world.X, 3);
        Assert.Equal(400f, world.Y, 3);

        // 1 s and 2 s systems: kept 2.2 s, so still there 2.1 s on and gone by 2.4 s
        ui.Host.NextInput = new InputFrame();
        ui.Host.Step(21);
        Assert.Single(Effects());
        // Frames 2.1 s and 2.4 s lie on either side of 2.2 s with room to spare, so the result
        // does not hang on rounding in the frame that meets the limit.
        ui.Host.Step(3);
        Assert.Empty(Effects());
    }

    [Fact]
    public void Only_a_first_finger_landing_makes_an_effect_and_only_one_a_frame()
    {
        // Four frames, one effect: the first is the landing, then the finger rests, moves, and is
        // joined by a second one while still down.
        Fingers((0, 100, 100));
        Fingers((0, 100, 100));
        Fingers((0, 120, 100));
        Fingers((0, 120, 100), (1, 500, 500));
        Assert.Single(Effects());

        Fingers();
        // Two fingers landing together add one effect, making two. Their ids are 2 and 3, so being
        // first is about no finger having been down, not about id 0. The earlier effect still
        // counts because only about half a second has passed.
        Fingers((2, 200, 200), (3, 600, 600));
        Assert.Equal(2, Effects().Count);
    }

    [Fact]
    public void Without_a_template_a_touch_shows_nothing()
    {
        touch.effectPrefab = null;
        Fingers((0, 100, 100));
        Assert.Empty(Effects());
        // A missing template must be passed over quietly, without an exception being logged as an
        // error.
        Assert.Empty(ui.Host.LogLines(LogLevel.Error));
    }
}
