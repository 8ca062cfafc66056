using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Patch;
using Kelva.Game.Core;
using Kelva.Game.Scenes;
using Kelva.Game.Scenes.Ending;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Scenes.Ending;

/// <summary>The scene "Reward" as the ending leaves to it: it notes that it was entered and with which mode.</summary>
public sealed class RewardProbe : SceneMain
{
    public int mode = -1;
    public override void OnInitializeScene() => mode = integer;
}

/// <summary>
/// The ending scene on the headless host, over the persistent root, with a clip of our own in the ending bundle
/// of the patch folder and the settings rows a test gives.
/// </summary>
internal sealed class EndingFixture : IDisposable
{
    public const double Frame = 0.05;
    public const string MusicBefore = "StoryMusic";

    public readonly HeadlessHost Host = new(new HostOptions { ScreenWidth = 1920, ScreenHeight = 1080 }, Frame);

    /// <summary>A clip of <paramref name="frames"/> frames (each a flat colour, its index in red) with a track as long.</summary>
    public static VideoClip Clip(int frames, double frameRate = 10, int width = 16, int height = 9)
    {
        var pictures = Enumerable.Range(0, frames)
            .Select(i => ImageCodec.EncodeToPNG(Texture2D.Solid(width, height, new Color(i % 256 / 255f, 0.15f, 0.8f, 1f))));
        var rate = 8000;
        var track = AudioClip.Create("FixtureTrack", Math.Max(1, (int)(frames / frameRate * rate)), 1, rate);
        return new VideoClip("FixtureMovie", frameRate, pictures, width, height, track);
    }

    /// <summary>Boots the persistent root with the settings rows, puts the clip (when given) into the ending bundle,
    /// covers the screen as the story leaves it and enters "Ending" as the story does.</summary>
    public void Start(VideoClip? clip, string settingRows = "")
    {
        SceneManager.Register("Ending", () => EndingSceneBuilder.Build());
        SceneManager.Register("Reward", () => new GameObject("SceneReward", typeof(RewardProbe)));
        SceneManager.Register("EndingBoot", () =>
        {
            GameScenes.BuildSystem();
            var settings = EngineObject.FindObjectOfType<GameDB>()!;
            Assert.True(settings.Import("GameDB-Setting", "id,key,param1,param2\n" + settingRows, MasterDB.SheetFormat.Csv));
            new GameObject("Starter", typeof(Starter));
        });
        if (clip is not null)
        {
            var path = PatchManager.PatchFolder + "AssetBundles/" + EndingContent.BundlePath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, EndingContent.Bundle(VideoClip.Encode(clip)));
        }
        Host.Boot("EndingBoot");
        Assert.True(Host.RunUntil(() => SceneEnding.Instance is not null, SceneRig.WallLimit), "the ending never loaded");
    }

    private sealed class Starter : Behaviour
    {
        protected override void Start()
        {
            var music = AudioManager.GetBGMAudioSource(SceneEnding.BgmSlot)!;
            music.clip = AudioClip.Create(MusicBefore, 8000, 1, 8000);
            music.Play();
            UIForeground.Fadeout(0, Color.white);
            SceneSequence.ChangeScene("Ending", 0, null, loading: true, destroy: true, force: true, fadeout: false);
        }
    }

    public SceneEnding Scene => SceneEnding.Instance ?? throw new InvalidOperationException("no ending scene");

    public VideoPlayer Player => Scene.videoPlayer!;

    public static bool Covered => UIForeground.Instance is { imageOn: true };

    public RewardProbe? Reward => EngineObject.FindObjectOfType<RewardProbe>();

    /// <summary>Steps until the change to "Reward" has begun; false when that takes longer than the limit.</summary>
    public bool RunToReward() => Host.RunUntil(() => SceneSequence.Instance is { nextScene: "Reward" }, SceneRig.WallLimit);

    /// <summary>The number in "<paramref name="field"/>[n]" (the line's first by default) of the last log line that
    /// starts with "<paramref name="line"/>[".</summary>
    public double Logged(string line, string? field = null)
    {
        var text = Host.LogLines().Last(l => l.StartsWith(line + "[", StringComparison.Ordinal));
        var at = field is null ? 0 : text.IndexOf(" " + field + "[", StringComparison.Ordinal) + 1;
        var start = at + (field ?? line).Length + 1;
        return double.Parse(text[start..text.IndexOf(']', start)], System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Dispose() => Host.Dispose();
}
