using Kelva.Engine;
using Kelva.Game.UI.Kit;

namespace Kelva.Game.Tests.UI;

/// <summary>A headless host with one screen canvas, and fingers scripted on it.</summary>
internal sealed class UIFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;

    public UIFixture(int width = 1080, int height = 1920, Rect? safeArea = null, double frameSeconds = 1.0 / 60.0)
    {
        Host = new HeadlessHost(new HostOptions { ScreenWidth = width, ScreenHeight = height, SafeArea = safeArea }, frameSeconds);
        Canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        // the sound manager with a source for every sound the controls under test are given
        var se = new GameObject("SE");
        foreach (var name in SoundNames)
        {
            var source = new GameObject("SE_" + name).AddComponent<AudioSource>();
            source.transform.SetParent(se.transform, false);
            source.clip = AudioClip.Create(name, 441, 1, 44100);
        }
        new GameObject("AudioManager", typeof(Kelva.Game.Content.Assets.AudioManager));
        Host.Step();
    }

    public void Dispose() => Host.Dispose();

    /// <summary>A child placed by its lower-left corner at (x, y) of the parent's lower-left corner.</summary>
    public static RectTransform Place(string name, Transform parent, float x, float y, float w, float h) => parent.Rect(name, At.LowerLeft(x, y, w, h));

    /// <summary>A control on an image so that touches hit it.</summary>
    public T Control<T>(string name, float x = 100, float y = 100, float w = 200, float h = 100, Transform? parent = null) where T : Component
    {
        var rt = Place(name, parent ?? Canvas.transform, x, y, w, h);
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<T>();
    }

    public void Down(Vector2 at) { Host.NextInput = new InputFrame().Finger(0, at); Host.Step(); }

    /// <summary>Keeps the finger where it is for a span of game time.</summary>
    public void Hold(double seconds) => Host.RunFor(seconds);

    public void MoveTo(Vector2 at) { Host.NextInput = new InputFrame().Finger(0, at); Host.Step(); }

    public void Up() { Host.NextInput = new InputFrame(); Host.Step(); }

    public void Tap(Vector2 at) { Down(at); Up(); }

    private static readonly string[] SoundNames = ["SE_CLICK", "SE_NG", "SE_PRESS", "SE_ON", "SE_OFF", "SE_BEGIN", "SE_END"];

    /// <summary>Sounds the sound manager played, by name, in order.</summary>
    public List<string> Sounds() => ((NullAudioDevice)AudioDevice.Current).Calls.Where(c => c.Operation == "Play").Select(c => c.Clip).ToList();
}

/// <summary>A scene object that listeners are bound to, recording when each call came.</summary>
public sealed class CallProbe : Behaviour
{
    public readonly List<float> Times = new();
    public readonly List<bool> Values = new();

    public void Hit() => Times.Add(Time.time);

    public void Changed(bool on) => Values.Add(on);
}
