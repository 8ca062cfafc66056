/*
 * Tests how texts are looked up, formatted and written to labels, and how the current language is
 * chosen. Texts() builds a table set in the host's world, after which the static
 * LocalizeDB.Translate finds it without being handed a reference. Language settings are static
 * too, so each test relies on the new host for its starting values. The component tests go one
 * step further and check when a TextLocalize writes to its label and raises its event.
 */
using Kelva.Engine;
using Kelva.Game.Content.MasterData;

namespace Kelva.Game.Tests.Content.MasterData;

/// <summary>
/// The starting text "untouched" lets a test tell a label that was never written from one that
/// received an empty translation.
/// </summary>
public sealed class Label : Behaviour, ILocalizedLabel
{
    public string text { get; set; } = "untouched";
}

public sealed class LocalizeTests : IDisposable
{
    // a fresh world starts the language settings afresh
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// "greet" stands twice so that the tests show the first row winning. "empty" has a row but no
    /// text, and "bad" holds a placeholder that cannot be formatted.
    /// </summary>
    private static LocalizeDB Texts() => Sets.Make<LocalizeDB>(
        ("LocalizeDB-UI", "id,word,Japanese\n1,greet,こんにちは{0}\n2,greet,二番目\n3,empty,\n4,brace,{0}と{1:f2}\n5,bad,{x}\n"),
        ("LocalizeDB-Battle", "id,word,Japanese\n1,turn,ターン {0}\n"));

    /// <summary>
    /// Without arguments the text is returned unformatted, so "{0}" stays. A text that fails to
    /// format comes back as it is, and an unknown sheet or word gives "(sheet.word)". Sheet names
    /// are case-sensitive, and an existing empty text stays empty instead of taking the missing
    /// form.
    /// </summary>
    [Theory]
    [InlineData("ui", "greet", new object[0], "こんにちは{0}")]
    [InlineData("ui", "greet", new object[] { "さん" }, "こんにちはさん")]
    [InlineData("ui", "brace", new object[] { 1, 2.5 }, "1と2.50")]
    [InlineData("ui", "bad", new object[] { 1 }, "{x}")]
    [InlineData("ui", "nothing", new object[0], "(ui.nothing)")]
    [InlineData("ui", "nothing", new object[] { 1 }, "(ui.nothing)")]
    [InlineData("UI", "greet", new object[0], "(UI.greet)")]
    [InlineData("menu", "greet", new object[0], "(menu.greet)")]
    [InlineData("battle", "turn", new object[] { 3 }, "ターン 3")]
    [InlineData("ui", "empty", new object[0], "")]
    public void Translations(string sheet, string word, object[] args, string expected)
    {
        Texts();
        Assert.Equal(expected, LocalizeDB.Translate(sheet, word, args));
    }

    [Fact]
    public void Without_a_table_set_the_missing_form_is_given()
        => Assert.Equal("(ui.greet)", LocalizeDB.Translate("ui", "greet"));

    [Fact]
    public void Language_rules()
    {
        Texts();
        Localize.mode = Localize.Mode.UseSystemLanguage;
        Localize.SystemLanguageSource = () => "French";
        Assert.Equal("Japanese", Localize.currentLanguage);
        Localize.SystemLanguageSource = () => "English";
        Assert.Equal("English", Localize.currentLanguage);
        // The rows have only a Japanese column, so English gives the missing form, while
        // TranslateInto names its language and ignores the current one.
        Assert.Equal("(ui.greet)", LocalizeDB.Translate("ui", "greet"));
        Assert.Equal("こんにちは{0}", LocalizeDB.TranslateInto("ui", "greet", "Japanese"));

        Localize.projectLanguage = "French";
        Assert.Equal("Japanese", Localize.projectLanguage);
        Assert.Equal(1, Localize.IndexOfRegistLanguages("English"));
        // An unregistered language gives index 0, the same as the first entry, so the index alone
        // does not prove registration; ContainsRegistLanguages does.
        Assert.Equal(0, Localize.IndexOfRegistLanguages("French"));
        Localize.registLanguages = ["English"];
        Assert.Equal(0, Localize.IndexOfRegistLanguages("French"));
        Assert.False(Localize.ContainsRegistLanguages("Japanese"));
        Localize.mode = (Localize.Mode)7;
        Assert.Equal("Japanese", Localize.currentLanguage);
    }

    [Fact]
    public void Scene_settings_go_through_the_validating_writes()
    {
        var go = new GameObject("Sys");
        var sys = go.AddComponent<LocalizeSys>();
        Assert.Equal(Localize.Mode.UseProjectLanguage, Localize.mode);
        sys.mode = Localize.Mode.UseSystemLanguage;
        sys.projectLanguage = "Klingon";
        sys.defaultLanguage = "English";
        // The checks follow the cloning because the copy comes to life with these fields already
        // set. "Klingon" is not registered, and the project language ends as "English", the same
        // as the default.
        var copy = EngineObject.Instantiate(go);
        Assert.NotNull(copy);
        Assert.Equal(Localize.Mode.UseSystemLanguage, Localize.mode);
        Assert.Equal("English", Localize.defaultLanguage);
        Assert.Equal("English", Localize.projectLanguage);
    }

    private TextLocalize Component(Label? label, string sheet, string word)
    {
        var go = new GameObject("Text");
        // Kept inactive while the fields are filled, so that enabling and starting happen only
        // when a test activates the object.
        go.SetActive(false);
        var t = go.AddComponent<TextLocalize>();
        t.text = label;
        t.sheet = sheet;
        t.word = word;
        return t;
    }

    [Fact]
    public void Text_components_translate_on_start_and_raise_their_event_once()
    {
        Texts();
        var label = new GameObject("L").AddComponent<Label>();
        var t = Component(label, "battle", "turn");
        int raised = 0;
        // The listener translates again from inside the event. The count staying at 1 shows that
        // this nested call does not raise the event a second time.
        t.onTranslated.AddListener(c =>
        {
            raised++;
            c.Translate(9);
        });
        t.gameObject.SetActive(true);
        host.Step();
        Assert.Equal("ターン 9", label.text);
        Assert.Equal(1, raised);

        // The sheet name "-" leaves the label's text alone but still raises the event.
        t.sheet = "-";
        label.text = "kept";
        LocalizeSys.TranslateAll();
        Assert.Equal(2, raised);
        Assert.Equal("kept", label.text);
    }

    [Fact]
    public void Text_components_without_a_label_or_table_set_do_nothing()
    {
        var label = new GameObject("L").AddComponent<Label>();
        var noSet = Component(label, "ui", "greet");
        int raised = 0;
        noSet.onTranslated.AddListener(_ => raised++);
        noSet.Translate();
        Assert.Equal("untouched", label.text);

        Texts();
        var noLabel = Component(null, "ui", "greet");
        noLabel.onTranslated.AddListener(_ => raised++);
        noLabel.Translate();
        Assert.Equal(0, raised);

        // Translating on enable happens during SetActive, so no host step is needed before the
        // checks.
        noSet.translateOnEnable = true;
        noSet.translateOnStart = false;
        noSet.gameObject.SetActive(true);
        Assert.Equal("こんにちは{0}", label.text);
        Assert.Equal(1, raised);
    }
}
