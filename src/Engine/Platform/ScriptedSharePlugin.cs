namespace Kelva.Engine;

/// <summary>The share plug-in in tests: installed or not, and the answer and its delay are scripted. A negative
/// delay holds the answer until <see cref="Respond"/>.</summary>
public sealed class ScriptedSharePlugin : SharePluginBase
{
    public bool Installed { get; set; } = true;
    public bool NextResult { get; set; } = true;
    public int AnswerFrames { get; set; } = 1;

    public override bool IsInstalled() => Installed;

    protected override void Begin(ShareRequest request)
    {
        if (AnswerFrames < 0) return;
        var result = NextResult;
        schedule.After(AnswerFrames, () => Answer(result));
    }

    public void Respond(bool result) => Answer(result);
}
