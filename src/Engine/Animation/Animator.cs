namespace Kelva.Engine;

/// <summary>What layer 0 is playing now.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float time, float speed)
    {
        name = state?.name ?? "";
        shortNameHash = state?.nameHash ?? 0;
        length = state?.length ?? 0;
        normalizedTime = length > 0 ? time / length : time > 0 ? 1f : 0f;
        this.speed = speed;
        loop = state?.clip?.isLooping ?? false;
    }

    /// <summary>The state's short name.</summary>
    public string name { get; }
    public int shortNameHash { get; }
    public int fullPathHash => shortNameHash;
    public int nameHash => shortNameHash;

    /// <summary>Time over length: the integer part counts completed passes.</summary>
    public float normalizedTime { get; }
    public float length { get; }
    public float speed { get; }
    public bool loop { get; }

    public bool IsName(string stateName) => stateName == name || stateName == "Base Layer." + name;
}

public readonly struct AnimatorClipInfo(AnimationClip clip, float weight)
{
    public AnimationClip clip { get; } = clip;
    public float weight { get; } = weight;
}

/// <summary>
/// Plays the states of an animator asset on layer 0: <see cref="Play(string, int, float)"/> enters a state from
/// its start; a state with an exit returns to it when its clip has played once; speed 0 freezes.
/// </summary>
public sealed class Animator : Behaviour
{
    [NonCloned] private AnimatorState? state;
    [NonCloned] private ClipPlayback? playback;
    // a template keeps its animator asset by name; the asset lives in the template's bundle
    [SerializeField] private AnimatorController? controller;

    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            state = null;
            playback = null;
            // a new asset starts in its default state, as when the object is enabled
            if (value?.defaultState is { } d) Enter(value.FindState(d), 0f);
        }
    }

    public float speed { get; set; } = 1f;

    public bool isInitialized => controller is not null;

    public int layerCount => controller is null ? 0 : 1;

    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs, unlike string.GetHashCode
        unchecked
        {
            var h = (int)2166136261;
            foreach (var ch in name) h = (h ^ ch) * 16777619;
            return h;
        }
    }

    protected internal override void OnEnable()
    {
        if (state is null && controller?.defaultState is { } d) Enter(controller.FindState(d), 0f);
    }

    public bool HasState(int layer, int stateHash) => layer == 0 && controller?.FindState(stateHash) is not null;

    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var s = controller?.FindState(stateName);
        if (s is null)
        {
            Log.Warning($"Animator.Play: the state {stateName} is not in {controller?.name ?? "(no controller)"} of {gameObject.name}");
            return;
        }
        Enter(s, normalizedTime);
    }

    public void Play(int stateHash, int layer = 0, float normalizedTime = 0f)
    {
        var s = controller?.FindState(stateHash);
        if (s is null) { Log.Warning($"Animator.Play: no state with hash {stateHash} on {gameObject.name}"); return; }
        Enter(s, normalizedTime);
    }

    /// <summary>Blending is not modelled: a cross-fade enters the state at once.</summary>
    public void CrossFade(string stateName, float duration, int layer = 0) => Play(stateName, layer);

    private void Enter(AnimatorState? s, float normalizedTime)
    {
        state = s;
        if (s is null) { playback = null; return; }
        playback = new ClipPlayback(s.clip, WrapMode.Default);
        if (normalizedTime > 0) playback.Seek(normalizedTime * s.length);
        playback.Sample(gameObject);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) =>
        new(state, playback?.Time ?? 0f, state?.speed ?? 1f);

    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layerIndex) =>
        state?.clip is { } c ? new[] { new AnimatorClipInfo(c, 1f) } : Array.Empty<AnimatorClipInfo>();

    protected internal override void Update() => Advance(Time.deltaTime);

    /// <summary>Moves layer 0 on by <paramref name="seconds"/> of game time times the speeds.</summary>
    public void Advance(float seconds)
    {
        var s = state;
        var p = playback;
        if (s is null || p is null) return;
        var delta = seconds * speed * s.speed;
        if (delta <= 0) return;
        p.Advance(delta, gameObject);
        // the exit fires at the clip's end; what ran past it is carried into the next state
        var guard = 0;
        while (ReferenceEquals(state, s) && s.exitState is { } exit && p.Time >= s.length && guard++ < 16)
        {
            var next = controller?.FindState(exit);
            if (next is null) break;
            var over = p.Time - s.length;
            Enter(next, 0f);
            s = next;
            p = playback!;
            if (over > 0) p.Advance(over, gameObject);
        }
    }
}
