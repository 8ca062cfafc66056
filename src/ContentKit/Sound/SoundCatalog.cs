using Kelva.Engine;

namespace Kelva.ContentKit.Sound;

public enum SoundKind { Effect, Music }

/// <summary>One sound the game plays: its name, what it is, the loudness it is mastered to and how it is made.</summary>
public sealed class SoundEntry
{
    private readonly Func<float[]> render;

    internal SoundEntry(string name, SoundKind kind, double targetRms, Func<float[]> render, Song? song = null)
    {
        Name = name;
        Kind = kind;
        TargetRms = targetRms;
        this.render = render;
        Song = song;
    }

    public string Name { get; }
    public SoundKind Kind { get; }
    public double TargetRms { get; }

    /// <summary>For music: the loop's tempo and bars.</summary>
    public Song? Song { get; }

    public AudioClip Build()
    {
        var samples = Mixer.Master(render(), TargetRms, loop: Kind == SoundKind.Music, SoundCatalog.SampleRate);
        var clip = AudioClip.Create(Name, samples.Length, 1, SoundCatalog.SampleRate);
        clip.SetData(samples, 0);
        return clip;
    }
}

/// <summary>Every effect and music track the game plays, generated on demand and identical on every build.</summary>
public static class SoundCatalog
{
    public const int SampleRate = 22050;

    /// <summary>Effects sit at one level so that no button is louder than another; the text tick is kept soft.</summary>
    public const double EffectRms = 0.16;
    public const double SoftEffectRms = 0.07;
    public const double MusicRms = 0.12;

    /// <summary>Music the application package carries as "Sounds/BGM/" + name, in the sound manager's order.</summary>
    public static IReadOnlyList<string> PackageMusic { get; } =
    [
        "101TITLE", "102VESSARI_1", "103SUMMON_1", "104MYROOM_4", "201BATTLE_1",
        "203RESULT", "302EVENT_77", "303EVENT_80", "304EVENT_81", "305EVENT_82",
    ];

    /// <summary>Music that travels in its own bundle ("Sounds/bgm" + lower-case name + ".abd", template "BGM" + name).</summary>
    public static IReadOnlyList<string> BundleMusic { get; } = ["107LOADING"];

    private static readonly SoundEntry[] entries = BuildEntries();
    private static readonly Dictionary<string, SoundEntry> byName = entries.ToDictionary(e => e.Name, StringComparer.Ordinal);

    public static IReadOnlyList<SoundEntry> Entries => entries;

    public static IEnumerable<string> EffectNames => entries.Where(e => e.Kind == SoundKind.Effect).Select(e => e.Name);
    public static IEnumerable<string> MusicNames => entries.Where(e => e.Kind == SoundKind.Music).Select(e => e.Name);

    /// <summary>Every effect, built afresh.</summary>
    public static IEnumerable<(string Name, AudioClip Clip)> Effects =>
        entries.Where(e => e.Kind == SoundKind.Effect).Select(e => (e.Name, e.Build()));

    /// <summary>Every music track, built afresh.</summary>
    public static IEnumerable<(string Name, AudioClip Clip)> Music =>
        entries.Where(e => e.Kind == SoundKind.Music).Select(e => (e.Name, e.Build()));

    public static bool Contains(string name) => byName.ContainsKey(name);

    public static SoundEntry Entry(string name) =>
        byName.TryGetValue(name ?? throw new ArgumentNullException(nameof(name)), out var entry)
            ? entry
            : throw new KeyNotFoundException($"no sound named \"{name}\" in the catalogue");

    public static AudioClip Build(string name) => Entry(name).Build();

    /// <summary>The sound as a 16-bit mono WAV file.</summary>
    public static byte[] BuildWav(string name) => WavCodec.Encode(Build(name));

    private static SoundEntry[] BuildEntries()
    {
        SoundEntry Fx(string name, Func<Shot> design, double rms = EffectRms) =>
            new(name, SoundKind.Effect, rms, () => design().Render(SampleRate));
        SoundEntry Bgm(string name, Func<Song> design)
        {
            var song = design();
            return new(name, SoundKind.Music, MusicRms, () => song.Render(SampleRate), song);
        }

        return
        [
            // Names the game's code plays.
            Fx("BUTTON_PUSH_1", EffectDesigns.ButtonPush),
            Fx("CANCEL_1", EffectDesigns.Cancel1),
            Fx("CANCEL_2", EffectDesigns.Cancel2),
            Fx("MENU_UP", EffectDesigns.MenuUp),
            Fx("MENU_DOWN", EffectDesigns.MenuDown),
            Fx("SPELL", EffectDesigns.Spell),
            Fx("TextNext", EffectDesigns.TextNext, SoftEffectRms),
            Fx("OTHER_1", EffectDesigns.Phaseshift),
            Fx("OTHER_4", EffectDesigns.StoneReward),
            Fx("OTHER_7", EffectDesigns.ChaliceReward),
            Fx("sy5", EffectDesigns.RewardFanfare),
            Fx("ad153", EffectDesigns.CombineCharge),
            Fx("co10", EffectDesigns.CombineImpact),
            Fx("bas2", EffectDesigns.StoryChalice),
            Fx("ad193", EffectDesigns.Distortion),
            Fx("GUU_M", () => EffectDesigns.Hit(0.8, 91)),
            // Names the content chooses for its windows, buttons and battle effects.
            Fx("WINDOW_OPEN", EffectDesigns.WindowOpen),
            Fx("WINDOW_CLOSE", EffectDesigns.WindowClose),
            Fx("BUTTON_DISABLE", EffectDesigns.ButtonDisabled),
            Fx("DAMAGE_1", () => EffectDesigns.Hit(0.2, 92)),
            Fx("DAMAGE_2", () => EffectDesigns.Hit(0.55, 93)),
            Fx("DAMAGE_3", () => EffectDesigns.Hit(1.0, 94)),
            Fx("DAMAGE_DRAW", EffectDesigns.Clash),
            Fx("DEATH_1", EffectDesigns.KnockOut),
            Fx("RECOVER_1", EffectDesigns.Recover),
            Fx("ATTACK_SWING", EffectDesigns.Swing),
            Fx("CARD_FLIP", EffectDesigns.CardFlip),

            Bgm("101TITLE", MusicDesigns.Title),
            Bgm("102VESSARI_1", MusicDesigns.Vessari),
            Bgm("103SUMMON_1", MusicDesigns.Summon),
            Bgm("104MYROOM_4", MusicDesigns.MyRoom),
            Bgm("201BATTLE_1", MusicDesigns.Battle),
            Bgm("203RESULT", MusicDesigns.Result),
            Bgm("302EVENT_77", MusicDesigns.Event77),
            Bgm("303EVENT_80", MusicDesigns.Event80),
            Bgm("304EVENT_81", MusicDesigns.Event81),
            Bgm("305EVENT_82", MusicDesigns.Event82),
            Bgm("107LOADING", MusicDesigns.Loading),
        ];
    }
}
