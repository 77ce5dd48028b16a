/*
 * Checks how semicolon-separated translation tables are loaded, how keys are looked up in them,
 * and how two components put the result into object names and text labels. Wake builds a
 * Localization component with its tables in place and switches it on, after which look-ups go
 * through the static LocalizeKey. Both the engine context and Localization.script are static, so
 * the constructor replaces the one and clears the other, and Dispose undoes this for the tests
 * that follow.
 */
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Tests.Foundation;

/// <summary>Table loading and key look-up. The static instance is shared, so each test wakes its own.</summary>
public class LocalizationTests : IDisposable
{
    readonly EngineContext previous;

    public LocalizationTests()
    {
        previous = EngineContext.Current;
        EngineContext.Current = new EngineContext();
        // An instance left over from elsewhere would answer look-ups, and the test that asks
        // before any table has loaded relies on there being none.
        Localization.script = null;
    }

    public void Dispose()
    {
        Localization.script = null;
        EngineContext.Current = previous;
    }

    /// <summary>
    /// The object is switched off while the component is added, because Awake runs at once on an
    /// active object and would find no language or tables. Switching it on at the end starts the
    /// loading. A null text leaves that table out.
    /// </summary>
    static Localization Wake(Languages language, string? general, string? app = null)
    {
        var go = new GameObject("localisation");
        go.SetActive(false);
        var loc = go.AddComponent<Localization>();
        loc.useLanguage = language;
        loc.defaultCsv = general == null ? null : new TextAsset("general", general);
        loc.AppSpecificCsv = app == null ? null : new TextAsset("app", app);
        go.SetActive(true);
        return loc;
    }

    const string General =
        "KEY;ENGLISH;DUTCH\n" +
        " Loading ;loading...;laden...\n" +
        "padded;  spaced  ;x\n" +
        "\n" +
        "LU_1;Zhongfu;Zhongfu NL\n" +
        "LUNG;Lung;Long\n";

    [Theory]
    [InlineData("loading", "loading...")]       // key cell upper-cased and trimmed, look-up key too
    [InlineData("  LOADING ", "loading...")]
    [InlineData("padded", "  spaced  ")]        // values are not trimmed
    [InlineData("unknownKey", "unknownKey")]    // a missing key comes back unchanged
    [InlineData("", "")]
    [InlineData(null, null)]
    public void LocalizeKey_looks_up_the_normalised_key_or_returns_it(string? key, string? expected)
    {
        Wake(Languages.english, General);
        Assert.Equal(expected, Localization.LocalizeKey(key));
    }

    [Fact]
    public void LocalizeKey_before_any_table_has_loaded_returns_the_key()
    {
        Assert.Equal("loading", Localization.LocalizeKey("loading"));
        // The second case differs from the first: now an instance exists, but it has no table to
        // search.
        Wake(Languages.english, null);
        Assert.Equal("loading", Localization.LocalizeKey("loading"));
    }

    [Fact]
    public void Columns_are_found_by_header_in_any_order_and_case()
    {
        // The key column comes last, so a CR left at the line end would stick to the header and
        // the key and make the look-up fail.
        Wake(Languages.dutch, "dutch;extra;key\r\nladen...;?;loading\r\n");
        Assert.Equal("laden...", Localization.LocalizeKey("loading"));   // no CR left from a CR LF table
    }

    [Fact]
    public void A_table_without_the_language_column_is_skipped_and_the_other_still_loads()
    {
        // The general table has no SPANISH column, so the one entry in the dictionary must come
        // from the application table.
        var loc = Wake(Languages.spanish, General, "KEY;SPANISH\nquit;Salir\n");
        Assert.Equal("Salir", Localization.LocalizeKey("quit"));
        Assert.Single(loc.defaultDictionary);
    }

    [Fact]
    public void Short_rows_are_skipped_and_a_repeated_key_keeps_its_first_text()
    {
        // "short;only" has two cells, but Dutch is the third column, so the row is dropped. "OK"
        // and "ok" are one key after normalising, and "goed" wins over the later row and over the
        // application table, whose other keys are still added.
        var loc = Wake(Languages.dutch, "KEY;ENGLISH;DUTCH\nshort;only\nok;fine;goed\nOK;again;weer\n", "KEY;DUTCH\nok;later\nnext;volgende\n");
        Assert.Equal("goed", Localization.LocalizeKey("ok"));
        Assert.Equal("volgende", Localization.LocalizeKey("next"));
        Assert.False(loc.defaultDictionary.ContainsKey("SHORT"));
    }

    /// <summary>
    /// The key is cut at each plus, the pieces are looked up one by one and joined with a blank. In
    /// the first case "LU_1" gives "Zhongfu", and "(LUNG)" is looked up without its brackets and
    /// gets them back, as "(Lung)".
    /// </summary>
    [Theory]
    [InlineData("LU_1+(LUNG)", "Zhongfu (Lung)")]
    [InlineData("LU_1++LUNG+", "Zhongfu Lung")]        // empty pieces dropped, no trailing blank
    [InlineData("(LU_1)(LUNG)", "(LU_1LUNG)")]          // brackets removed inside: one unknown key
    [InlineData("LUNG", "Lung")]
    [InlineData("nokey", "nokey")]
    public void Scene_objects_are_renamed_from_their_keys(string key, string expected)
    {
        Wake(Languages.english, General);
        var part = new GameObject("part");
        // Kept inactive so that the component does not start by itself before the key is set; the
        // explicit call below is then the first translation.
        part.SetActive(false);
        var translate = part.AddComponent<TranslateSceneObject>();
        translate.key = key;
        translate.Translate();
        Assert.Equal(expected, part.name);

        part.name = "again";
        translate.Translate();                              // only once
        Assert.Equal("again", part.name);
    }

    [Fact]
    public void A_scene_object_without_key_keeps_its_name()
    {
        Wake(Languages.english, General);
        // The name is itself a key in the table, so using the name in place of the missing key
        // would show up as "Zhongfu".
        var part = new GameObject("LU_1");
        part.SetActive(false);
        part.AddComponent<TranslateSceneObject>().Translate();
        Assert.Equal("LU_1", part.name);
    }

    [Fact]
    public void A_text_field_shows_the_translation_of_its_key_when_it_starts()
    {
        using var host = new HeadlessHost();
        Localization.script = null;
        Wake(Languages.dutch, General);
        var label = UIBuild.CreateCanvas("canvas").AddLabel("label", "LUNG");
        label.gameObject.AddComponent<TranslateText>().key = "lung";
        // The translation is made when the component starts, and this frame is what starts it.
        host.Step();
        Assert.Equal("Long", label.text);
    }
}
