using System.Globalization;

namespace Kelva.Game.UI.Kit;

/// <summary>
/// The interface pictures every screen shares: window and dialog frames, the dimmer, buttons, toggles, tabs, the
/// scroll and input plates, the small icons, the card-count chips, the loading indicator, the talk window's wait icon,
/// the touch effect's pictures and the patch windows' bar, backdrop and mascot. One sprite atlas ("Atlas/InterfaceAtlas")
/// that ships in the package, since the first screens show it before anything is downloaded.
/// </summary>
public static class InterfaceAtlas
{
    public const string Path = "Atlas/InterfaceAtlas";

    /// <summary>The atlas travels in the package: it is read from there, never fetched.</summary>
    public const bool InPackage = true;

    // frames, nine-sliced
    public const string WindowFrame = "WindowFrame";
    public const string DialogFrame = "DialogFrame";
    /// <summary>The paper board of the terms and the name entry.</summary>
    public const string PaperFrame = "PaperFrame";
    /// <summary>Solid black: the dimmer's colour sets how dark it is.</summary>
    public const string Dimmer = "Dimmer";

    // buttons, nine-sliced: the answer that goes on, the one that holds back, small controls, and the plain set
    public const string ButtonDecide = "ButtonDecide";
    public const string ButtonCancel = "ButtonCancel";
    public const string ButtonSmall = "ButtonSmall";
    public const string ButtonNormal = "ButtonNormal";
    public const string ButtonPressed = "ButtonPressed";
    public const string ButtonDisabled = "ButtonDisabled";

    // controls
    public const string ToggleOn = "ToggleOn";
    public const string ToggleOff = "ToggleOff";
    public const string TabOn = "TabOn";
    public const string TabOff = "TabOff";
    /// <summary>The plate behind a scrolled text, nine-sliced.</summary>
    public const string ScrollPlate = "ScrollPlate";
    /// <summary>How far in from the scroll plate's edges its outline ends, in interface units.</summary>
    public const float ScrollPlateRim = 4f;
    /// <summary>The plate of a text input, nine-sliced.</summary>
    public const string InputField = "InputField";

    // icons
    public const string IconJewel = "IconJewel";
    public const string IconChalice = "IconChalice";
    public const string IconSigil = "IconSigil";
    public const string IconHelp = "IconHelp";
    public const string IconClose = "IconClose";
    public const string IconInfo = "IconInfo";
    public const string ArrowLeft = "ArrowLeft";
    public const string ArrowRight = "ArrowRight";

    private static readonly string[] CardNames = ["Quick", "Arcane", "Brute"];

    /// <summary>The chip behind a command-card count, in the order the screens list counts: 0 Quick, 1 Arcane, 2 Brute.</summary>
    public static string Chip(int card) => "Chip" + CardNames[card];
    public const int ChipCount = 3;

    // overlays
    /// <summary>The loading indicator: a ring of lantern lights, turned while loading.</summary>
    public const string Loading = "Loading";
    /// <summary>The talk window's mark that waits for a tap.</summary>
    public const string WaitIcon = "WaitIcon";
    /// <summary>The ring and the sparks of the touch effect.</summary>
    public const string TouchRing = "TouchRing";
    public const string TouchSpark = "TouchSpark";

    // the patch windows
    public const string ProgressFrame = "ProgressFrame";
    public const string ProgressFill = "ProgressFill";
    public const string PatchBackdrop = "PatchBackdrop";

    /// <summary>The lantern spirit of the progress window, one picture per idle frame.</summary>
    public const int MascotFrameCount = 4;
    public static string Mascot(int frame) => "Mascot" + frame.ToString(CultureInfo.InvariantCulture);

    /// <summary>The pictures that are nine-sliced and must carry their borders.</summary>
    public static readonly IReadOnlyList<string> Sliced =
    [
        WindowFrame, DialogFrame, PaperFrame, ButtonDecide, ButtonCancel, ButtonSmall, ButtonNormal, ButtonPressed, ButtonDisabled,
        TabOn, TabOff, ScrollPlate, InputField, ProgressFrame, ProgressFill,
    ];

    /// <summary>Every sprite of the atlas.</summary>
    public static IEnumerable<string> All()
    {
        foreach (var n in Sliced) yield return n;
        foreach (var n in new[] { Dimmer, ToggleOn, ToggleOff, IconJewel, IconChalice, IconSigil, IconHelp, IconClose, IconInfo, ArrowLeft, ArrowRight })
            yield return n;
        for (var c = 0; c < ChipCount; c++) yield return Chip(c);
        foreach (var n in new[] { Loading, WaitIcon, TouchRing, TouchSpark, PatchBackdrop }) yield return n;
        for (var f = 0; f < MascotFrameCount; f++) yield return Mascot(f);
    }
}
