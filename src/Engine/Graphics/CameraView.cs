namespace Kelva.Engine;

public struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 origin = origin;
    public Vector3 direction = Vector3.Normalize(direction);

    public readonly Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>What drawing and the UI need of a camera: its matrices, its pixel area and its point mappings.
/// Screen points are in target pixels with y up from the bottom edge; z is the distance in front of the camera.</summary>
public interface ICameraView
{
    Matrix4x4 worldToCameraMatrix { get; }
    Matrix4x4 projectionMatrix { get; }
    Rect pixelRect { get; }
    float depth { get; }
    RenderTexture? targetTexture { get; }
    Vector3 WorldToScreenPoint(Vector3 world);
    Vector3 ScreenToWorldPoint(Vector3 screen);
    Ray ScreenPointToRay(Vector3 screen);
}
