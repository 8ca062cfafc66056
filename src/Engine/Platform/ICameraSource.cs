namespace Kelva.Engine;

public sealed record CameraDevice(string name, bool isFrontFacing);

/// <summary>The live camera: the devices there are, and opening one at a size and rate.</summary>
public interface ICameraSource
{
    CameraDevice[] devices { get; }

    /// <summary>A stopped feed of the named device (the first when null or unknown); null when there is no camera.</summary>
    CameraFeed? Open(string? deviceName, int requestedWidth, int requestedHeight, int requestedFPS);
}
