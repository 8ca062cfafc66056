namespace Kelva.ContentKit;

/// <summary>
/// Work that a bundle (or a family of bundles) needs before it can be written and that needs no engine world:
/// pictures drawn and encoded, sounds synthesised. It is made once per key (by default the sources folder) and
/// kept for the builds that follow in the same process, on whichever thread asks first; the others wait for it.
/// <see cref="ReleaseAll"/> lets a process that builds once give the memory back.
/// </summary>
public sealed class Prepared<T>
{
    private readonly Func<string, T> make;
    private readonly Func<string, string> keyOf;
    private readonly object gate = new();
    private (string key, Lazy<T> value)? current;

    /// <param name="key">What the work depends on, from the sources folder (the folder itself when not given); work
    /// made for another key is made again.</param>
    public Prepared(Func<string, T> make, Func<string, string>? key = null)
    {
        this.make = make;
        keyOf = key ?? (s => s);
        PreparedWork.Register(Release);
    }

    public T Get(string sources)
    {
        var key = keyOf(sources);
        Lazy<T> value;
        lock (gate)
        {
            if (current is not { } c || c.key != key)
                current = c = (key, new Lazy<T>(() => make(sources), LazyThreadSafetyMode.ExecutionAndPublication));
            value = c.value;
        }
        return value.Value;
    }

    /// <summary>Makes the work now (<see cref="BundleRecipe.Prepare"/>).</summary>
    public void Warm(string sources) => Get(sources);

    private void Release()
    {
        lock (gate) current = null;
    }
}

/// <summary>Every kept piece of prepared work, so that it can all be let go at once.</summary>
public static class PreparedWork
{
    private static readonly List<Action> releases = new();

    public static void Register(Action release)
    {
        lock (releases) releases.Add(release);
    }

    /// <summary>Drops every kept picture and sound: the next build makes them again.</summary>
    public static void ReleaseAll()
    {
        Action[] all;
        lock (releases) all = releases.ToArray();
        foreach (var r in all) r();
    }
}
