using Kelva.Game.Core;

namespace Kelva.Game.Content.Patch;

/// <summary>
/// Stand-in for the content patcher with only the members the asset loader calls; the patcher itself replaces
/// this file.
/// </summary>
public class PatchManager : Singleton<PatchManager>
{
    /// <summary>The patch folder path, ending with "/".</summary>
    public static string PatchFolder => throw new NotImplementedException("PatchManager.PatchFolder is not built yet.");

    /// <summary>Fetches those of the given files that are still due on demand; <paramref name="callback"/> gets the outcome.</summary>
    public static void StartPatchFile(string[] files, Action<bool> callback)
        => throw new NotImplementedException("PatchManager.StartPatchFile is not built yet.");
}
