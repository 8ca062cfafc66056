namespace Kelva.Engine;

/// <summary>Links on the desktop and in tests are written down and logged; no browser or store is started.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public void OpenURL(string url)
    {
        Opened.Add(url);
        Log.Info("open url: " + url);
    }
}
