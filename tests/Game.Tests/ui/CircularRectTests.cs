/*
 * Drives a live carousel in a headless host and checks how turns map to elements, how the ring is
 * laid out and how it moves. xUnit makes a new instance per test, so each one starts with its own
 * host and canvas, and Dispose ends that host. Build assembles the objects, sets the fields and
 * steps a frame before and after the elements are created; tests then set positions, call Move or
 * feed touches. Positions are in turns, where 1 is the whole ring, and are read back in the signed
 * range from -0.5 up to, but not including, 0.5.
 */
using Kelva.Engine;
using Kelva.Game.UI.Lists;

namespace Kelva.Game.Tests.UI;

public sealed class CircularRectTests : IDisposable
{
    private readonly HeadlessHost host = UITrees.Host();
    private readonly Canvas canvas;

    public CircularRectTests()
    {
        canvas = UITrees.Canvas();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>A 1000x300 carousel at (0, 500) whose content is centred in it; elements are 100x100.</summary>
    private CircularRect Build(CircularRect.Circumference shape, int count)
    {
        var rect = UITrees.Place("Carousel", canvas.transform, 0, 500, 1000, 300);
        rect.gameObject.AddComponent<Image>();
        var content = UITrees.Place("Content", rect, 500, 150, 0, 0);
        var noContent = UITrees.Place("NoContent", rect, 0, 0, 10, 10);
        var template = UITrees.Place("Card", canvas.transform, 0, 0, 100, 100);
        // With a central pivot a card's anchored position is its middle, so left and right
        // neighbours come out as mirrored values such as 100 and -100.
        template.pivot = new Vector2(0.5f, 0.5f);
        // The template hangs under the canvas, not under the content, so it is not counted among
        // the content's children.
        template.gameObject.SetActive(false);
        var element = template.gameObject.AddComponent<CircularElement>();

        var carousel = rect.gameObject.AddComponent<CircularRect>();
        carousel.circumference = shape;
        carousel.content = content;
        carousel.noContent = noContent;
        carousel.elementPrefab = element;
        // The fields are set before this first frame, so the carousel's frame code finds them
        // filled in.
        host.Step();
        carousel.CreateElements(count);
        host.Step();
        return carousel;
    }

    /// <summary>
    /// A turn is unwrapped, multiplied by the count, rounded and wrapped to an index. With 4
    /// elements 0.3 gives 1.2, so 1; with 3 elements -0.34 unwraps to 0.66 and gives 1.98, so 2.
    /// </summary>
    [Theory]
    [InlineData(4, 0.125f, 0)]   // 0.5 halves to even 0
    [InlineData(4, 0.375f, 2)]   // 1.5 halves to even 2
    [InlineData(4, -0.125f, 0)]  // unwrapped 0.875: 3.5 halves to 4, which is 0
    [InlineData(4, 0.3f, 1)]
    [InlineData(3, -0.34f, 2)]
    public void Turns_map_to_the_nearest_element(int count, float normalized, int index)
    {
        var c = Build(CircularRect.Circumference.Linearness, count);
        Assert.Equal(index, c.Norm2Index(normalized));
    }

    [Fact]
    public void Positions_wrap_into_the_signed_half_turn()
    {
        // The signed range is half open: 0.75 becomes 0.75 - 1 = -0.25, and exactly 0.5 lands on
        // the negative end.
        Assert.Equal(-0.25f, CircularRect.SignedNormalize(0.75f), 5);
        Assert.Equal(-0.5f, CircularRect.SignedNormalize(0.5f), 5);
        Assert.Equal(0.75f, CircularRect.UnsignNormalize(-0.25f), 5);
        // Degrees come from the unwrapped turn: -0.25 is 0.75 of a circle, hence 270 and not -90.
        // The way back accepts negative degrees.
        Assert.Equal(270f, CircularRect.Signed2Degree(-0.25f), 3);
        Assert.Equal(-0.25f, CircularRect.Degree2Signed(-90f), 5);

        var c = Build(CircularRect.Circumference.Linearness, 4);
        c.normalized = 0.75f;
        Assert.Equal(-0.25f, c.normalized, 5);
        Assert.Equal(3, c.centerIndex);
        // Element 2 of 4 sits half a turn away, which the signed range writes as -0.5.
        Assert.Equal(-0.5f, c.Index2Norm(2), 5);
    }

    [Fact]
    public void Four_elements_on_a_full_circle_shrink_and_sort_by_depth()
    {
        var c = Build(CircularRect.Circumference.FullCircleS, 4);
        Assert.Equal(100, c.locusRadius, 3);
        var e = c.elements;
        // The expected values fit elements a quarter turn apart: x is radius times sine (0, 100,
        // 0, -100) and scale is (1 + cosine) / 2 (1, 0.5, 0, 0.5).
        Assert.Equal(0, e[0].rectTransform.anchoredPosition.X, 3);
        Assert.Equal(1, e[0].transform.localScale.X, 3);
        Assert.Equal(100, e[1].rectTransform.anchoredPosition.X, 3);
        Assert.Equal(-100, e[3].rectTransform.anchoredPosition.X, 3);
        Assert.Equal(0.5f, e[1].transform.localScale.X, 3);
        Assert.Equal(0.5f, e[3].transform.localScale.X, 3);
        Assert.Equal(0, e[2].transform.localScale.X, 3);
        // the deepest element is drawn first, the centre one last
        Assert.Equal(0, e[2].transform.GetSiblingIndex());
        // Elements 1 and 3 are equally deep, so only the two ends of the drawing order are pinned.
        Assert.Equal(3, e[0].transform.GetSiblingIndex());
        Assert.True(e[0].isCenter);
    }

    [Fact]
    public void Move_clamps_the_index_and_glides_there()
    {
        var c = Build(CircularRect.Circumference.Linearness, 3);
        var centres = new List<int>();
        // The listener is added after Build, so centre changes during set-up are not recorded.
        c.onCenterChanged.AddListener(r => centres.Add(r.centerIndex));
        c.Move(5, 0.3f);
        Assert.True(c.isMoving);
        host.RunUntil(() => c.isStillness, 5);
        Assert.Equal(2, c.centerIndex);
        Assert.Equal(c.Index2Norm(2), c.normalized, 5);
        // One event means the ring went straight from 0 to -1/3, where element 2 of 3 sits,
        // without element 1 becoming the centre on the way.
        Assert.Equal(new[] { 2 }, centres);
    }

    [Fact]
    public void A_flick_keeps_momentum_then_snaps_to_an_element()
    {
        var c = Build(CircularRect.Circumference.Linearness, 5);
        // a quick 80-pixel flick to the left over four frames
        UITrees.Drag(host, new Vector2(700, 650), new Vector2(620, 650), steps: 4);
        // Kept to measure the travel after release. The difference is wrapped again below because
        // a raw one misleads at the seam: from 0.45 to -0.45 is -0.9, but really 0.1 of a turn.
        var released = c.normalized;
        var states = new List<CircularRect.State>();
        // A state is stored only when it differs from the last one, so the list holds the
        // transitions. The cap of 600 frames keeps a ring that does not settle from hanging the
        // test.
        for (var i = 0; i < 600 && !c.isStillness; i++)
        {
            host.Step();
            if (states.Count == 0 || states[^1] != c.state) states.Add(c.state);
        }

        Assert.Equal(new[] { CircularRect.State.Momentum, CircularRect.State.Adjusting, CircularRect.State.Stillness }, states);
        // the ring kept turning the way it was flicked, past where the finger let go
        Assert.True(CircularRect.SignedNormalize(c.normalized - released) > 0.05f, $"{released} -> {c.normalized}");
        Assert.Equal(c.Index2Norm(c.centerIndex), c.normalized, 5);
        Assert.True(c.elements[c.centerIndex].isCenter);
        host.Step();
        Assert.Equal(0, c.velocity);
    }

    /// <summary>
    /// The limit is the furthest the ring may turn while dragged. For two elements 0.5 is already
    /// the largest size a signed turn can have.
    /// </summary>
    [Theory]
    [InlineData(CircularRect.Circumference.FullCircleS, 1, 0.125f)]
    [InlineData(CircularRect.Circumference.Linearness, 1, 0.25f)]
    [InlineData(CircularRect.Circumference.FullCircleS, 2, 0.5f)]
    public void Small_rings_stay_draggable_and_come_back(CircularRect.Circumference shape, int count, float limit)
    {
        var c = Build(shape, count);
        Assert.True(float.IsFinite(c.locusLength) && c.locusLength > 0);
        var seen = 0f;
        // The peak is tracked through the event because the ring comes back afterwards, so the
        // final position would not show how far it went.
        c.onValueChanged.AddListener(r => seen = MathF.Max(seen, MathF.Abs(r.normalized)));
        UITrees.Touch(host, new Vector2(800, 650), TouchPhase.Began);
        for (var i = 1; i <= 10; i++) UITrees.Touch(host, new Vector2(800 - i * 60, 650), TouchPhase.Moved);
        Assert.True(seen > 0.05f, $"moved {seen}");
        Assert.True(seen <= limit + 1e-4f, $"moved {seen}");
        // Holding the finger still for 30 frames before lifting makes this a release from rest and
        // not a flick.
        for (var i = 0; i < 30; i++) UITrees.Touch(host, new Vector2(200, 650), TouchPhase.Stationary);
        UITrees.Touch(host, new Vector2(200, 650), TouchPhase.Ended);
        UITrees.Lift(host);
        host.RunUntil(() => c.isStillness, 10);
        Assert.True(c.isStillness);
        Assert.Equal(c.Index2Norm(c.centerIndex), c.normalized, 5);
        if (count == 1) Assert.Equal(0, c.normalized, 5);
    }

    [Fact]
    public void Creating_no_elements_switches_the_content_marker_off()
    {
        var c = Build(CircularRect.Circumference.Linearness, 3);
        // The marker is on while there are elements and off when there are none, the reverse of
        // what its name suggests.
        Assert.True(c.noContent!.gameObject.activeSelf);
        Assert.Equal(3, c.content!.Children.Count(t => t.gameObject.activeSelf));
        c.CreateElements(0);
        host.Step();
        Assert.False(c.noContent.gameObject.activeSelf);
        Assert.Equal(0, c.elementCount);
        // An empty ring must report a spacing of exactly 0, not an infinite or NaN result of
        // dividing by the count.
        Assert.Equal(0, c.elementNorm);
        Assert.Empty(c.content.Children);
    }
}
