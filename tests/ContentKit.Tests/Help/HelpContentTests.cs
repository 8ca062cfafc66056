/*
 * Checks that help ids opened by the screens have a bundle the help dialog can show, and that
 * unusable sets are refused when bundled. The main test takes each id from recipe to bundle to
 * template, then checks the pages for their state, animations, text and picture. The refusal tests
 * call the bundler directly with sets just outside its limits.
 */
using Kelva.Engine;
using Kelva.Game.UI.Windows;

namespace Kelva.ContentKit.Tests.Help;

[Collection(WorldCollection.Name)]
public sealed class HelpContentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Every help id the screens open: their first-time flag numbers, the login bonus aside (it has a
    /// dialog of its own).</summary>
    private static readonly int[] OpenedIds = [101, 102, 103, 104, 105, 107, 108, 111, 112, 121];

    [Fact]
    public void Every_opened_help_id_has_a_template_of_one_to_three_readable_pages_with_a_picture()
    {
        foreach (var id in OpenedIds)
        {
            // Exactly one recipe may have the path: none would leave the help without a bundle,
            // two would compete for it.
            var recipe = Assert.Single(GameContent.Bundles(ContentBuilder.FindSources(AppContext.BaseDirectory)!), b => b.Path == HelpContent.BundlePath(id));
            Assert.True(recipe.InPackage); // the first screens open help before any download
            var bundle = AssetBundle.Open(recipe.Build(recipe.Path), recipe.Path);
            // The id is padded to three digits, the same limit that makes the bundler refuse 1000.
            var template = bundle.LoadAsset<GameObject>("HelpAsset" + id.ToString("D3"));
            Assert.True(template is not null, "no template for help " + id);
            var set = template!.GetComponent<HelpAsset>()!;
            Assert.Equal(id, set.id);
            Assert.InRange(set.pages.Length, 1, 3);
            foreach (var page in set.pages)
            {
                Assert.False(page.gameObject.activeSelf); // the set switches its pages on when it is made
                Assert.Same(page.GetComponent<CanvasGroup>(), page.target);
                Assert.True(page.ContainsKey("Open") && page.ContainsKey("Close"));
                var content = page.GetComponent<HelpPage>()!;
                // One kana character is enough to pass; this tells Japanese text from an empty or
                // placeholder page and does not judge the wording.
                Assert.Contains(content.text, ch => ch is >= '\u3040' and <= '\u30FF'); // Japanese kana
                Assert.False(string.IsNullOrEmpty(content.topic));
                Assert.NotNull(content.picture);
                Assert.True(content.picture!.texture.width >= 128);
            }
        }
    }

    /// <summary>
    /// Each row breaks one rule by the smallest step: 0 and 4 pages lie just outside 1 to 3, and
    /// 1000 is the first number with four digits. The second value is a piece of the message
    /// expected.
    /// </summary>
    public static TheoryData<HelpContent.HelpSet, string> BadSets => new()
    {
        { new(101, "x", 0, []), "has 0 pages" },
        { new(101, "x", 0, ["a", "b", "c", "d"]), "has 4 pages" },
        { new(1000, "x", 0, ["a"]), "three digits" },
    };

    [Theory]
    [MemberData(nameof(BadSets))]
    public void Sets_that_the_dialog_could_not_show_are_refused(HelpContent.HelpSet set, string why)
    {
        var e = Assert.Throws<ArgumentException>(() => HelpContent.Bundle([set]));
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void A_help_id_given_twice_is_refused()
    {
        // Valid by itself, so the refusal can only come from the repeated id.
        var set = new HelpContent.HelpSet(104, "x", 0, ["a"]);
        Assert.Throws<ArgumentException>(() => HelpContent.Bundle([set, set]));
    }
}
