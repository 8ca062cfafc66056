/*
 * Writes a translated word to its label on enable, on start or on request, then tells listeners
 * through onTranslated.
 */
using Kelva.Engine;

namespace Kelva.Game.Content.MasterData;

/// <summary>The text element a <see cref="TextLocalize"/> writes into.</summary>
public interface ILocalizedLabel
{
    string text { get; set; }
}

/// <summary>Shows the translation of one (sheet, word) pair on a text element.</summary>
public class TextLocalize : Behaviour
{
    public class OnTranslatedEvent : UIEvent<TextLocalize> { }

    public ILocalizedLabel? text;
    public bool translateOnEnable;
    public bool translateOnStart = true;
    public LocalizeDB? localizeDB;
    public string sheet = "-";
    public string word = "-";
    public OnTranslatedEvent onTranslated = new();
    public bool onTranslatedFlag;

    protected override void OnEnable()
    {
        if (translateOnEnable) Translate();
    }

    protected override void Start()
    {
        if (translateOnStart) Translate();
    }

    public void Translate(params object?[] args)
    {
        var db = EngineObject.IsAlive(localizeDB) ? localizeDB : LocalizeDB.Instance;
        // The label is typed as an interface, so one that is an engine object needs its own check
        // for being alive besides the null test.
        if (db is null || text is null || (text is EngineObject o && !EngineObject.IsAlive(o))) return;
        if (IsSet(sheet) && IsSet(word)) text.text = LocalizeDB.Translate(sheet, word, args);
        // A listener may call Translate again, for instance after changing word: the text is
        // updated, but the event is not raised a second time, which prevents endless recursion.
        if (onTranslatedFlag) return;
        onTranslatedFlag = true;
        try
        {
            onTranslated.Invoke(this);
        }
        finally
        {
            onTranslatedFlag = false;
        }
    }

    private static bool IsSet(string s) => !string.IsNullOrEmpty(s) && s != "-";
}
