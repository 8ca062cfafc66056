/*
 * Tests the summon card's animator controller by itself, on a bare object with no bundle. Each
 * starting state is played on the headless host's clock and must show its opening clip, then pass
 * to a get clip that stops at its end. Another test compares the states' lengths and glow curves
 * without playing them.
 */
using Kelva.ContentKit.Effects;
using Kelva.Engine;

namespace Kelva.ContentKit.Tests.Effects;

/// <summary>
/// GameObjects are created without naming a host, so they rely on the one now booted; xUnit runs
/// the tests of one collection one after another.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class SummonMachineTests : IDisposable
{
    private readonly HeadlessHost host = EmptyWorld.Boot();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each row is a state, a part of its opening clip's name and the opening's length. The rarity
    /// states count from 01 but OpeningSeconds from 0; skip has length 0 because it goes straight
    /// to the get clip.
    /// </summary>
    public static TheoryData<string, string, float> Reveals => new()
    {
        { "summon_ready_0", "summon_start", SummonMachine.OpeningSeconds(0) },
        { "summon_ready_1", "summon_start", SummonMachine.OpeningSeconds(1) },
        { "summon_ready_2", "summon_start", SummonMachine.OpeningSeconds(2) },
        { "summon_rarity_01", "summon_rarity", SummonMachine.OpeningSeconds(0) },
        { "summon_rarity_02", "summon_rarity", SummonMachine.OpeningSeconds(1) },
        { "summon_rarity_03", "summon_rarity", SummonMachine.OpeningSeconds(2) },
        { "summon_skip", "summon_get", 0 },
    };

    [Theory]
    [MemberData(nameof(Reveals))]
    public void Each_reveal_opens_with_its_clip_and_ends_in_a_get_clip_played_through(string state, string opening, float openingSeconds)
    {
        var card = new GameObject("Card");
        var animator = card.AddComponent<Animator>();
        animator.runtimeAnimatorController = SummonMachine.Build();
        animator.Play(state);
        host.Step();
        Assert.Contains(opening, ClipName(animator));

        // a little before the opening ends it still runs; well after it the get clip has played to its end and holds
        if (openingSeconds > 0)
        {
            host.RunFor(openingSeconds - 0.2);
            Assert.Contains(opening, ClipName(animator));
        }
        // The 0.2 seconds held back above are added again here, leaving 0.3 past the get clip's
        // end. The skip state held nothing back, so it gets 0.5.
        host.RunFor(0.2 + SummonMachine.GetSeconds + 0.3);
        Assert.Contains("summon_get", ClipName(animator));
        // A looping clip would also pass a normalizedTime of 1, so this check is what shows that
        // the clip holds its last pose.
        Assert.False(animator.GetCurrentAnimatorClipInfo(0)[0].clip.isLooping);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f);
    }

    [Fact]
    public void The_rarer_opening_runs_longer_and_glows_brighter()
    {
        var m = SummonMachine.Build();
        // Reads the glow's alpha at the very end of the state; Single also demands exactly one
        // such curve in the clip.
        float Peak(string s) => m.FindState(s)!.clip!.Bindings.Single(b => b.path == EffectRig.PathOf("Glow") && b.property == AnimatedProperty.ColorA).curve.Evaluate(m.FindState(s)!.length);
        Assert.True(m.FindState("summon_rarity_01")!.length < m.FindState("summon_rarity_02")!.length);
        Assert.True(m.FindState("summon_rarity_02")!.length < m.FindState("summon_rarity_03")!.length);
        Assert.True(Peak("summon_ready_0") < Peak("summon_ready_1") && Peak("summon_ready_1") < Peak("summon_ready_2"));
    }

    /// <summary>
    /// With no clip playing this gives an empty string, so the caller's Contains fails with a
    /// readable message instead of an index error.
    /// </summary>
    private static string ClipName(Animator a) => a.GetCurrentAnimatorClipInfo(0) is [var first, ..] ? first.clip.name : "";
}
