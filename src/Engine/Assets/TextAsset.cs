using System.Text;

namespace Kelva.Engine;

/// <summary>A named block of raw bytes from a bundle or the package (sheets, scripts); <see cref="text"/> reads them as UTF-8.</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] data;

    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        data = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    public TextAsset(string name, string text) : this(name, Encoding.UTF8.GetBytes(text ?? "")) { }

    /// <summary>A copy of the bytes, so a reader cannot change what the next reader sees.</summary>
    public byte[] bytes => (byte[])data.Clone();

    public int length => data.Length;

    public string text => Encoding.UTF8.GetString(data);

    public override string ToString() => text;
}
