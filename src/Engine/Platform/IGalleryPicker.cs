namespace Kelva.Engine;

/// <summary>The gallery picker: the player chooses up to a number of pictures; their file paths come back later
/// (an empty list when the player cancels).</summary>
public interface IGalleryPicker
{
    /// <summary>False when the picker cannot be opened; then no answer comes.</summary>
    bool OpenView(int max, Action<string[]> onPicked);
}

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

/// <summary>The gallery picker in tests: the answer, its delay and whether the picker opens at all are scripted.</summary>
public sealed class ScriptedGalleryPicker : IGalleryPicker, IPlatformTicker
{
    private readonly FrameSchedule schedule = new();

    public bool CanOpen { get; set; } = true;

    /// <summary>The paths the player picks; null or empty is a cancel. More than the maximum are cut.</summary>
    public string[]? NextPick { get; set; }

    public int AnswerFrames { get; set; } = 1;

    public List<int> Requests { get; } = new();

    public bool OpenView(int max, Action<string[]> onPicked)
    {
        Requests.Add(max);
        if (!CanOpen) return false;
        var result = (NextPick ?? Array.Empty<string>()).Take(Math.Max(0, max)).ToArray();
        schedule.After(AnswerFrames, () => onPicked(result));
        return true;
    }

    public void Tick(World world) => schedule.Run(world);
}
