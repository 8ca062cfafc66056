/*
 * Follows pixels as they pass from an IPixelHolder back to a texture. HeldBy marks the texture as
 * out of date; a read, a partial write or a software draw then calls the holder's ReadBack, while
 * a write that covers the whole picture drops the hold without a call. Holder stands in for the
 * GPU and keeps a call count and thread id for the tests to compare. The last test looks at
 * isReadable instead, which depends on how a picture was loaded.
 */
using Kelva.Engine;

namespace Kelva.Engine.Tests.Graphics;

/// <summary>A texture whose newest pixels a GPU holds: what is read, when it is fetched, and what a write skips.</summary>
public sealed class HeldPixelsTests
{
    /// <summary>Holds an opaque grey picture and counts how often it is asked for it.</summary>
    private sealed class Holder(byte fill) : IPixelHolder
    {
        public int Reads;
        /// <summary>
        /// Managed thread ids are positive, so -1 cannot match the caller's id if ReadBack was not
        /// called.
        /// </summary>
        public int Thread = -1;

        public void ReadBack(Texture2D texture, byte[] into)
        {
            Reads++;
            Thread = Environment.CurrentManagedThreadId;
            for (var i = 0; i < into.Length; i += 4) { into[i] = into[i + 1] = into[i + 2] = fill; into[i + 3] = 255; }
        }
    }

    [Fact]
    public void A_released_copy_is_fetched_once_on_the_first_read_and_a_kept_one_is_replaced()
    {
        var released = new Texture2D(4, 2);
        var gpu = new Holder(7);
        released.HeldBy(gpu, release: true);
        Assert.True(released.IsHeldBy(gpu));
        Assert.Equal(new Color32(7, 7, 7, 255), released.GetPixel32(3, 1));
        // 4 x 2 pixels at 4 bytes each make 32. This and the reads around it are served from the
        // array filled by the first one, so the count below stays at 1.
        Assert.Equal(32, released.Pixels.Length);
        Assert.All(released.GetPixels32(), p => Assert.Equal(new Color32(7, 7, 7, 255), p));
        Assert.Equal(1, gpu.Reads);
        Assert.False(released.IsHeldBy(gpu));

        // a render target keeps its array: the GPU's drawing lands in it
        var target = new RenderTexture(2, 2);
        var array = target.Pixels;
        target.HeldBy(new Holder(9), release: false);
        // With release: false the array stays in place and ReadBack fills that same object, so a
        // reference taken before the hold sees the new pixels.
        Assert.Same(array, target.Pixels);
        Assert.Equal(new Color32(9, 9, 9, 255), target.GetPixel32(1, 1));
    }

    [Fact]
    public void A_write_of_every_pixel_fetches_nothing_and_a_single_pixel_keeps_the_rest()
    {
        var whole = new Texture2D(2, 2);
        var gpu = new Holder(5);
        whole.HeldBy(gpu, release: true);
        whole.SetPixels32(Enumerable.Repeat(new Color32(1, 2, 3, 4), 4).ToArray());
        // SetPixels32 has ended the first hold, so the texture is held again to test the raw load
        // by itself; 16 bytes cover all 2 x 2 pixels.
        whole.HeldBy(gpu, release: true);
        whole.LoadRawTextureData(new byte[16]);
        Assert.Equal(0, gpu.Reads);
        Assert.False(whole.IsHeldBy(gpu));
        Assert.Equal(new Color32(0, 0, 0, 0), whole.GetPixel32(1, 1));

        var one = new Texture2D(2, 2);
        one.HeldBy(gpu, release: true);
        // The other three pixels exist only at the holder, so the fetch must come before the
        // write; the other way round, it would overwrite the white pixel with 5.
        one.SetPixel(0, 0, Color.white);
        Assert.Equal(1, gpu.Reads);
        Assert.Equal(new Color32(255, 255, 255, 255), one.GetPixel32(0, 0));
        Assert.Equal(new Color32(5, 5, 5, 255), one.GetPixel32(1, 1));
    }

    [Fact]
    public void The_software_rasteriser_fetches_held_pictures_on_the_calling_thread_before_drawing_in_bands()
    {
        // a target tall enough to be drawn in bands on the thread pool
        var target = new Texture2D(64, 512);
        var picture = new Texture2D(2, 2) { filterMode = FilterMode.Point };
        var gpu = new Holder(200);
        picture.HeldBy(gpu, release: true);
        var list = new DrawList(64, 512);
        Color32 white = Color.white;
        list.AddQuad(picture, new DrawVertex(new Vector3(0, 0, 0), white, new Vector2(0, 0)), new DrawVertex(new Vector3(0, 512, 0), white, new Vector2(0, 1)),
            new DrawVertex(new Vector3(64, 512, 0), white, new Vector2(1, 1)), new DrawVertex(new Vector3(64, 0, 0), white, new Vector2(1, 0)));
        SoftwareRasterizer.DrawList(list, target);
        // A fetch made from within the bands could run on a pool thread or happen more than once;
        // the count and the thread id rule out both.
        Assert.Equal(1, gpu.Reads);
        Assert.Equal(Environment.CurrentManagedThreadId, gpu.Thread);
        Assert.Equal(200, target.GetPixel32(10, 400).r);
    }

    [Fact]
    public void A_bundle_picture_is_loaded_as_drawn_only_and_a_decoded_file_as_readable()
    {
        var png = ImageCodec.EncodeToPNG(Texture2D.Solid(3, 2, Color.red));
        Assert.True(ImageCodec.Decode(png)!.isReadable);
        var bundle = AssetBundle.Open(new BundleWriter().AddTexturePng("pic", png).Build(), "pics");
        var tex = bundle.LoadAsset<Texture2D>("pic")!;
        Assert.False(tex.isReadable);
        // isReadable is false here, yet GetPixel32 still returns the colour, so the flag does not
        // block this read.
        Assert.Equal(new Color32(255, 0, 0, 255), tex.GetPixel32(2, 1));
    }
}
