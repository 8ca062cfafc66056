namespace Kelva.Engine;

/// <summary>Actions due in a later frame's input phase; the platform services use it for answers that "arrive later".</summary>
public sealed class FrameSchedule
{
    private readonly List<(int due, Action action)> pending = new();

    public int Count => pending.Count;

    /// <summary>Runs <paramref name="action"/> in the input phase <paramref name="frames"/> frames from now (at least one).</summary>
    public void After(int frames, Action action)
    {
        // between frames the counter already names the coming frame; count from the one that just ended
        var now = !World.HasCurrent ? 0
            : World.Current.Phase == FramePhase.Idle ? World.Current.Time.frameCount - 1 : World.Current.Time.frameCount;
        pending.Add((now + Math.Max(1, frames), action));
    }

    public void Run(World world)
    {
        var now = world.Time.frameCount;
        for (var i = 0; i < pending.Count;)
        {
            if (pending[i].due > now) { i++; continue; }
            var a = pending[i].action;
            pending.RemoveAt(i);
            a();
        }
    }
}
