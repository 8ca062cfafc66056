namespace Kelva.Engine;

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
