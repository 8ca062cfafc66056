using System.Text;

namespace Kelva.Engine;

/// <summary>A named block of text or raw bytes carried by the scene or a bundle.</summary>
public class TextAsset : EngineObject
{
    private readonly byte[] data;

    public TextAsset(string name, string text) : this(name, Encoding.UTF8.GetBytes(text ?? "")) { }

    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        data = bytes ?? [];
    }

    public byte[] bytes => data;

    /// <summary>The bytes read as UTF-8.</summary>
    public string text => Encoding.UTF8.GetString(data);
}
