/*
 * Holds four mutable edge insets and sums them per axis on each read.
 */
namespace Kelva.Engine;

public sealed class RectOffset(int left = 0, int right = 0, int top = 0, int bottom = 0)
{
    public int left = left, right = right, top = top, bottom = bottom;
    public int horizontal => left + right;
    public int vertical => top + bottom;
}
