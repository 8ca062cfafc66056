/*
 * Renders the combine and result effects at chosen moments and writes each as one PNG strip, with
 * the pictures side by side. Strip boots a host with a small screen, loads the template, lets the
 * caller dress it, plays a clip and copies the screen at each time. Nothing is asserted, so the
 * test fails only if something throws.
 */
using Kelva.ContentKit.Effects;
using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Game.Scenes.Formation;
namespace Kelva.ContentKit.Tests.Effects;
[Collection(WorldCollection.Name)]
public sealed class ZzStripTmp
{
    /// <summary>
    /// A null clipName plays the default clip. The fill callback runs before playback and must
    /// switch the effect's root on and set the card pictures.
    /// </summary>
    private static void Strip(string file, byte[] bundle, string name, string? clipName, bool ortho, float[] times, Action<GameObject> fill)
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 480, ScreenHeight = 270 });
        host.Boot("Empty");
        CombineEffect.RegisterTemplateComponents();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.backgroundColor = new Color(0.08f, 0.06f, 0.12f, 1);
        if (ortho) { cam.orthographic = true; cam.orthographicSize = 43.2f; cam.transform.position = new Vector3(0, 0, -100); }
        else { cam.fieldOfView = 40; cam.transform.position = new Vector3(0, 0, -10); }
        var copy = EngineObject.Instantiate(AssetBundle.LoadFromMemory(bundle, "x.abd")!.LoadAsset<GameObject>(name)!);
        fill(copy);
        var anim = copy.GetComponent<Animation>()!;
        if (clipName is null) anim.Play(); else anim.Play(clipName);
        // Eight times give a sheet 3840 pixels wide, with picture i starting at 480 * i.
        var sheet = new PictureCanvas(480 * times.Length, 270);
        var t = 0.0;
        for (var i = 0; i < times.Length; i++)
        {
            // RunFor takes a duration, so the times must ascend: 0.3 then 0.9 runs a further 0.6
            // seconds.
            host.RunFor(times[i] - t); t = times[i];
            host.Step();
            sheet.DrawScaled(host.Rasterizer.Screen!, 480 * i, 0, 1);
        }
        // WriteAllBytes does not create folders, so the output folder must already exist.
        File.WriteAllBytes("/work/shots/i59/" + file, ImageCodec.EncodeToPNG(sheet.ToTexture("s")));
    }

    [Fact]
    public void Strips()
    {
        var faces = SummonCardFaces.Set(3);
        Strip("combine-strip.png", CombineContent.CombineBundle(), CombineContent.CombineName, null, false, [0.3f, 0.9f, 1.6f, 2.0f, 2.3f, 2.9f, 3.3f, 3.9f], go =>
        {
            var e = go.GetComponent<CombineEffect>()!; e.effectRoot!.SetActive(true);
            // Cards 0 to 3 take faces 1 to 4, so the set needs at least five pictures.
            for (var i = 0; i < 4; i++) e.cards[i]!.material.mainTexture = faces[i + 1];
        });
        Strip("result-strip.png", CombineContent.ResultBundle(), CombineContent.ResultName, "bit_result_advent02", true, [0.3f, 0.9f, 1.5f, 2.1f, 2.8f, 4.0f, 4.9f], go =>
        {
            var e = go.GetComponent<CombineEffectResult>()!; e.effectRoot!.SetActive(true); e.card!.material.mainTexture = faces[4];
        });
    }
}
