using System.Security.Cryptography;
using System.Text;

namespace Kelva.Engine;

/// <summary>
/// An HTML form body: text fields, and file fields for bytes. Without file fields it is URL-encoded; with any it
/// is multipart form data. <see cref="headers"/> holds the content type that goes with <see cref="data"/>.
/// </summary>
public sealed class WebForm
{
    private readonly List<(string name, string? text, byte[]? bytes, string fileName, string mime)> fields = new();
    private string? boundary;

    public void AddField(string name, string value) => fields.Add((name, value, null, "", ""));

    public void AddBinaryData(string name, byte[] data, string? fileName = null, string? mimeType = null) =>
        fields.Add((name, null, data, fileName ?? name + ".dat", mimeType ?? "application/octet-stream"));

    public int Count => fields.Count;

    private bool Multipart => fields.Any(f => f.bytes is not null);

    private string Boundary => boundary ??= "kelva-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();

    public Dictionary<string, string> headers => new()
    {
        ["Content-Type"] = Multipart ? $"multipart/form-data; boundary={Boundary}" : "application/x-www-form-urlencoded",
    };

    public byte[] data
    {
        get
        {
            if (!Multipart)
                return Encoding.UTF8.GetBytes(string.Join("&", fields.Select(f => Uri.EscapeDataString(f.name) + "=" + Uri.EscapeDataString(f.text ?? ""))));
            var ms = new MemoryStream();
            void Write(string s) { var b = Encoding.UTF8.GetBytes(s); ms.Write(b, 0, b.Length); }
            foreach (var f in fields)
            {
                Write($"--{Boundary}\r\n");
                if (f.bytes is null)
                {
                    Write($"Content-Disposition: form-data; name=\"{Quote(f.name)}\"\r\nContent-Type: text/plain; charset=utf-8\r\n\r\n{f.text}\r\n");
                }
                else
                {
                    Write($"Content-Disposition: form-data; name=\"{Quote(f.name)}\"; filename=\"{Quote(f.fileName)}\"\r\nContent-Type: {f.mime}\r\n\r\n");
                    ms.Write(f.bytes, 0, f.bytes.Length);
                    Write("\r\n");
                }
            }
            Write($"--{Boundary}--\r\n");
            return ms.ToArray();
        }
    }

    /// <summary>Keeps a name from closing its quotes or breaking the part's header line.</summary>
    private static string Quote(string s) => s.Replace("\\", "\\\\").Replace("\"", "%22").Replace("\r", "%0D").Replace("\n", "%0A");
}
