namespace Kelva.Game.Content.Assets;

/// <summary>
/// Settings that the content build and the game must agree on. The master-data sheet key is a setting, not a
/// constant in the reading code: the environment variable KELVA_META_AES_PASSWORD replaces the default for both
/// sides of a build. It is never logged.
/// </summary>
public static class ContentBuildSettings
{
    public const string MetaAesPasswordVariable = "KELVA_META_AES_PASSWORD";

    private const string DefaultMetaAesPassword = "6b656c76614d6574614b657931323334";

    /// <summary>The sheet key as 32 hexadecimal digits (16 bytes).</summary>
    public static string MetaAesPassword
    {
        get
        {
            var v = Environment.GetEnvironmentVariable(MetaAesPasswordVariable);
            return string.IsNullOrWhiteSpace(v) ? DefaultMetaAesPassword : v.Trim();
        }
    }

    /// <summary>The platform folder of content on the server and in the package; the runtime reports itself as Android.</summary>
    public const string PlatformFolder = "Android";

    public const string BundleRoot = "AssetBundles/";

    public const string BundleExtension = "abd";
}
