namespace Kelva.Engine;

/// <summary>Shares on the desktop go to an outbox folder (the message as text beside a copy of the picture) and
/// are answered True in the next frame; False when the outbox cannot be written.</summary>
public sealed class DesktopSharePlugin(string outbox) : SharePluginBase
{
    public string Outbox { get; } = outbox;

    public override bool IsInstalled() => true;

    protected override void Begin(ShareRequest request)
    {
        bool ok;
        try
        {
            Directory.CreateDirectory(Outbox);
            var stem = "share-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
            var n = 1;
            while (File.Exists(Path.Combine(Outbox, $"{stem}-{n}.txt"))) n++;
            var baseName = Path.Combine(Outbox, $"{stem}-{n}");
            var image = "";
            if (File.Exists(request.ImagePath))
            {
                image = baseName + Path.GetExtension(request.ImagePath);
                File.Copy(request.ImagePath, image, overwrite: false);
            }
            File.WriteAllText(baseName + ".txt", $"title: {request.Title}\nmessage: {request.Message}\nimage: {image}\n");
            ok = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("share: outbox not written: " + e.Message);
            ok = false;
        }
        schedule.After(1, () => Answer(ok));
    }
}
