namespace Kelva.Engine;

/// <summary>System info for tests: the language, version and screen are set by the test.</summary>
public sealed class ScriptedSystemInfo : DesktopSystemInfo
{
    private readonly World world;

    public ScriptedSystemInfo(World world, PlatformOptions options) : base(world, options)
    {
        this.world = world;
        systemLanguage = options.Language ?? SystemLanguage.Japanese;
    }

    public void SetLanguage(SystemLanguage language) => systemLanguage = language;

    public void SetDevelopmentBuild(bool value) => world.DevelopmentBuild = value;

    public void SetScreen(ScreenPreset preset) => preset.ApplyTo(world);
}
