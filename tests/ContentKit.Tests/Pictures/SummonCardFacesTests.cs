/*
 * Checks the summon card faces of each frame set: their count, size and repeatability, then, by
 * sampling single pixels, how classes are laid out on the halves of a face. Faces 1 to 5 pair two
 * classes, while 6 and 7 have one class on the left half only.
 */
using Kelva.ContentKit.Pictures;
using Kelva.Engine;

namespace Kelva.ContentKit.Tests.Pictures;

public sealed class SummonCardFacesTests
{
    [Fact]
    public void Each_frame_has_eight_faces_of_one_size_and_draws_the_same_twice()
    {
        for (var set = 0; set < SummonCardFaces.SetNames.Length; set++)
        {
            var faces = SummonCardFaces.Set(set);
            Assert.Equal(SummonCardFaces.Count, faces.Length);
            Assert.All(faces, f => Assert.Equal((CardFaceArt.Width, CardFaceArt.Height), (f.width, f.height)));
            Assert.Equal(faces.Select(ImageCodec.EncodeToPNG), SummonCardFaces.Set(set).Select(ImageCodec.EncodeToPNG));
        }
    }

    [Fact]
    public void A_class_face_shows_its_two_classes_apart_and_a_single_class_face_a_plain_right_half()
    {
        var faces = SummonCardFaces.Set(3);
        // the seal's centre of each half: two classes differ, a plain half has none
        Color Seal(Texture2D face, int half) => face.GetPixel(half * CardFaceArt.Width / 2 + 26, CardFaceArt.Height - 1 - 52);
        Color Ground(Texture2D face, int half) => face.GetPixel(half * CardFaceArt.Width / 2 + CardFaceArt.Width / 4, CardFaceArt.Height / 2);
        for (var i = 1; i <= 5; i++) Assert.NotEqual(Ground(faces[i], 0), Ground(faces[i], 1));
        foreach (var i in new[] { 6, 7 })
        {
            Assert.True(Seal(faces[i], 0).r > 0.9f, "the left half bears its class's seal");
            Assert.True(Seal(faces[i], 1).r < 0.5f, "the right half is plain");
        }
        // the sets differ by their frame, not by their classes
        Assert.NotEqual(SummonCardFaces.Set(0)[1].GetPixel(4, 4), faces[1].GetPixel(4, 4));
    }
}
