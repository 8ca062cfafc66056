namespace Kelva.Engine;

/// <summary>A light's settings as scenes configure them; the renderers draw unlit and read none of it yet.</summary>
public sealed class Light : Behaviour
{
    public Color color = Color.white;
    public float intensity = 1f;
}
