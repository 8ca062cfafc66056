namespace Kelva.Engine;

/// <summary>
/// The prompt machinery both the desktop and the tests share: a request takes the focus away, the answer comes
/// after a number of frames, then the focus comes back. Only the answer differs.
/// </summary>
public abstract class PromptingPermissions : IPermissions, IPlatformTicker
{
    private readonly HashSet<string> granted = new();
    private readonly FrameSchedule schedule = new();
    private readonly World world;
    private int open;

    protected PromptingPermissions(World world) => this.world = world;

    /// <summary>Frames the prompt stays up before the answer.</summary>
    public int PromptFrames { get; set; } = 2;

    public bool isPrompting => open > 0;

    public IReadOnlyCollection<string> Granted => granted;

    /// <summary>Every request in order, for tests.</summary>
    public List<string> Requests { get; } = new();

    public bool HasPermission(string permission) => granted.Contains(permission);

    public void RequestPermission(string permission)
    {
        Requests.Add(permission);
        if (granted.Contains(permission)) return; // Android answers at once, without a prompt
        open++;
        SetFocus(false);
        schedule.After(PromptFrames, () =>
        {
            if (Answer(permission)) granted.Add(permission);
            else granted.Remove(permission);
            if (--open == 0) SetFocus(true);
        });
    }

    /// <summary>The player's answer to the prompt for <paramref name="permission"/>.</summary>
    protected abstract bool Answer(string permission);

    public void SetGranted(string permission, bool value)
    {
        if (value) granted.Add(permission);
        else granted.Remove(permission);
    }

    public void Tick(World w) => schedule.Run(w);

    private void SetFocus(bool value)
    {
        if (world.Focused == value) return;
        world.Focused = value;
        world.Lifecycle.Broadcast(b => b.OnApplicationFocus(value));
    }
}
