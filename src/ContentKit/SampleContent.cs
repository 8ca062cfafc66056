/*
 * Makes four small bundles, each built in memory and returned as bytes when its recipe in the list
 * is run. Door, chime and icon atlas are made wholly in code and ignore the sources folder; only
 * the sheets are read from it, out of its "masterdata" folder. The sheets are split by name prefix
 * between the master-data bundle listed here and a script bundle that callers ask for separately.
 */
using System.Text;
using Kelva.ContentKit.Samples;
using Kelva.Engine;

namespace Kelva.ContentKit;

/// <summary>
/// The small sample that proves the path from sources to the game end to end: a template with a child and a bound
/// event, a texture, an atlas, a sound and a master-data sheet. Real content comes with the features that need it.
/// </summary>
public static class SampleContent
{
    public static IReadOnlyList<BundleRecipe> Bundles { get; } =
    [
        new("Sample/door.abd", 1, false, _ => DoorBundle()),
        new("Sample/chime.abd", 0, false, _ => ChimeBundle()),
        new("Atlas/sampleiconatlas.abd", 1, true, _ => IconAtlasBundle()),
        new("CSV/masterdb.abd", 1, true, SheetBundle),
    ];

    public static void RegisterComponents() => ComponentRegistry.RegisterAssembly(typeof(SampleSwitch).Assembly);

    public static byte[] DoorBundle()
    {
        RegisterComponents();
        var picture = SamplePictures.Badge(64, 64, new Color(0.85f, 0.45f, 0.2f), new Color(0.25f, 0.1f, 0.35f));
        var chime = SampleSounds.Chime("Chime", 880f, 0.25f);
        var root = new GameObject("SampleDoor");
        try
        {
            var sw = root.AddComponent<SampleSwitch>();
            var lampGo = new GameObject("Lamp");
            lampGo.transform.SetParent(root.transform, false);
            lampGo.transform.localPosition = new Vector3(0, 40, 0);
            var lamp = lampGo.AddComponent<SampleLamp>();
            sw.picture = picture;
            sw.sound = chime;
            sw.lamp = lamp;
            // The listener holds its method by name; nameof makes a rename of Toggle follow here
            // or fail to compile.
            sw.onPress.AddPersistentListener(new BoundListener { target = lamp, method = nameof(SampleLamp.Toggle) });
            // The bundle is finished before the finally block destroys the root, which also
            // happens when a step above throws.
            return new BundleWriter()
                .AddTexture("DoorPicture", picture)
                .AddAudio("Chime", chime)
                .AddTemplate("SampleDoor", root)
                .Build();
        }
        finally { EngineObject.DestroyImmediate(root); }
    }

    public static byte[] ChimeBundle() => new BundleWriter().AddAudio("Chime", SampleSounds.Chime("Chime", 660f, 0.4f)).Build();

    /// <summary>
    /// The order sets each icon's cell and hue: "sigil", at index 3, starts at x = 96 of a 128 wide
    /// texture. A new name widens the texture and shifts the hues of all but the first.
    /// </summary>
    public static readonly string[] IconNames = ["push", "cancel", "star", "sigil"];

    public static byte[] IconAtlasBundle()
    {
        const int cell = 32;
        var tex = new Texture2D(cell * IconNames.Length, cell);
        var sprites = new List<AtlasSprite>();
        for (var i = 0; i < IconNames.Length; i++)
        {
            // The cast avoids integer division, which would give 0 for every icon; four names give
            // 0, 0.25, 0.5 and 0.75.
            var hue = i / (float)IconNames.Length;
            SamplePictures.Disc(tex, i * cell, 0, cell, SamplePictures.Hue(hue, 0.7f, 0.9f), SamplePictures.Hue(hue, 0.7f, 0.35f));
            sprites.Add(new AtlasSprite(IconNames[i], new Rect(i * cell, 0, cell, cell), new Vector2(0.5f, 0.5f)));
        }
        return new BundleWriter().AddAtlas("SampleIconAtlas", tex, sprites).Build();
    }

    /// <summary>Sheets of the story script table set, which has a bundle of its own.</summary>
    public const string ScriptSheetPrefix = "ScenarioDB-";

    /// <summary>The master-data bundle: every sheet but the story scripts.</summary>
    public static byte[] SheetBundle(string sources) => SheetBundle(sources, sheet => !sheet.StartsWith(ScriptSheetPrefix, StringComparison.Ordinal));

    /// <summary>The story scripts' bundle.</summary>
    public static byte[] ScriptSheetBundle(string sources) => SheetBundle(sources, sheet => sheet.StartsWith(ScriptSheetPrefix, StringComparison.Ordinal));

    private static byte[] SheetBundle(string sources, Func<string, bool> include)
    {
        var dir = Path.Combine(sources, "masterdata");
        var w = new BundleWriter();
        // The file system promises no order, so the names are sorted by ordinal value to keep the
        // sheets in the same order on every machine and culture. A missing folder throws here,
        // while one without matching sheets still gives a bundle.
        foreach (var file in Directory.GetFiles(dir, "*.csv").Order(StringComparer.Ordinal))
        {
            if (!include(Path.GetFileNameWithoutExtension(file))) continue;
            // Line endings become "\n" so that a checkout with "\r\n" encodes to the same bytes;
            // this reaches line breaks inside quoted cells too. Reading as text also drops a byte
            // order mark, which GetBytes does not put back.
            var text = File.ReadAllText(file, Encoding.UTF8).ReplaceLineEndings("\n");
            w.AddText(Path.GetFileNameWithoutExtension(file), SheetEncoder.Encode(Encoding.UTF8.GetBytes(text)));
        }
        return w.Build();
    }
}
