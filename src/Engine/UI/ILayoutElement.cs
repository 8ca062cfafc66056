/*
 * Contracts through which an object reports its minimum, preferred and flexible sizes with a
 * priority, or opts out of layout.
 */
namespace Kelva.Engine;

public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}

public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}
