using Kelva.Engine;

namespace Kelva.Game.UI.Windows;

/// <summary>Label writes shared by the dialogs: a label the scene left out is skipped, null shows empty.</summary>
internal static class SharedDialogText
{
    public static void Set(Text? label, string? text)
    {
        if (label is not null) label.text = text ?? "";
    }
}
