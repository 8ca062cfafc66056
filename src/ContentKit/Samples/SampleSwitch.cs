using Kelva.Engine;

namespace Kelva.ContentKit.Samples;

/// <summary>The sample template's switch: pressing it fires its bound event.</summary>
[TemplateComponent]
public sealed class SampleSwitch : Behaviour
{
    public int presses;
    public Texture2D? picture;
    public AudioClip? sound;
    public SampleLamp? lamp;
    public UIEvent onPress = new();

    public void Press()
    {
        presses++;
        onPress.Invoke();
    }
}
