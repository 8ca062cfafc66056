using System.Globalization;
using Kelva.Engine;

namespace Kelva.Game.Core;

/// <summary>
/// The picture a camera renders into its target texture, as the share card and the makers' capture tests take it:
/// the target's size logged as "W : H", then its pixels, then a JPEG. An opaque capture sets every alpha to 255
/// (a 24-bit picture); otherwise the alpha the view drew is kept (32-bit).
/// </summary>
public static class CameraCapture
{
    public const int JpegQuality = 75;

    /// <summary>The camera's target as a texture; null, with an error, without a camera or a target.</summary>
    public static Texture2D? Texture(Camera? camera, bool opaque)
    {
        if (camera is null || camera.targetTexture is not { } target)
        {
            Debug.LogError("CameraCapture : " + (camera is null ? "no camera" : "the camera " + camera.name + " renders into no texture"));
            return null;
        }
        Debug.Log(target.width.ToString(CultureInfo.InvariantCulture) + " : " + target.height.ToString(CultureInfo.InvariantCulture));
        var tex = Capture.Camera(camera);
        if (opaque)
        {
            var pixels = tex.GetPixels32();
            for (var i = 0; i < pixels.Length; i++) pixels[i].a = 255;
            tex.SetPixels32(pixels);
        }
        tex.Apply();
        return tex;
    }

    /// <summary>The camera's target as a JPEG of quality 75; null, with an error, when there is nothing to take.
    /// The texture made on the way is destroyed.</summary>
    public static byte[]? Jpeg(Camera? camera, bool opaque)
    {
        if (Texture(camera, opaque) is not { } tex) return null;
        var jpeg = ImageCodec.EncodeToJPG(tex, JpegQuality);
        EngineObject.Destroy(tex);
        return jpeg;
    }
}
