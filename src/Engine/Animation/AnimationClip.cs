namespace Kelva.Engine;

public enum WrapMode { Default = 0, Once = 1, Loop = 2, PingPong = 4, ClampForever = 8 }

/// <summary>What an animation curve drives on the object at its path.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    /// <summary>Local Euler angles in degrees.</summary>
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    /// <summary>The renderer's "_Color", written through its property block.</summary>
    ColorR, ColorG, ColorB, ColorA,
    /// <summary>The object's own activity: on above 0.5.</summary>
    Active,
}

/// <summary>A curve bound to a property of the object at a path relative to the animated root ("" for the root).</summary>
[Serializable]
public sealed class AnimationBinding(string path, AnimatedProperty property, AnimationCurve curve)
{
    public string path = path;
    public AnimatedProperty property = property;
    public AnimationCurve curve = curve;
}

/// <summary>A timed call of a method by name on the animated object's components.</summary>
[Serializable]
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;
    public EngineObject? objectReferenceParameter;

    /// <summary>Which parameter the method receives: a string, float, int or object one, or none.</summary>
    public AnimationEventParameter parameter = AnimationEventParameter.None;
}

public enum AnimationEventParameter { None, String, Float, Int, Object }

/// <summary>Curves and events over a length of time.</summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<AnimationBinding> bindings = new();
    private readonly List<AnimationEvent> events = new();
    private float? explicitLength;

    public WrapMode wrapMode { get; set; } = WrapMode.Once;
    public float frameRate { get; set; } = 60f;

    /// <summary>The clip's length: as set, else the end of its last curve or event.</summary>
    public float length
    {
        get => explicitLength ?? Math.Max(bindings.Select(b => b.curve.Duration).DefaultIfEmpty(0).Max(), events.Select(e => e.time).DefaultIfEmpty(0).Max());
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "a clip length is zero or more");
            explicitLength = value;
        }
    }

    public bool isLooping => wrapMode == WrapMode.Loop || wrapMode == WrapMode.PingPong;

    /// <summary>Whether the length was set rather than taken from the curves and events (assets keep the difference).</summary>
    internal bool hasExplicitLength => explicitLength is not null;

    public IReadOnlyList<AnimationBinding> Bindings => bindings;

    public AnimationEvent[] animationEvents => events.OrderBy(e => e.time).ToArray();

    public void SetCurve(string relativePath, AnimatedProperty property, AnimationCurve? curve)
    {
        bindings.RemoveAll(b => b.path == relativePath && b.property == property);
        if (curve is not null) bindings.Add(new AnimationBinding(relativePath, property, curve));
    }

    public void ClearCurves() => bindings.Clear();

    public void AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        events.Add(e);
        events.Sort((a, b) => a.time.CompareTo(b.time));
    }

    public void AddEvent(float time, string functionName) => AddEvent(new AnimationEvent { time = time, functionName = functionName });
}
