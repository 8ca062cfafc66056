namespace Kelva.Engine;

/// <summary>
/// Plays one clip on an object tree: keeps the clip time, fires the events the time passes and writes the
/// curves. Events fire once per pass of the clip, in the frame whose time reaches them (a new playback also
/// fires the events at time 0).
/// </summary>
internal sealed class ClipPlayback
{
    private bool fresh = true;

    public ClipPlayback(AnimationClip? clip, WrapMode wrap)
    {
        Clip = clip;
        Wrap = wrap == WrapMode.Default ? clip?.wrapMode ?? WrapMode.Once : wrap;
    }

    public AnimationClip? Clip { get; }
    public WrapMode Wrap { get; }

    /// <summary>Seconds since the start, not wrapped.</summary>
    public float Time { get; set; }

    public float Length => Clip?.length ?? 0f;

    public bool Loops => Wrap is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>Whether a clip that does not loop has reached its end.</summary>
    public bool Finished => !Loops && Time >= Length;

    /// <summary>Advances by <paramref name="delta"/> seconds, firing events on <paramref name="root"/>, then samples.</summary>
    public void Advance(float delta, GameObject root)
    {
        var from = Time;
        Time += delta;
        FireEvents(from, Time, root);
        fresh = false;
        Sample(root);
    }

    /// <summary>Moves without firing events (a jump to a normalised time).</summary>
    public void Seek(float time)
    {
        Time = time;
        fresh = time <= 0;
    }

    private void FireEvents(float from, float to, GameObject root)
    {
        var clip = Clip;
        if (clip is null || to < from) return;
        var events = clip.animationEvents;
        if (events.Length == 0) return;
        var len = clip.length;
        var inclusive = fresh && from <= 0;
        bool Due(float at) => (at > from || (inclusive && at >= from)) && at <= to;
        if (!Loops || len <= 0)
        {
            foreach (var e in events)
                if (e.time <= len && Due(e.time)) Fire(e, root);
            return;
        }
        // a looping clip fires each event once in every pass that the interval covers
        for (var pass = MathF.Floor(from / len); pass * len <= to; pass++)
            foreach (var e in events)
                if (Due(pass * len + e.time)) Fire(e, root);
    }

    private static void Fire(AnimationEvent e, GameObject root)
    {
        if (string.IsNullOrEmpty(e.functionName)) return;
        object? arg = e.parameter switch
        {
            AnimationEventParameter.String => e.stringParameter,
            AnimationEventParameter.Float => e.floatParameter,
            AnimationEventParameter.Int => e.intParameter,
            AnimationEventParameter.Object => e.objectReferenceParameter,
            _ => null,
        };
        root.SendMessage(e.functionName, arg);
    }

    /// <summary>The time inside the clip that the curves show now.</summary>
    public float LocalTime
    {
        get
        {
            var len = Length;
            if (len <= 0) return 0;
            return Wrap switch
            {
                WrapMode.Loop => Mathf.Repeat(Time, len),
                WrapMode.PingPong => Mathf.PingPong(Time, len),
                _ => Math.Min(Time, len),
            };
        }
    }

    public void Sample(GameObject root)
    {
        var clip = Clip;
        if (clip is null || clip.Bindings.Count == 0) return;
        var t = LocalTime;
        foreach (var group in clip.Bindings.GroupBy(b => b.path))
        {
            var target = group.Key.Length == 0 ? root.transform : root.transform.Find(group.Key);
            if (target is null) continue;
            Vector3? pos = null, rot = null, scl = null;
            Vector4? col = null;
            foreach (var b in group)
            {
                var v = b.curve.Evaluate(t);
                switch (b.property)
                {
                    case <= AnimatedProperty.PositionZ:
                        pos = Set(pos ?? target.localPosition, (int)b.property, v); break;
                    case <= AnimatedProperty.RotationZ:
                        rot = Set(rot ?? target.localEulerAngles, b.property - AnimatedProperty.RotationX, v); break;
                    case <= AnimatedProperty.ScaleZ:
                        scl = Set(scl ?? target.localScale, b.property - AnimatedProperty.ScaleX, v); break;
                    case <= AnimatedProperty.ColorA:
                        col ??= CurrentColor(target);
                        var c = col.Value;
                        switch (b.property - AnimatedProperty.ColorR) { case 0: c.X = v; break; case 1: c.Y = v; break; case 2: c.Z = v; break; default: c.W = v; break; }
                        col = c;
                        break;
                    case AnimatedProperty.Active:
                        var on = v > 0.5f;
                        if (target.gameObject.activeSelf != on) target.gameObject.SetActive(on);
                        break;
                }
            }
            if (pos is { } p) target.localPosition = p;
            if (rot is { } r) target.localEulerAngles = r;
            if (scl is { } s) target.localScale = s;
            if (col is { } cc && target.gameObject.GetComponent<Renderer>() is { } rend)
            {
                var block = new MaterialPropertyBlock();
                rend.GetPropertyBlock(block);
                block.SetColor("_Color", cc);
                rend.SetPropertyBlock(block);
            }
        }
    }

    private static Vector3 Set(Vector3 v, int axis, float value)
    {
        switch (axis) { case 0: v.X = value; break; case 1: v.Y = value; break; default: v.Z = value; break; }
        return v;
    }

    private static Vector4 CurrentColor(Transform t)
    {
        var r = t.gameObject.GetComponent<Renderer>();
        if (r is null) return Vector4.One;
        if (r.Block is { } b && b.vectors.TryGetValue("_Color", out var c)) return c;
        return r.sharedMaterial?.color ?? Color.white;
    }
}
