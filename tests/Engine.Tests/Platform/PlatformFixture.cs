namespace Kelva.Engine.Tests.Platform;

/// <summary>A headless host with the scripted platform installed, one frame run.</summary>
public abstract class PlatformFixture : IDisposable
{
    protected readonly HeadlessHost host = new();
    protected readonly ScriptedPlatform platform;

    protected PlatformFixture()
    {
        platform = PlatformServices.InstallScripted(host);
        host.Step(1);
    }

    protected string DataDir => host.World.Services.Get<EnginePaths>().PersistentDataPath;

    public virtual void Dispose() => host.Dispose();
}

/// <summary>Records what reaches an object: focus changes and the share plug-in's answers.</summary>
public sealed class Listener : Behaviour
{
    public readonly List<string> Seen = new();

    protected internal override void OnApplicationFocus(bool focused) => Seen.Add("focus " + focused);

    public void OnShared(string result) => Seen.Add("OnShared " + result);
}
