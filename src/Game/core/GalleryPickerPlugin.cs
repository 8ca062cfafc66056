using System.Globalization;
using Kelva.Engine;

namespace Kelva.Game.Core;

/// <summary>
/// Lets the player pick pictures from the gallery, then loads them one at a time. Its log lines bypass the game's
/// log gate so that they are written in release builds too.
/// </summary>
public class GalleryPickerPlugin : Behaviour
{
    public delegate void OpenViewCallback(int count);
    public delegate void GetImageCallback(Texture2D? texture);

    private static readonly InstanceSlot<GalleryPickerPlugin> slot = new();

    public static GalleryPickerPlugin? instance => slot.Value;

    public OpenViewCallback? callbackOpenView;
    public GetImageCallback? callbackGetImage;

    /// <summary>File paths of the pictures picked last.</summary>
    public string[] assetPaths = [];

    protected override void Awake() => slot.Claim(this);

    protected override void OnDestroy()
    {
        slot.Release(this);
    }

    /// <summary>Asks the player for up to <paramref name="max"/> pictures; the count arrives through
    /// <paramref name="callback"/>, at once with 0 when the picker cannot be opened.</summary>
    public void OpenView(OpenViewCallback callback, int max)
    {
        Log.Info("[cs]GalleryPickerPlugin.OpenView(" + max.ToString(CultureInfo.InvariantCulture) + ")");
        callbackOpenView = callback;
        var picker = World.Current.Services.Get<IGalleryPicker>();
        if (!picker.OpenView(max, paths =>
            {
                // the answer is addressed to this object; a destroyed one no longer receives it
                if (!IsDestroyed) OpenView_ReceiveMessage(paths);
            }))
            callback(0);
    }

    /// <summary>The picker's answer; none or no paths is a cancel.</summary>
    public void OpenView_ReceiveMessage(string[]? paths)
    {
        assetPaths = paths ?? [];
        Log.Info("[cs]GalleryPickerPlugin.OpenView_ReceiveMessage(" + assetPaths.Length.ToString(CultureInfo.InvariantCulture) + ")");
        callbackOpenView?.Invoke(assetPaths.Length);
    }

    /// <summary>Loads picture <paramref name="index"/> of the last pick; an index outside the pick gives none.</summary>
    public void GetImage(GetImageCallback callback, int index)
    {
        Log.Info("[cs]GalleryPickerPlugin.GetImage(" + index.ToString(CultureInfo.InvariantCulture) + ")");
        callbackGetImage = callback;
        if (index < 0 || index >= assetPaths.Length)
        {
            Log.Warning("[cs]GalleryPickerPlugin.GetImage: no picture " + index.ToString(CultureInfo.InvariantCulture) + " among " + assetPaths.Length.ToString(CultureInfo.InvariantCulture));
            GetImage_ReceiveMessage("");
            return;
        }
        GetImage_ReceiveMessage(assetPaths[index]);
    }

    /// <summary>Decodes the file at <paramref name="path"/> as a PNG or JPEG; a file that cannot be read or decoded
    /// is reported as none.</summary>
    public void GetImage_ReceiveMessage(string path)
    {
        Log.Info(path);
        // named after its file, so a picture that cannot be decoded is named in the warning
        var texture = new Texture2D(2, 2) { name = string.IsNullOrEmpty(path) ? "" : Path.GetFileName(path) };
        var loaded = false;
        if (!string.IsNullOrEmpty(path))
        {
            try
            {
                loaded = ImageCodec.LoadImage(texture, File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Warning("[cs]GalleryPickerPlugin: cannot read " + path + ": " + e.Message);
            }
        }
        if (!loaded) DestroyImmediate(texture);
        callbackGetImage?.Invoke(loaded ? texture : null);
    }
}
