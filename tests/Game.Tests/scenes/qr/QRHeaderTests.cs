/*
 * Builds the QR scene headless for each screen preset and checks that the headers of its own
 * windows reach the top edge of the screen to within a pixel.
 */
using Kelva.Engine;
using Kelva.Game.Scenes;
using Kelva.Game.Scenes.QR;

namespace Kelva.Game.Tests.Scenes.QR;

/// <summary>The QR scene's windows on every screen the game runs on.</summary>
public sealed class QRHeaderTests
{
    /// <summary>
    /// Only the name is passed as test data; the test looks the preset up again, so names must be
    /// unique for Single to succeed.
    /// </summary>
    public static TheoryData<string> Screens => new(ScreenPreset.All.Select(p => p.Name));

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_windows_header_lies_along_the_top_of_the_screen_as_homes_does(string screen)
    {
        var preset = ScreenPreset.All.Single(p => p.Name == screen);
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = preset.Width, ScreenHeight = preset.Height, SafeArea = preset.SafeArea });
        PlatformServices.InstallScripted(host);
        GameScenes.BuildSystem();
        var scene = QRSceneBuilder.Build();
        host.Step(2);
        // the scene's own windows; the battle windows it borrows have headers of their own
        var headers = scene.GetComponentsInChildren<RectTransform>(true)
            .Where(t => t.name == "Header" && t.parent?.parent?.name.StartsWith("QR", StringComparison.Ordinal) == true).ToList();
        // Without this, a renamed header would leave the loop empty and the test would pass
        // unchecked.
        Assert.NotEmpty(headers);
        foreach (var header in headers)
        {
            // Screen coordinates grow upwards, so yMax is the header's top edge.
            var at = RectTransformUtility.ScreenRect(header);
            Assert.True(Math.Abs(at.yMax - preset.Height) < 1, $"{TouchScript.PathOf(header.gameObject)} on {screen} ends at {at.yMax}, below the top of the screen at {preset.Height}");
        }
    }
}
