namespace Kelva.Engine;

/// <summary>The native dialog in tests: the test presses the buttons.</summary>
public sealed class ScriptedNativeDialog : NativeDialogBase
{
    public void PressPositive() => Press(true);
    public void PressNegative() => Press(false);
}
