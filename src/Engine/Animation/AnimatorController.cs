namespace Kelva.Engine;

/// <summary>One state of an animator asset: a clip, a speed and, optionally, the state it returns to at the clip's end.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
        this.clip = clip;
        nameHash = Animator.StringToHash(name);
    }

    public string name { get; }
    public int nameHash { get; }
    public AnimationClip? clip { get; set; }
    public float speed { get; set; } = 1f;

    /// <summary>The state entered when the clip has played once (usually "Idle"); null stays in this state.</summary>
    public string? exitState { get; set; }

    public float length => clip?.length ?? 0f;
}

/// <summary>An animator asset: the states of layer 0, the first added being the default.</summary>
public sealed class AnimatorController : EngineObject
{
    public const string Idle = "Idle";

    private readonly List<AnimatorState> states = new();

    public AnimatorController(string name = "Animator") { this.name = name; }

    public IReadOnlyList<AnimatorState> States => states;

    public string? defaultState { get; set; }

    public AnimationClip[] animationClips => states.Where(s => s.clip is not null).Select(s => s.clip!).Distinct().ToArray();

    /// <summary>Adds a state; with <paramref name="returnToIdle"/> it goes back to "Idle" at its clip's end.</summary>
    public AnimatorState AddState(string stateName, AnimationClip? clip, bool returnToIdle = false)
    {
        if (states.Any(s => s.name == stateName)) throw new ArgumentException($"the animator already has a state named {stateName}");
        var s = new AnimatorState(stateName, clip) { exitState = returnToIdle ? Idle : null };
        states.Add(s);
        defaultState ??= stateName;
        return s;
    }

    public AnimatorState? FindState(string stateName) => states.FirstOrDefault(s => s.name == stateName);

    public AnimatorState? FindState(int hash) => states.FirstOrDefault(s => s.nameHash == hash);
}
