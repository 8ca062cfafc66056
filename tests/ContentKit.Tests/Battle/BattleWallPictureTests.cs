using Kelva.ContentKit.Battle;
using Kelva.Engine;

namespace Kelva.ContentKit.Tests.Battle;

/// <summary>The battle's walls stand side by side round the field, each showing the same picture.</summary>
public class BattleWallPictureTests
{
    /// <summary>Across the sky and the strings of lanterns, the picture's last column runs on into its first as
    /// its neighbouring columns do: nothing there is cut off at the edge where two walls meet.</summary>
    [Fact]
    public void The_wall_picture_runs_on_across_its_edges_with_no_lantern_or_star_cut_off()
    {
        var t = BattleArt.Background().Texture;
        int Cut(int a, int b)
        {
            var count = 0;
            // rows from the top of the sky to just above the highest roof (rows count from the foot)
            for (var y = t.height - 295; y < t.height; y++)
            {
                Color32 p = t.GetPixel32(a, y), q = t.GetPixel32(b, y);
                if (Math.Max(Math.Abs(p.r - q.r), Math.Max(Math.Abs(p.g - q.g), Math.Abs(p.b - q.b))) > 48) count++;
            }
            return count;
        }
        // an ordinary pair of neighbouring columns sets the measure for the pair across the edge
        var inside = Enumerable.Range(1, t.width - 2).Max(x => Cut(x, x + 1));
        Assert.True(Cut(t.width - 1, 0) <= inside, $"{Cut(t.width - 1, 0)} rows change sharply across the edge, at most {inside} between neighbouring columns");
    }
}
