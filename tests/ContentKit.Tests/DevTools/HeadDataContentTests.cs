/*
 * Exercises HeadDataContent.ReadOverrides, which turns a CSV of per-part head offsets and scales
 * into override records. Each test writes its rows under a fixed header through Read, into a
 * temporary folder of its own, and then checks either the parsed records or the message of the
 * InvalidDataException.
 */
namespace Kelva.ContentKit.Tests.DevTools;

public sealed class HeadDataContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case a separate
    /// folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kelva-heads-" + Guid.NewGuid().ToString("N"));

    public HeadDataContentTests() => Directory.CreateDirectory(dir);

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    private IReadOnlyList<HeadDataContent.Override> Read(string rows)
    {
        var path = Path.Combine(dir, "head-overrides.csv");
        File.WriteAllText(path, "champion_id,head_offset_x,head_offset_y,head_scale\n" + rows);
        return HeadDataContent.ReadOverrides(path);
    }

    [Fact]
    public void Overrides_set_an_offset_a_scale_or_both_and_empty_cells_leave_the_value()
    {
        // An empty cell becomes null rather than zero: row 7 has no offset, row 5 no scale.
        Assert.Equal(
            [new(5, new Vector2(3, -4), null), new(7, null, 1.05f), new(401, new Vector2(0, 2.5f), 0.9f)],
            Read("5,3,-4,\n7,,,1.05\n401,0,2.5,0.90\n"));
        // A file that does not exist means no overrides, not an error.
        Assert.Empty(HeadDataContent.ReadOverrides(Path.Combine(dir, "none.csv")));
    }

    [Theory]
    [InlineData("83,1,1,\n", "part 83 is not one of the tools' parts")]
    [InlineData("5,1,1,\n5,,,1.1\n", "part 5 is named twice")]
    [InlineData("5,1,,\n", "part 5 has half an offset")]
    [InlineData("5,,,0\n", "part 5 has a head scale of 0")]
    [InlineData("5,left,1,\n", "column head_offset_x: \"left\" is not a number")]
    [InlineData("five,1,1,\n", "column champion_id: \"five\" is not a whole number")]
    [InlineData("5,1,1\n", "different columns")]
    public void A_bad_row_stops_the_build_with_what_is_wrong(string rows, string message) =>
        Assert.Contains(message, Assert.Throws<InvalidDataException>(() => Read(rows)).Message);
}
