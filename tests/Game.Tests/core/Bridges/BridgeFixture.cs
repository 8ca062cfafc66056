using Kelva.Engine;

namespace Kelva.Game.Tests.Core.Bridges;

/// <summary>A headless host with the scripted platform, one frame run.</summary>
public abstract class BridgeFixture : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly ScriptedPlatform platform;

    protected BridgeFixture(PlatformOptions? options = null)
    {
        host = new HeadlessHost();
        platform = PlatformServices.InstallScripted(host, options);
        host.Step(1);
    }

    protected string DataDir => host.World.Services.Get<EnginePaths>().PersistentDataPath;

    /// <summary>Makes a component on an inactive object so its fields can be set as a scene would before it wakes.</summary>
    protected static T Placed<T>(string name, Action<T>? setup = null) where T : Behaviour
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    public virtual void Dispose() => host.Dispose();
}
