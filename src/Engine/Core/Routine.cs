using System.Collections;

namespace Kelva.Engine;

/// <summary>A running per-frame task. Yield it from another task to wait until it finishes.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal Routine? waitingOn;
    internal Routine? parent;
    internal Wait wait;
    internal int yieldFrame;
    internal FramePhase yieldPhase;
    internal double target;
    internal IYieldWait? custom;

    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        this.owner = owner;
        this.name = name;
        stack.Push(body);
    }

    public Behaviour owner { get; }
    public string? name { get; }
    public bool IsFinished { get; internal set; }
    public bool IsStopped { get; internal set; }
    internal bool running;

    internal enum Wait { None, Frame, Seconds, Realtime, EndOfFrame, Child, Custom }
}

/// <summary>Something a task can wait on that is polled once per frame.</summary>
public interface IYieldWait
{
    bool KeepWaiting { get; }
}

public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}

public sealed class WaitForSecondsRealtime(float seconds)
{
    public float seconds { get; } = seconds;
}

public sealed class WaitForEndOfFrame { }

public sealed class WaitUntil(Func<bool> predicate) : IYieldWait
{
    public bool KeepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : IYieldWait
{
    public bool KeepWaiting => predicate();
}

/// <summary>
/// Steps tasks. Rules: a task's first step runs inside the start call; a finished child costs no frame and a
/// child that finishes later resumes its parent in the same phase; a task is stepped at most once per phase;
/// seconds are game time and a wait ends in the first later frame whose clock reaches it.
/// </summary>
internal sealed class TaskScheduler
{
    private const double Epsilon = 1e-6;
    private readonly World world;
    private readonly List<Routine> routines = new();

    public TaskScheduler(World world) => this.world = world;

    public int Count => routines.Count;

    public Routine? Start(Behaviour owner, IEnumerator body, string? name)
    {
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Error($"Task '{name ?? body.GetType().Name}' couldn't be started because the object '{(owner.IsDestroyed ? "(destroyed)" : owner.name)}' is inactive");
            return null;
        }
        var r = new Routine(owner, body, name);
        routines.Add(r);
        Step(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.IsFinished) return;
        r.IsStopped = true;
        if (!r.running) Finish(r, resumeParent: false);
    }

    public void StopByName(Behaviour owner, string name)
    {
        foreach (var r in routines.ToArray())
            if (ReferenceEquals(r.owner, owner) && r.name == name) Stop(r);
    }

    public void StopByEnumerator(Behaviour owner, IEnumerator e)
    {
        foreach (var r in routines.ToArray())
            if (ReferenceEquals(r.owner, owner) && r.stack.Contains(e)) Stop(r);
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in routines.ToArray())
            if (ReferenceEquals(r.owner, owner)) Stop(r);
    }

    public void Clear() => routines.Clear();

    /// <summary>Resumes every task whose wait is over (the task phase, or the end-of-frame phase).</summary>
    public void Resume(bool endOfFrame)
    {
        var frame = world.Time.frameCount;
        foreach (var r in routines.ToArray())
        {
            if (r.IsFinished || r.running) continue;
            if (Ready(r, frame, endOfFrame)) Step(r);
        }
    }

    private bool Ready(Routine r, int frame, bool endOfFrame)
    {
        if (endOfFrame) return r.wait == Routine.Wait.EndOfFrame && !(r.yieldFrame == frame && r.yieldPhase == FramePhase.EndOfFrame);
        if (r.yieldFrame >= frame) return false;
        return r.wait switch
        {
            Routine.Wait.Frame => true,
            Routine.Wait.Seconds => world.Time.timeAsDouble + Epsilon >= r.target,
            Routine.Wait.Realtime => world.Time.realtimeSinceStartupAsDouble + Epsilon >= r.target,
            Routine.Wait.Custom => !(r.custom?.KeepWaiting ?? false),
            _ => false,
        };
    }

    private void Step(Routine r)
    {
        while (true)
        {
            if (r.IsFinished) return;
            if (r.IsStopped) { Finish(r, false); return; }
            if (r.owner.IsDestroyed) { Finish(r, false); return; }
            r.running = true;
            bool moved;
            object? current = null;
            try
            {
                var top = r.stack.Peek();
                moved = top.MoveNext();
                if (moved) current = top.Current;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                r.running = false;
                Finish(r, true);
                return;
            }
            r.running = false;
            if (r.IsStopped) { Finish(r, false); return; }
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { Finish(r, true); return; }
                continue; // a nested body finished: its caller goes on at once
            }
            // Between frames the counter already names the coming frame; a wait begun there counts from the last one.
            r.yieldFrame = world.Phase == FramePhase.Idle ? world.Time.frameCount - 1 : world.Time.frameCount;
            r.yieldPhase = world.Phase;
            switch (current)
            {
                case null:
                    r.wait = Routine.Wait.Frame;
                    return;
                case WaitForSeconds w:
                    r.wait = Routine.Wait.Seconds;
                    r.target = world.Time.timeAsDouble + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.wait = Routine.Wait.Realtime;
                    r.target = world.Time.realtimeSinceStartupAsDouble + w.seconds;
                    return;
                case WaitForEndOfFrame:
                    r.wait = Routine.Wait.EndOfFrame;
                    return;
                case Routine child:
                    if (child.IsFinished) continue;
                    r.wait = Routine.Wait.Child;
                    r.waitingOn = child;
                    child.parent = r;
                    return;
                case IYieldWait y:
                    if (!y.KeepWaiting) continue;
                    r.wait = Routine.Wait.Custom;
                    r.custom = y;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested); // runs as part of this task: stopping the task stops it too
                    continue;
                default:
                    r.wait = Routine.Wait.Frame;
                    return;
            }
        }
    }

    /// <summary>A stopped child never resumes its parent: the parent stays waiting until it is stopped itself.</summary>
    private void Finish(Routine r, bool resumeParent)
    {
        if (r.IsFinished) return;
        r.IsFinished = true;
        routines.Remove(r);
        var p = r.parent;
        r.parent = null;
        if (resumeParent && p is not null && !p.IsFinished && !p.IsStopped && ReferenceEquals(p.waitingOn, r) && !p.running)
        {
            p.waitingOn = null;
            p.wait = Routine.Wait.None;
            Step(p);
        }
    }
}
