using Kelva.Engine;
using Kelva.Game.Content.Network;

namespace Kelva.Game.UI.Controls;

/// <summary>Keeps its object out of sight while the store review runs.</summary>
[TemplateComponent]
public class HideReviewObject : Behaviour
{
    protected override void Awake() => gameObject.SetActive(!KelvaTimer.IsReview);
}
