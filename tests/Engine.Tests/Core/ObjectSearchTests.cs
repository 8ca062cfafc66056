/*
 * Checks that GameObject.FindWithTag searches in hierarchy order and passes over inactive objects,
 * within a HeadlessHost that is made for each test and disposed after it.
 */
using Kelva.Engine;

namespace Kelva.Engine.Tests.Core;

public sealed class ObjectSearchTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static GameObject Tagged(string name, string tag, Transform? parent = null)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.SetParent(parent, false);
        return go;
    }

    [Fact]
    public void FindWithTag_gives_the_first_active_carrier_in_hierarchy_order()
    {
        var hidden = Tagged("Hidden", "WorldCamera");
        hidden.SetActive(false);
        var root = new GameObject("Root");
        var deep = Tagged("Deep", "WorldCamera", Tagged("Holder", "Untagged", root.transform).transform);
        Tagged("Later", "WorldCamera");

        Assert.Same(deep, GameObject.FindWithTag("WorldCamera"));
        // Only Deep's parent is switched off here, so the search has to respect activity inherited
        // from above, not just an object's own flag; Later, a root placed after Root, is then
        // next.
        deep.transform.parent!.gameObject.SetActive(false);
        Assert.Equal("Later", GameObject.FindWithTag("WorldCamera")!.name);
        Assert.Null(GameObject.FindWithTag("MainCamera"));
    }
}
