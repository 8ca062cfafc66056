using Kelva.ContentKit.Ending;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.Patch;

namespace Kelva.ContentKit;

/// <summary>
/// The ending video's bundle "Ending/ending.abd": the template "Ending" whose <see cref="AttachVideoClip"/> holds
/// the video as its first clip. It is on the dynamic patch level, so no patch downloads it ahead: the asset
/// loader fetches it when the ending first asks for it.
/// </summary>
public static class EndingContent
{
    public const string BundlePath = "Ending/ending.abd";
    public const string TemplateName = "Ending";

    // The video depends on nothing but this code, so one process makes it once however often the tree is built.
    private static readonly Prepared<byte[]> encoded = new(_ => VideoClip.Encode(EndingVideo.Make()), _ => "");

    public static BundleRecipe Recipe { get; } = new(BundlePath, (int)PatchManager.PatchLevel.Dynamic, false, _ => Bundle()) { Prepare = encoded.Warm };

    /// <summary>The clip archive of the video, made on first use.</summary>
    public static byte[] EncodedClip => encoded.Get("");

    public static byte[] Bundle() => Bundle(EncodedClip);

    /// <summary>The template over an encoded clip (<see cref="VideoClip.Encode"/>).</summary>
    public static byte[] Bundle(byte[] clipArchive)
    {
        AssetLoader.RegisterTemplateComponents();
        using var scope = World.HasCurrent ? null : new HeadlessHost();
        var root = new GameObject(TemplateName);
        try
        {
            // the template names the clip by its asset name; a frameless stand-in carries the name
            var standIn = new VideoClip(EndingVideo.ClipName, EndingVideo.FrameRate, [], EndingVideo.Width, EndingVideo.Height);
            root.AddComponent<AttachVideoClip>().clip = [standIn];
            return new BundleWriter().AddVideo(EndingVideo.ClipName, standIn, clipArchive).AddTemplate(TemplateName, root).Build();
        }
        finally { EngineObject.DestroyImmediate(root); }
    }
}
