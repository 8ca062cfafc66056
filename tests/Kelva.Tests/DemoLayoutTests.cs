/*
 * Boots each listed demo scene on a phone and a tablet preset and fails with the layout checker's
 * list of faults. Twelve demos on two screens give 24 cases, passed as names and resolved inside
 * the test.
 */
using Kelva.Engine;

namespace Kelva.Tests;

/// <summary>The makers' demo scenes stand whole on the landscape screens the game runs on.</summary>
public sealed class DemoLayoutTests
{
    public static TheoryData<string, string> Demos()
    {
        var data = new TheoryData<string, string>();
        foreach (var demo in new[] { "UIDemo", "MediaDemo", "WindowDemo", "FittingDemo", "TextDemo", "PatchDemo", "EffectDemo", "WidgetDemo", "DialogDemo", "HelpDemo", "OrbitDemo", "RewardDemo" })
            foreach (var screen in new[] { ScreenPreset.Phone1920x1080, ScreenPreset.Tablet2048x1536 })
                data.Add(demo, screen.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Demos))]
    public void Nothing_is_cut(string demo, string screen)
    {
        var preset = ScreenPreset.All.Single(p => p.Name == screen);
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = preset.Width, ScreenHeight = preset.Height, SafeArea = preset.SafeArea });
        PlatformServices.InstallScripted(host);
        Boot.Register();
        // Demos must be registered before they can be resolved. An unknown name throws, so a
        // misspelt entry fails under its own name.
        host.Boot(Boot.Resolve(demo) ?? throw new InvalidOperationException("no demo " + demo));
        host.RunFor(1.5);
        var faults = ScreenLayoutCheck.Faults(host.World);
        Assert.True(faults.Count == 0, $"{demo} on {screen}:\n" + string.Join("\n", faults));
    }
}
