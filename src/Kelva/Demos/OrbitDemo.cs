using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.UI.Kit;

namespace Kelva.Demos;

/// <summary>
/// The battle's orbit camera and effects on a bare field: a checkered ground, a ring of posts that turn to face the
/// camera, and a burst effect copied at the centre every second and a half. Drag to turn, right-drag to pan, the
/// wheel or ctrl-drag to zoom; the line at the top shows the camera's parameters.
/// </summary>
internal static class OrbitDemo
{
    public static void Register() => SceneManager.Register("OrbitDemo", Build);

    private static readonly Color[] PostColours =
    {
        new(1f, 0.45f, 0.3f), new(1f, 0.8f, 0.3f), new(0.5f, 1f, 0.5f), new(0.3f, 0.7f, 1f),
    };

    private static void Build()
    {
        var root = new GameObject("SceneOrbitDemo");
        var camGo = new GameObject("WorldCamera", typeof(Camera)) { tag = DE_Billboard.CameraTag };
        camGo.transform.SetParent(root.transform, false);
        var cam = camGo.GetComponent<Camera>()!;
        cam.fieldOfView = 40f;
        cam.backgroundColor = new Color(0.08f, 0.09f, 0.14f, 1f);

        var shader = Shader.Find(Shader.UnlitTexture)!;
        // the posts stand beyond the ground: quads are painted far to near, without a depth buffer
        var ground = DemoKit.Quad("Ground", root, Vector3.Zero, 10f, new Material(shader) { mainTexture = DemoKit.Checker(new Color(0.35f, 0.4f, 0.5f)) });
        ground.transform.localEulerAngles = new Vector3(90, 0, 0);
        for (var i = 0; i < 8; i++)
        {
            var a = (i + 0.5f) * MathF.PI / 4f; // none of them between the camera and the centre at the start
            var tint = PostColours[i % PostColours.Length];
            var post = DemoKit.Quad("Post" + i, root, new Vector3(6f * MathF.Cos(a), 0.75f, 6f * MathF.Sin(a)), 1.5f, new Material(shader) { mainTexture = DemoKit.Checker(tint) });
            post.AddComponent<DE_Billboard>().freezeY = true;
        }

        var effects = new GameObject("Effects", typeof(KelvaResource));
        effects.transform.SetParent(root.transform, false);
        BurstTemplate(effects, shader);

        var orbitGo = new GameObject("TouchCamera");
        orbitGo.transform.SetParent(root.transform, false);
        orbitGo.SetActive(false);
        var orbit = orbitGo.AddComponent<TouchCamera>();
        orbit.targetCamera = cam;
        orbitGo.SetActive(true);

        var canvas = UIBuild.Canvas("Canvas", null, 0);
        // top left, narrow enough for a portrait window too
        var line = canvas.Label("Readout", At.LowerLeft(12, 590, 390, 120), 20, Color.white, alignment: TextAnchor.UpperLeft);
        var driver = root.AddComponent<Driver>();
        driver.orbit = orbit;
        driver.readout = line;
    }

    /// <summary>"Recover": a short rising burst that destroys itself after its life.</summary>
    private static void BurstTemplate(GameObject registry, Shader shader)
    {
        var go = new GameObject("Recover");
        go.transform.SetParent(registry.transform, false);
        go.SetActive(false);
        var top = new GameObject("Top", typeof(ParticleSystem), typeof(ParticleSystemRenderer));
        top.transform.SetParent(go.transform, false);
        var ps = top.GetComponent<ParticleSystem>()!;
        ps.main.duration = 1f;
        ps.main.loop = false;
        ps.main.playOnAwake = false;
        ps.main.startLifetime = 1f;
        ps.main.startSpeed = 3f;
        ps.main.startSize = 0.35f;
        ps.main.startColor = new Color(0.5f, 1f, 0.7f);
        ps.main.gravityModifier = -0.1f;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.emission.rateOverTime = 0;
        ps.emission.SetBursts(new ParticleBurst(0f, 60));
        ps.colorOverLifetime.enabled = true;
        top.GetComponent<ParticleSystemRenderer>()!.sharedMaterial = new Material(shader) { mainTexture = DemoKit.Dot() };
        var effect = go.AddComponent<DE_Effect>();
        effect.top = top;
        effect.lifeTIme = 1.2f;
        effect.destroyFlag = true;
    }

    /// <summary>Fills the registry, copies the burst now and then and writes the camera's parameters on screen.</summary>
    private sealed class Driver : Behaviour
    {
        public TouchCamera? orbit;
        public Text? readout;
        private float next;

        protected override void Start() => KelvaResource.Load(null);

        protected override void Update()
        {
            next -= Time.deltaTime;
            if (next <= 0f)
            {
                next = 1.5f;
                DE_Effect.New(KelvaResource.Instance?.GetEffect("Recover"), 0, 0.5f, 0, 0, 0, 0, transform, false);
            }
            if (orbit is null || readout is null) return;
            readout.text = string.Format(CultureInfo.InvariantCulture,
                "{0}\nelevation {1:0.0}  azimuth {2:0.0}\ndistance {3:0.00}\nfixation ({4:0.00}, {5:0.00}, {6:0.00})\nscreen ({7:0.00}, {8:0.00})",
                orbit.state, orbit.rotation.X, orbit.rotation.Y, orbit.distance, orbit.fixation.X, orbit.fixation.Y, orbit.fixation.Z, orbit.fixScreen.X, orbit.fixScreen.Y);
        }
    }
}
