/*
 * Loads the test movie's bundle into a headless host and inspects the video clips attached to its
 * template: lengths, frame rate, picture size and sound. A second test checks that building is
 * repeatable and that the bundle's recipe is listed exactly once, at level 0 and outside the
 * package.
 */
using Kelva.Engine;
using Kelva.Game.Content.Assets;

namespace Kelva.ContentKit.Tests.DevTools;

[Collection(WorldCollection.Name)]
public sealed class TestMovieContentTests : IDisposable
{
    private readonly HeadlessHost host = EmptyWorld.Boot(AssetLoader.RegisterTemplateComponents);

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_template_holds_both_clips_whose_pictures_and_sounds_run_their_lengths()
    {
        var bundle = AssetBundle.LoadFromMemory(TestMovieContent.Bundle(), "testmovie.abd")!;
        var copy = EngineObject.Instantiate(bundle.LoadAsset<GameObject>(TestMovieContent.TemplateName)!);
        var clips = copy.GetComponent<AttachVideoClip>()!.clip;
        Assert.Equal(new double[] { 3, 5 }, clips.Select(c => c!.length));
        Assert.All(clips, c =>
        {
            // At ten pictures a second the three-second clip has 30 frames, so index 29, used
            // further down, is its last.
            Assert.Equal(10, c!.frameRate);
            Assert.Equal(c.length, c.audioTrack!.length, 2);
            // The width comes from the last frame and the height from the first, so both ends of
            // the clip must decode.
            Assert.Equal((TestMovieContent.Width, TestMovieContent.Height), (c.GetFrame((long)c.frameCount - 1)!.width, c.GetFrame(0)!.height));
        });
        // each its own sound: the two tracks differ from their first beat
        var a = new float[2000];
        var b = new float[2000];
        clips[0]!.audioTrack!.GetData(a, 0);
        clips[1]!.audioTrack!.GetData(b, 0);
        Assert.NotEqual(a, b);
        Assert.Contains(a, s => MathF.Abs(s) > 0.1f);
        // the light crosses the clip: the first and last pictures are not alike
        Assert.NotEqual(clips[0]!.GetFrame(0)!.GetPixel(20, 80), clips[0]!.GetFrame(29)!.GetPixel(20, 80));
    }

    [Fact]
    public void Two_builds_give_the_same_bytes_and_wait_on_the_dynamic_level()
    {
        Assert.Equal(TestMovieContent.Bundle(), TestMovieContent.Bundle());
        // Clip 1 is made and encoded afresh here, so a changing encoder is caught even where
        // Bundle() might hand back a stored result.
        Assert.Equal(TestMovieContent.EncodedClips[1], VideoClip.Encode(TestMovieContent.Make(TestMovieContent.Clips[1])));
        var recipe = Assert.Single(GameContent.Bundles(ContentBuilder.FindSources(AppContext.BaseDirectory)!), r => r.Path == TestMovieContent.BundlePath);
        Assert.Equal(0, recipe.Lv);
        Assert.False(recipe.InPackage);
    }
}
