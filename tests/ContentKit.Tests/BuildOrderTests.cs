namespace Kelva.ContentKit.Tests;

public class BuildOrderTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    private static byte[][] Make(IReadOnlyList<BundleRecipe> recipes, Action<int, byte[]>? made = null, Action? atFirstWait = null) =>
        ContentBuilder.MakeBundles("", recipes, ContentBuilder.Prepare("", recipes), made, atFirstWait: atFirstWait);

    [Fact]
    public void A_bundle_whose_own_part_is_ready_is_built_while_its_family_is_still_prepared()
    {
        // the family's preparation ends only once its first part's bundle is built, and the first recipe is ready
        // only once the family's second bundle is: built in the recipes' order (or after the whole family) it never ends
        var partBuilt = new ManualResetEventSlim();
        var lastDone = new TaskCompletionSource();
        Action<string> family = _ =>
        {
            if (!partBuilt.Wait(Bound)) throw new TimeoutException("the family waited for its whole preparation");
        };
        var order = new List<string>();
        byte[] Built(string name, Action? then = null)
        {
            order.Add(name);
            then?.Invoke();
            return [(byte)name[0]];
        }
        var handed = new List<int>();
        var chores = 0;
        byte[][]? data = null;
        Exception? failed = null;
        // on a thread of its own, as the world's is
        var world = new Thread(() =>
        {
            try { data = Make(Recipes(), (i, _) => handed.Add(i), () => chores++); }
            catch (Exception e) { failed = e; }
        });
        BundleRecipe[] Recipes() =>
        [
            new("last", 1, false, _ => Built("last")) { Ready = _ => lastDone.Task },
            new("part", 1, false, _ => Built("part", partBuilt.Set)) { Prepare = family, Ready = _ => Task.CompletedTask },
            new("whole", 1, false, _ => Built("whole", lastDone.SetResult)) { Prepare = family },
        ];
        world.Start();
        Assert.True(world.Join(2 * Bound), "the build waited for a bundle while a later one was ready");
        Assert.Null(failed);

        Assert.Equal(["part", "whole", "last"], order);
        Assert.Equal([(byte)'l', (byte)'p', (byte)'w'], data!.Select(d => d[0]));
        // every bundle is handed over once, as it is built; the chore for the first wait runs once, whether the
        // world's thread waited or not
        Assert.Equal([1, 2, 0], handed);
        Assert.Equal(1, chores);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_preparation_fails_the_build_even_when_every_part_was_ready(bool partsReady)
    {
        var recipes = new BundleRecipe[]
        {
            new("a", 1, false, _ => [1]) { Prepare = _ => throw new InvalidDataException("no pictures"), Ready = partsReady ? _ => Task.CompletedTask : null },
        };
        Assert.Equal("no pictures", Assert.Throws<InvalidDataException>(() => Make(recipes)).Message);
    }

    [Fact]
    public async Task A_familys_preparation_starts_before_the_next_familys_list_is_made_and_a_shared_one_runs_once()
    {
        // the second family's list is made only once the first family's preparation has begun: a builder that makes
        // every list before it starts any preparation never gets past it
        using var begun = new ManualResetEventSlim();
        var runs = 0;
        Action<string> shared = _ =>
        {
            Interlocked.Increment(ref runs);
            begun.Set();
        };
        Func<string, IReadOnlyList<BundleRecipe>>[] families =
        [
            _ => [new("first", 1, false, _ => [1]) { Prepare = shared }],
            _ => begun.Wait(Bound) ? [new("second", 1, false, _ => [2]) { Prepare = shared }, new("plain", 1, false, _ => [3])]
                : throw new TimeoutException("the first family's preparation waited for every list"),
        ];
        var (recipes, prepared) = ContentBuilder.Prepare("", families);
        Assert.Equal(["first", "second", "plain"], recipes.Select(r => r.Path));
        await Assert.Single(prepared).Value.WaitAsync(Bound);
        Assert.Equal(1, runs);
    }
}
