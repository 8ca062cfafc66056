namespace Kelva.Engine;

/// <summary>On the desktop the "picked" pictures are the files dropped on the window, then the pictures of the
/// gallery folder in name order, up to the number asked for.</summary>
public sealed class DesktopGalleryPicker(string folder) : IGalleryPicker, IPlatformTicker
{
    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];
    private readonly FrameSchedule schedule = new();
    private readonly List<string> dropped = new();

    public string Folder { get; set; } = folder;

    /// <summary>Files dropped on the window since the last pick; the window host reports them.</summary>
    public void AddDroppedFiles(IEnumerable<string> paths)
    {
        foreach (var p in paths)
            if (Extensions.Contains(Path.GetExtension(p).ToLowerInvariant())) dropped.Add(p);
    }

    public bool OpenView(int max, Action<string[]> onPicked)
    {
        var picked = new List<string>(dropped);
        dropped.Clear();
        if (Directory.Exists(Folder))
            picked.AddRange(Directory.GetFiles(Folder)
                .Where(f => Extensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
                .OrderBy(f => f, StringComparer.Ordinal));
        var result = picked.Take(Math.Max(0, max)).ToArray();
        schedule.After(1, () => onPicked(result));
        return true;
    }

    public void Tick(World world) => schedule.Run(world);
}
