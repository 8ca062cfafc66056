using Kelva.Engine;

namespace Kelva.Game.Tests.UI;

/// <summary>Builders for UI trees and scripted touches on the headless host.</summary>
internal static class UITrees
{
    public static HeadlessHost Host(int width = 1080, int height = 1920) =>
        new(new HostOptions { ScreenWidth = width, ScreenHeight = height });

    public static Canvas Canvas()
    {
        var go = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        return go.GetComponent<Canvas>()!;
    }

    /// <summary>A child placed by its bottom-left corner in the parent's bottom-left corner frame.</summary>
    public static RectTransform Place(string name, Transform parent, float x, float y, float w, float h) =>
        UIFixture.Place(name, parent, x, y, w, h);

    public static void Touch(HeadlessHost host, Vector2 p, TouchPhase phase)
    {
        host.NextInput = new InputFrame();
        host.NextInput.Touches.Add(new Touch { fingerId = 0, position = p, phase = phase });
        host.Step();
    }

    public static void Lift(HeadlessHost host)
    {
        host.NextInput = new InputFrame();
        host.Step();
    }

    /// <summary>Presses, moves to the end point in steps, holds there for some frames, then releases.</summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int steps = 5, int hold = 0)
    {
        Touch(host, from, TouchPhase.Began);
        for (var i = 1; i <= steps; i++) Touch(host, Vector2.Lerp(from, to, i / (float)steps), TouchPhase.Moved);
        for (var i = 0; i < hold; i++) Touch(host, to, TouchPhase.Stationary);
        Touch(host, to, TouchPhase.Ended);
        Lift(host);
    }
}
