namespace Kelva.Engine;

public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places its children (groups), as opposed to one that sizes its own rect (fitters).</summary>
public interface ILayoutGroup : ILayoutController { }

public interface ILayoutSelfController : ILayoutController { }
