using Kelva.Engine;

namespace Kelva.ContentKit.Samples;

/// <summary>The sample template's lamp, switched by a binding of <see cref="SampleSwitch.onPress"/>.</summary>
[TemplateComponent]
public sealed class SampleLamp : Behaviour
{
    public bool lit;
    public Color color = Color.yellow;

    public void Toggle() => lit = !lit;
}
