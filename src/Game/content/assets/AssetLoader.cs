using Kelva.Game.Core;

namespace Kelva.Game.Content.Assets;

/// <summary>
/// The one component through which content is obtained. Only the members the master data uses are declared
/// here; the queue, bundles and sheet decoding belong to the loader's own work.
/// </summary>
public class AssetLoader : Singleton<AssetLoader>
{
    public enum Target { Auto = -1, Patch = 1, EditorFolder = 2, Streaming = 3 }

    public enum MetaTarget { Auto = -1, Patch = 1, EditorFolder = 2, Streaming = 3, DebugWeb = 4, DebugGoogleSpread = 5, DebugGoogleCsv = 6 }

    /// <summary>The variant filter handed to the sheet reader; the game reads every row.</summary>
    public static string MasterDBFilter => "";

    /// <summary>Queues a sheet job; <paramref name="callback"/> receives the decoded bytes of the sheet or null.</summary>
    public static void LoadMetaData(string path, Action<byte[]?>? callback, MetaTarget target = MetaTarget.Auto)
        => throw new NotImplementedException("AssetLoader.LoadMetaData is not built yet.");
}
