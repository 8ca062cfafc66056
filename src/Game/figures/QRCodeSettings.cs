using System.Reflection;
using Kelva.Engine;

namespace Kelva.Game.Figures;

/// <summary>
/// The AES key and IV of figure QR codes, as texts read two characters per byte. Every installation must use the
/// same pair, or codes made on one device cannot be read on another, so the pair is a build setting
/// ("KelvaQRKey", "KelvaQRIV") compiled into the game's assembly, which the content kit reads through this class
/// too. Nothing here or in its callers writes them to a log, and <see cref="ToString"/> hides them.
/// </summary>
public sealed class QRCodeSettings
{
    public const string KeyMetadata = "Kelva.QRKey";
    public const string IVMetadata = "Kelva.QRIV";
    public const int TextLength = 32;

    public string key { get; }
    public string iv { get; }

    public QRCodeSettings(string key, string iv)
    {
        if (!Valid(key) || !Valid(iv)) throw new ArgumentException("a QR key or IV is not " + TextLength + " letters or digits");
        this.key = key;
        this.iv = iv;
    }

    private static bool Valid(string? text) => text is { Length: TextLength } && text.All(char.IsAsciiLetterOrDigit);

    private static readonly Lazy<QRCodeSettings> Built = new(() =>
    {
        var metadata = typeof(QRCodeSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().ToDictionary(a => a.Key, a => a.Value);
        return new QRCodeSettings(metadata.GetValueOrDefault(KeyMetadata) ?? "", metadata.GetValueOrDefault(IVMetadata) ?? "");
    });

    /// <summary>The pair the game was built with.</summary>
    public static QRCodeSettings Build => Built.Value;

    /// <summary>The settings of this run: a pair put into the service table (tests do), else the build's.</summary>
    public static QRCodeSettings Current => World.HasCurrent && World.Current.Services.TryGet<QRCodeSettings>() is { } set ? set : Build;

    public override string ToString() => "QRCodeSettings(key: hidden, iv: hidden)";
}
