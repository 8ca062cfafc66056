using Kelva.Engine;

namespace Kelva.Game.UI.Controls;

/// <summary>
/// What the kit's restyled controls share: the child graphics' transitions, collected when the control is created
/// (inactive children included) and run with the control's own whenever its state changes.
/// </summary>
public abstract class TransitionSelectable : Selectable
{
    [NonCloned] private GraphicTransition[] m_GraphicTransitions = [];

    public IReadOnlyList<GraphicTransition> graphicTransitions => m_GraphicTransitions;

    protected override void Awake()
    {
        base.Awake();
        m_GraphicTransitions = GetComponentsInChildren<GraphicTransition>(true).ToArray();
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        if (!gameObject.activeInHierarchy) return;
        base.DoStateTransition(state, instant);
        UIControls.ApplyTransitions(m_GraphicTransitions, (int)state);
    }
}
