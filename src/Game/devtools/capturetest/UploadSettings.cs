using System.Text.Json;
using Kelva.Engine;

namespace Kelva.Game.DevTools.CaptureTest;

/// <summary>
/// Where the upload test sends its file: a pre-signed storage address issued for one upload, whose query holds the
/// credential. It is never part of the repository, the package or the content: it is read when the upload starts,
/// from the world's service table (a program or a test sets it), else the environment variable
/// <see cref="EnvironmentVariable"/>, else the untracked "UploadSettings.json" in the data folder ({"url": "..."});
/// empty when none gives one. Only https is sent to (plain http to this machine only), and the query never reaches
/// a log line.
/// </summary>
public sealed class UploadSettings(string url)
{
    public const string EnvironmentVariable = "KELVA_UPLOAD_URL";
    public const string FileName = "UploadSettings.json";
    public const string NotSetMessage = "upload address not set: " + EnvironmentVariable + " or <data>/" + FileName;

    public string url { get; } = url;

    private const string LeftOut = "(left out)";
    // shorter values (a region, a count of seconds) are no secret and would cut ordinary words apart
    private const int MinSecretLength = 8;

    /// <summary>The address in force now; "" when none is set.</summary>
    public static string Resolve()
    {
        if (World.HasCurrent && World.Current.Services.TryGet<UploadSettings>() is { } set) return set.url.Trim();
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env.Trim();
        return FromFile(Path.Combine(Application.persistentDataPath, FileName));
    }

    private static string FromFile(string path)
    {
        if (!File.Exists(path)) return "";
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("url", out var v) && v.ValueKind == JsonValueKind.String
                ? v.GetString()!.Trim()
                : Unreadable(path);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return Unreadable(path);
        }
    }

    private static string Unreadable(string path)
    {
        Debug.LogWarning("UploadSettings : " + path + " holds no {\"url\": \"...\"}; no upload address");
        return "";
    }

    /// <summary>Whether the address may be sent to: https anywhere, plain http only to this machine.</summary>
    public static bool IsAllowed(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    /// <summary>The address up to its query, as log lines show it.</summary>
    public static string WithoutQuery(string address)
    {
        var at = address.IndexOfAny(['?', '#']);
        return at < 0 ? address : address[..at];
    }

    /// <summary>A text with the address's query cut out wherever it stands, whole or escaped, so that no line
    /// quoting the address (an error text, an answer echoing it) carries the credential.</summary>
    public static string Redact(string text, string address)
    {
        var at = address.IndexOf('?');
        if (at < 0 || string.IsNullOrEmpty(text)) return text;
        var query = address[(at + 1)..];
        var redacted = text.Replace(address, WithoutQuery(address), StringComparison.Ordinal);
        // the whole query in its forms, then each value alone (a signature or token quoted by itself)
        var values = query.Split('&').Select(p => p[(p.IndexOf('=') + 1)..]).Where(v => v.Length >= MinSecretLength);
        foreach (var form in new[] { query, Uri.UnescapeDataString(query), Uri.EscapeDataString(query) }.Concat(values.SelectMany(v => new[] { v, Uri.UnescapeDataString(v) })))
            if (form.Length > 0) redacted = redacted.Replace(form, LeftOut, StringComparison.Ordinal);
        return redacted;
    }
}
