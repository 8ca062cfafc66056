using Kelva.Engine;

namespace Kelva.Game.UI.Kit;

/// <summary>
/// The game's colours, for everything the builders draw as flat shapes: the lantern festival at night, paper
/// boards with dark ink on them, and the colours that mark kinds (genders, stages, cards). A colour is named once
/// here and every screen takes it from here.
/// </summary>
public static class Palette
{
    // the night and the lanterns
    public static readonly Color Night = new(0.06f, 0.07f, 0.16f, 1f);
    /// <summary>A translucent panel laid over the night.</summary>
    public static readonly Color NightPanel = new(0.12f, 0.13f, 0.25f, 0.92f);
    public static readonly Color Lantern = new(0.98f, 0.66f, 0.28f, 1f);
    /// <summary>A lantern with its flame up.</summary>
    public static readonly Color LanternLit = new(1f, 0.82f, 0.45f, 1f);

    // boards and what is written on them
    public static readonly Color Paper = new(0.98f, 0.96f, 0.91f, 1f);
    public static readonly Color Ink = new(0.15f, 0.11f, 0.18f, 1f);
    /// <summary>The frame round a paper board.</summary>
    public static readonly Color Plum = new(0.36f, 0.27f, 0.42f, 1f);

    // controls
    /// <summary>The answer that goes on: decide, agree, OK.</summary>
    public static readonly Color Accent = new(0.93f, 0.62f, 0.25f, 1f);
    /// <summary>The answer that holds back (cancel, disagree) and small controls on light screens.</summary>
    public static readonly Color Muted = new(0.62f, 0.64f, 0.70f, 1f);
    /// <summary>Small controls on the night panels (help, back, close).</summary>
    public static readonly Color Slate = new(0.45f, 0.47f, 0.58f, 1f);
    /// <summary>Page turns.</summary>
    public static readonly Color PageBlue = new(0.45f, 0.58f, 0.80f, 1f);

    // kinds
    public static readonly Color Male = new(0.38f, 0.58f, 0.86f, 1f);
    public static readonly Color Female = new(0.90f, 0.47f, 0.58f, 1f);
    public static readonly Color Jewel = new(0.45f, 0.85f, 0.95f, 1f);
    public static readonly Color StoryStage = new(0.22f, 0.24f, 0.42f, 1f);
    public static readonly Color UnknownStage = new(0.30f, 0.18f, 0.34f, 1f);
    public static readonly Color FreeStage = new(0.18f, 0.34f, 0.30f, 1f);
    /// <summary>Done: a cleared stage, a part the player owns.</summary>
    public static readonly Color Cleared = new(0.5f, 0.95f, 0.55f, 1f);
    /// <summary>The card colours, in card order: Q, A, B.</summary>
    public static readonly Color CardQ = new(0.35f, 0.8f, 0.45f, 1f);
    public static readonly Color CardA = new(0.4f, 0.55f, 0.95f, 1f);
    public static readonly Color CardB = new(0.92f, 0.4f, 0.35f, 1f);
    /// <summary>The plate under a figure card's name and values.</summary>
    public static readonly Color CardPlate = new(0.06f, 0.05f, 0.12f, 0.72f);
    /// <summary>An unlit sigil mark.</summary>
    public static readonly Color SigilOff = new(0.25f, 0.25f, 0.3f, 1f);

    // shades laid over things
    /// <summary>Keeps what lies under a question from taking touches while dimming it.</summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    public static readonly Color ShadeLight = new(0f, 0f, 0f, 0.2f);
    public static readonly Color ShadeHalf = new(0f, 0f, 0f, 0.4f);
    public static readonly Color ShadeDeep = new(0f, 0f, 0f, 0.6f);

    // the download screens, which keep their own warmer look and stand in for missing pictures
    public static readonly Color PatchBackdrop = new(0.07f, 0.09f, 0.17f, 1f);
    public static readonly Color PatchInk = new(0.16f, 0.13f, 0.12f, 1f);
    public static readonly Color PatchLight = new(0.96f, 0.94f, 0.88f, 1f);
    public static readonly Color PatchButton = new(0.3f, 0.62f, 0.85f, 1f);
    public static readonly Color PatchMascot = new(1f, 0.72f, 0.35f, 1f);
    public static readonly Color PatchBarFrame = new(0.25f, 0.22f, 0.22f, 1f);
    public static readonly Color PatchBarFill = new(0.95f, 0.75f, 0.3f, 1f);

    // the story
    public static readonly Color TalkWindow = new(0.08f, 0.07f, 0.16f, 0.86f);
    public static readonly Color TalkFrame = new(0.93f, 0.72f, 0.36f, 1f);
    public static readonly Color TalkName = new(0.15f, 0.08f, 0.05f, 1f);
    public static readonly Color TalkRuby = new(1f, 0.85f, 0.55f, 1f);
    public static readonly Color Phaseshift = new(0.16f, 0.04f, 0.3f, 1f);
    public static readonly Color PhaseshiftRing = new(0.8f, 0.5f, 1f, 0.25f);
    public static readonly Color FlashCombine = new(1f, 0.95f, 0.8f, 0.9f);
    public static readonly Color FlashChalice = new(1f, 0.82f, 0.4f, 0.85f);
    public static readonly Color FlashAttack = new(1f, 0.35f, 0.3f, 0.8f);

    // the makers' tools, plain and dark so the figures stand out
    public static readonly Color ToolBackdrop = new(0.05f, 0.06f, 0.08f, 0.92f);
    public static readonly Color ToolControl = new(0.22f, 0.25f, 0.32f, 1f);
    public static readonly Color ToolControlOn = new(0.36f, 0.52f, 0.78f, 1f);
    public static readonly Color ToolLabelBand = new(0.1f, 0.11f, 0.14f, 0.85f);
    /// <summary>The tools' screen behind everything they show.</summary>
    public static readonly Color ToolScreen = new(0.13f, 0.14f, 0.17f, 1f);
    /// <summary>The backing of a row of controls.</summary>
    public static readonly Color ToolRow = new(0.18f, 0.2f, 0.25f, 0.8f);
    /// <summary>Where the composed image puts the head.</summary>
    public static readonly Color ToolHeadCursor = new(1f, 0.25f, 0.25f, 0.9f);
    /// <summary>Where an editor puts the head, and its reference circle.</summary>
    public static readonly Color ToolEditCursor = new(0.3f, 1f, 0.45f, 0.9f);
    public static readonly Color ToolEditCircle = new(0.3f, 0.85f, 1f, 0.3f);
    /// <summary>The backing of a tool's window or list, which hides what it lies over.</summary>
    public static readonly Color ToolPanel = new(0.07f, 0.08f, 0.1f, 1f);

    /// <summary>The colour with another alpha.</summary>
    public static Color WithAlpha(this Color c, float alpha) => new(c.r, c.g, c.b, alpha);
}
