namespace Kelva.Engine;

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
