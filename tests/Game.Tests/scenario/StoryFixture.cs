using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Content.Patch;
using Kelva.Game.Core;
using Kelva.Game.Scenario;
using Kelva.Game.Scenes;
using Kelva.Game.Tests.Scenes;

namespace Kelva.Game.Tests.Scenario;

/// <summary>
/// The story scene on the headless host, over the persistent root, with a script given in code and character
/// pictures written into the patch folder as the content kit builds them.
/// </summary>
internal sealed class StoryFixture : IDisposable
{
    public const double Frame = 0.05;
    private readonly SceneRig rig = new("story");

    public StoryFixture() => Host = rig.Start(width: 1280, height: 720, frameSeconds: Frame, platform: false);

    public HeadlessHost Host { get; }

    public static ScenarioDB.Talk Row(int id, int talkId, ScenarioDB.TalkCommand command, int p1 = 0, int p2 = 0, string p3 = "", string p4 = "") =>
        new(id, talkId, (int)command, p1, p2, p3, p4);

    public static ScenarioDB.Talk Row(int id, ScenarioDB.TalkCommand command, int p1 = 0, int p2 = 0, string p3 = "", string p4 = "") =>
        Row(id, 1, command, p1, p2, p3, p4);

    public SceneScenario Scene => SceneScenario.Instance ?? throw new InvalidOperationException("no story scene");

    /// <summary>Starts the scene in a mode with the given table rows; returns once the rows have started.</summary>
    public SceneScenario Start(int mode, IEnumerable<ScenarioDB.Talk> rows, int[]? charaPictures = null, Action<SceneScenario>? configure = null,
        int[]? backgrounds = null)
    {
        var table = rows.ToList();
        foreach (var next in new[] { "Title", "Terminal", "Ending" })
        {
            var name = next;
            SceneManager.Register(name, () => new GameObject("Scene" + name, typeof(SceneMain)));
        }
        SceneManager.Register("Scenario", () => ScenarioSceneBuilder.Build(configure));
        SceneManager.Register("StoryBoot", () =>
        {
            GameScenes.BuildSystem();
            ScenarioDB.Instance!.talk = table;
            new GameObject("Starter", typeof(Starter)).GetComponent<Starter>()!.mode = mode;
        });
        foreach (var id in charaPictures ?? [])
        {
            var path = PatchManager.PatchFolder + "AssetBundles/Scenario/Chara/chara" + id.ToString("D2", System.Globalization.CultureInfo.InvariantCulture) + ".abd";
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, ScenarioContent.CharaBundle("Chara" + id.ToString("D2", System.Globalization.CultureInfo.InvariantCulture), Portrait(id)));
        }
        foreach (var id in backgrounds ?? [])
        {
            var name = "BG" + id.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
            var path = PatchManager.PatchFolder + "AssetBundles/Scenario/BG/" + name.ToLowerInvariant() + ".abd";
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, ScenarioContent.BackgroundBundle(name, Portrait(id)));
        }
        Host.Boot("StoryBoot");
        rig.Run("the rows start", () => SceneScenario.Instance is { state: "Talk" });
        return Scene;
    }

    private static Texture2D Portrait(int id)
    {
        var t = new Texture2D(8 + id, 16);
        t.Apply();
        return t;
    }

    /// <summary>Enters the story as the title does, through the sequencer, so the scene starts while the change
    /// is still running.</summary>
    private sealed class Starter : Behaviour
    {
        public int mode;

        protected override void Start() =>
            Assert.True(SceneSequence.ChangeScene("Scenario", mode, null, loading: true, destroy: true, force: true, fadeout: false));
    }

    public IEnumerable<string> Commands => Host.LogLines().Where(l => l.StartsWith("Command[", StringComparison.Ordinal));

    public IEnumerable<string> Warnings => Host.LogLines(LogLevel.Warning);

    /// <summary>A tap on the talk area, where a player's finger lands, pressed and released.</summary>
    public void Tap()
    {
        Host.Tap(Scene.talk!.transform.Find("TapArea")!.gameObject);
        Host.Step();
    }

    public bool WaitingForTap => Scene.talkMessage is { active: true };

    public void Dispose() => rig.Dispose();

    public static bool Shown(Component? c) => c != null && c.gameObject.activeInHierarchy;

    public static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;
}
