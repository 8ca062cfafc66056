using Kelva.Engine;

namespace Kelva.ContentKit.Tests;

/// <summary>A host started in the empty scene, with the template components a test's bundles hold registered.</summary>
internal static class EmptyWorld
{
    public static HeadlessHost Boot(Action? register = null)
    {
        var h = new HeadlessHost();
        h.Boot("Empty");
        register?.Invoke();
        return h;
    }
}
