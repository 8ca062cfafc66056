using Kelva.Engine;

namespace Kelva.Game.Content.MasterData;

/// <summary>Puts the scene's language choice into <see cref="Localize"/> when the application starts.</summary>
public class LocalizeSys : Behaviour
{
    public Localize.Mode mode = Localize.Mode.UseProjectLanguage;
    public string defaultLanguage = "Japanese";
    public string projectLanguage = "Japanese";

    protected override void Awake()
    {
        Localize.mode = mode;
        Localize.defaultLanguage = defaultLanguage;
        Localize.projectLanguage = projectLanguage;
    }

    /// <summary>Every active text component translates again, without arguments.</summary>
    public static void TranslateAll()
    {
        foreach (var t in EngineObject.FindObjectsOfType<TextLocalize>()) t.Translate();
    }
}
