using Kelva.Engine;
using Kelva.Game.UI.Kit;

namespace Kelva.Demos;

/// <summary>One full-screen opaque picture and nothing else: beside <see cref="BlankDemo"/>, what filling the screen
/// once costs the window (<c>--scene FillDemo --frame-log FILE</c>); the picture has the story picture's size.</summary>
internal static class FillDemo
{
    public static void Register() => SceneManager.Register("FillDemo", Build);

    private static void Build()
    {
        const int width = 1280, height = 720;
        var picture = new Texture2D(width, height) { name = "FillPicture" };
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                rgba[i] = (byte)(x * 255 / width); rgba[i + 1] = (byte)(y * 255 / height); rgba[i + 2] = (byte)((x ^ y) & 255); rgba[i + 3] = 255;
            }
        picture.LoadRawTextureData(rgba);
        var root = UIBuild.Canvas("Canvas", null, 0);
        root.Add<RawImage>("Picture", At.Fill, image => image.texture = picture);
    }
}
