/*
 * Registers a builder that assembles the scene in code under one root object: first the camera,
 * then three tinted quads at staggered depths, then a looping burst placed nearer the camera than
 * the quads. Quads and particles share one unlit shader, so the scene has no light, but each has
 * its own material and texture.
 */
using Kelva.Engine;

namespace Kelva.Demos;

/// <summary>A scene to look at the 3D layer: a perspective camera over textured quads and a particle burst.</summary>
internal static class MediaDemo
{
    public static void Register() => SceneManager.Register("MediaDemo", Build);

    private static void Build()
    {
        var root = new GameObject("SceneMediaDemo");

        var camGo = new GameObject("Camera", typeof(Camera)) { tag = "MainCamera" };
        camGo.transform.SetParent(root.transform, false);
        var cam = camGo.GetComponent<Camera>()!;
        cam.fieldOfView = 50f;
        cam.backgroundColor = new Color(0.08f, 0.09f, 0.14f, 1f);
        camGo.transform.position = new Vector3(0, 2.5f, -9f);
        // LookAt turns the camera from where it stands, so the position must be set first; 2 units
        // up and 9 back give a downward tilt of about 12.5 degrees.
        camGo.transform.LookAt(new Vector3(0, 0.5f, 0));

        var shader = Shader.Find(Shader.UnlitTexture)!;
        var tiles = new[] { (new Vector3(-1.7f, 1.2f, 0), new Color(1f, 0.45f, 0.3f), 15f), (new Vector3(1.7f, 1.2f, 1f), new Color(0.3f, 0.7f, 1f), -20f), (new Vector3(0, -1.0f, 2f), new Color(0.5f, 1f, 0.5f), 0f) };
        for (var i = 0; i < tiles.Length; i++)
        {
            var (pos, tint, yaw) = tiles[i];
            var quad = new GameObject($"Quad{i}", typeof(QuadRenderer));
            quad.transform.SetParent(root.transform, false);
            quad.transform.position = pos;
            quad.transform.localEulerAngles = new Vector3(0, yaw, 0);
            quad.transform.localScale = new Vector3(2.4f, 2.4f, 1);
            var r = quad.GetComponent<QuadRenderer>()!;
            r.sharedMaterial = new Material(shader) { mainTexture = DemoKit.Checker(tint), color = Color.white };
        }

        var burst = new GameObject("Burst", typeof(ParticleSystem), typeof(ParticleSystemRenderer));
        burst.transform.SetParent(root.transform, false);
        burst.transform.position = new Vector3(0, 0.6f, -1.5f);
        var ps = burst.GetComponent<ParticleSystem>()!;
        ps.main.duration = 2f;
        ps.main.loop = true;
        ps.main.startLifetime = 1.6f;
        ps.main.startSpeed = 2.5f;
        ps.main.startSize = 0.25f;
        ps.main.startColor = new Color(1f, 0.85f, 0.3f);
        ps.main.gravityModifier = 0.15f;
        ps.randomSeed = 7;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        // With no steady rate, a cycle's 80 particles all start at time 0; they live 1.6 of its 2
        // seconds, leaving about 0.4 seconds empty before the next burst.
        ps.emission.rateOverTime = 0;
        ps.emission.SetBursts(new ParticleBurst(0f, 80));
        ps.colorOverLifetime.enabled = true;
        ps.sizeOverLifetime.enabled = true;
        // Size falls linearly to 0.3 of its start over a particle's life, from 0.25 to 0.075.
        ps.sizeOverLifetime.size = AnimationCurve.Linear(0, 1, 1, 0.3f);
        ps.GetComponent<ParticleSystemRenderer>()!.sharedMaterial = new Material(shader) { mainTexture = DemoKit.Dot() };
        // a few frames in, so the first picture already shows the burst spreading
        ps.Play();
        // At speed 2.5 this carries particles about 0.875 units outward, gravity aside.
        ps.Simulate(0.35f);

    }
}
