namespace Kelva.Engine;

/// <summary>Runtime permissions, asked by their Android names.</summary>
public interface IPermissions
{
    bool HasPermission(string permission);

    /// <summary>Shows the system prompt. The answer arrives in a later frame; the application loses focus while the
    /// prompt is up and regains it when it closes, as on the phone.</summary>
    void RequestPermission(string permission);

    /// <summary>A prompt is up.</summary>
    bool isPrompting { get; }
}

public static class Permission
{
    public const string Camera = "android.permission.CAMERA";
    public const string ExternalStorageWrite = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string ExternalStorageRead = "android.permission.READ_EXTERNAL_STORAGE";
}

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

/// <summary>The desktop has no prompt to refuse: every request is granted unless the options deny it.</summary>
public sealed class DesktopPermissions(World world, PlatformOptions options) : PromptingPermissions(world)
{
    protected override bool Answer(string permission) => !options.DeniedPermissions.Contains(permission);
}

/// <summary>Permissions for tests: each answer is scripted (grant by default), and so is how long the prompt stays up.</summary>
public sealed class ScriptedPermissions(World world) : PromptingPermissions(world)
{
    private readonly Dictionary<string, Queue<bool>> answers = new();

    /// <summary>The answer for requests without a scripted one.</summary>
    public bool DefaultAnswer { get; set; } = true;

    /// <summary>Queues the answers of the next prompts for <paramref name="permission"/>.</summary>
    public void ScriptAnswers(string permission, params bool[] values)
    {
        if (!answers.TryGetValue(permission, out var q)) answers[permission] = q = new Queue<bool>();
        foreach (var v in values) q.Enqueue(v);
    }

    protected override bool Answer(string permission) =>
        answers.TryGetValue(permission, out var q) && q.Count > 0 ? q.Dequeue() : DefaultAnswer;
}
