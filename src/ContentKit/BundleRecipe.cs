namespace Kelva.ContentKit;

/// <summary>How one bundle of the tree is made: its path under the platform folder, its patch level, whether the
/// package carries it, and what builds its bytes from the content sources.</summary>
public sealed record BundleRecipe(string Path, int Lv, bool InPackage, Func<string, byte[]> Build);
