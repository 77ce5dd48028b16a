// Every text a user can meet in the working scene, in each language: the start view, each page of the left
// panel, a selection with its first-time hint, a search with hits, with none and too short, the quit question,
// the question for a hidden part and the isolation questions. No text may be a raw localisation key or an
// english text of the tables where the language has its own; interface texts (everything but the information
// texts and the search's found lines) must each be a text of the language's tables or the name of a part.
using System.Text.RegularExpressions;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;

namespace Jingluo.App.Tests;

public class LocalisationScanTests
{
    sealed class Tables
    {
        public readonly Dictionary<string, Dictionary<string, string>> byLanguage = new();

        public Tables()
        {
            foreach (var file in new[] { "general.csv", "app.csv" })
            {
                var lines = File.ReadAllLines(Path.Combine(Application.streamingAssetsPath, "localisation", file));
                var header = lines[0].Split(';').Select(h => h.Trim().ToLowerInvariant()).ToArray();
                foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
                {
                    var cells = line.Split(';');
                    for (int c = 1; c < header.Length; c++)
                    {
                        if (!byLanguage.TryGetValue(header[c], out var map)) byLanguage[header[c]] = map = new();
                        map.TryAdd(cells[0].Trim().ToUpperInvariant(), cells[c]);
                    }
                }
            }
        }
    }

    static readonly Tables tables = new();
    static readonly string[] BlockNames = { "NAMING", "INTRODUCTION", "COMBINATIONS" };

    /// <summary>A table text as a pattern: "{0}" stands for anything.</summary>
    static Regex Pattern(string text) =>
        new("^" + Regex.Escape(text.Trim()).Replace(@"\{0}", ".+").Replace(@"\{1}", ".+") + "$");

    static IEnumerable<string> Lines(string text) =>
        Regex.Replace(text, "<[^>]*>", "").Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0);

    sealed class Scan(Languages language)
    {
        readonly Dictionary<string, string> own = tables.byLanguage[language.ToString()];
        readonly Dictionary<string, string> english = tables.byLanguage["english"];
        public readonly List<string> problems = new();
        public readonly HashSet<string> seen = new();
        List<Regex>? ownPatterns, englishOnly;

        public void Check(HeadlessWorkingScene w, string where)
        {
            ownPatterns ??= own.Values.Select(Pattern).ToList();
            // English texts that this language writes differently: seeing one means a text was not translated.
            englishOnly ??= language == Languages.english ? new()
                : english.Where(e => own.TryGetValue(e.Key, out var t) && t.Trim() != e.Value.Trim() && e.Value.Trim().Length > 3)
                    .Select(e => Pattern(e.Value)).ToList();
            // The model's translated object names: parts, meridians and their groups (the breadcrumb's steps).
            var partNames = Object.FindObjectsOfType<TranslateSceneObject>(true).Select(p => p.name).ToHashSet();
            foreach (var t in w.ShownTexts())
            {
                bool content = IsContent(t);
                foreach (string line in Lines(t.text))
                {
                    seen.Add(line);
                    string at = $"{where}: {t.gameObject.name} \"{line}\"";
                    string upper = line.ToUpperInvariant();
                    if (own.TryGetValue(upper, out var value) && value.Trim() != line) problems.Add(at + " is a raw key");
                    else if (BlockNames.Any(b => line.Contains(b, StringComparison.Ordinal)) && language != Languages.english)
                        problems.Add(at + " shows a block's raw name");
                    else if (englishOnly.Any(p => p.IsMatch(line))) problems.Add(at + " is english");
                    else if (!content && !line.Split(" » ").All(partNames.Contains) && !ownPatterns.Any(p => p.IsMatch(line))
                        && !IsBrand(line) && !IsLanguageNeutral(line))
                        problems.Add(at + " is not in the " + language + " tables");
                }
            }
        }

        /// <summary>The information texts and the found lines of the search come from the text files, the
        /// treatments' rows from the language's list file.</summary>
        static bool IsContent(Text t) =>
            t.gameObject.name is "Naming" or "Body" or "Combinations" or "Content"
            || t.GetComponentInParent<Jingluo.Atlas.Content.CSVDisplayListElement>() != null
            || t.GetComponentInParent<InputField>() is { } f && f.textComponent == t;

        /// <summary>Numbers and units ("140%", "4x", "2D") read the same in every language.</summary>
        static bool IsLanguageNeutral(string line) => !Regex.IsMatch(line, @"\p{L}{3}");

        static bool IsBrand(string line) => line.StartsWith("Jingluo", StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(Languages.english)]
    [InlineData(Languages.dutch)]
    [InlineData(Languages.spanish)]
    public void Every_text_of_the_window_is_in_the_configured_language(Languages language)
    {
        using var w = new HeadlessWorkingScene(language);
        var scan = new Scan(language);
        string L(string key) => Localization.Localize(key);
        scan.Check(w, "start");

        foreach (string page in new[] { "browse", "favourites", "treatments", "names", "textSearch", "visibility", "settings" })
        {
            w.ClickText(L(page));
            w.Step(3);
            scan.Check(w, page);
            w.ClickText(L(page));
            w.Step(2);
        }

        // The treatments page's level list names the meridians through the tables.
        w.ClickText(L("treatments"));
        w.Step(3);
        w.scene.Treatments!.byMeridian.onClick.Invoke();
        w.Step(3);
        scan.Check(w, "by meridian");
        w.ClickText(L("treatments"));
        w.Step(2);

        // The first selection of this version's first opening shows a hint a moment later.
        var st36 = w.scene.Model!.Points.First(p => p.data.Code == "ST_36").part.GetComponent<SelectionObject>()!;
        w.scene.Selection.manager.select(st36);
        w.host.RunSeconds(1.5);
        Assert.NotNull(w.PopupTitle);
        scan.Check(w, "first selection");
        w.ClickText(L("Ok"));
        w.Step(30);
        scan.Check(w, "selected");

        foreach (string query in new[] { "zusanli", "x", "qqqzzz", "knee" })
        {
            w.scene.Search!.field.text = query;
            w.host.RunSeconds(1.5);
            scan.Check(w, "search " + query);
        }
        w.scene.Search!.field.text = "";
        w.Step(2);

        // Escape closes what is open (the information panel) before it asks.
        for (int i = 0; i < 4 && w.PopupTitle == null; i++)
        {
            w.PressKey(KeyCode.Escape);
            w.Step(30);
        }
        Assert.Equal(L("quit"), w.PopupTitle);
        scan.Check(w, "quit question");
        w.ClickText(L("No"));
        w.Step(30);

        // A part the user hid asks before it is selected again.
        w.scene.Selection.manager.select(st36);
        w.Step(3);
        w.ClickText(L("hideSelection"));
        w.Step(3);
        w.scene.Selection.manager.select(st36);
        w.Step(30);
        Assert.NotNull(w.PopupTitle);
        scan.Check(w, "hidden question");
        w.ClickText(L("Yes"));
        w.Step(30);

        // In isolation another selection asks to leave it; "More info" explains isolation.
        w.ClickText(L("isolateSelection"));
        w.Step(5);
        var other = w.scene.Model!.Points.First(p => p.data.Code == "LI_4").part.GetComponent<SelectionObject>()!;
        w.scene.Selection.manager.select(other);
        w.Step(30);
        Assert.NotNull(w.PopupTitle);
        scan.Check(w, "isolation question");
        w.ClickText(L("More info"));
        w.Step(30);
        scan.Check(w, "isolation info");

        Assert.True(scan.problems.Count == 0, string.Join("\n", scan.problems));
        // The scan saw the texts it is about.
        Assert.Contains(L("Do you want to quit this app?"), scan.seen);
        Assert.Contains(L("no matches found..."), scan.seen);
    }
}

public class VisibilityMenuTextTests
{
    [Theory]
    [InlineData(Languages.english)]
    [InlineData(Languages.dutch)]
    [InlineData(Languages.spanish)]
    public void The_visibility_menus_names_and_buttons_begin_with_a_capital(Languages language)
    {
        using var w = new HeadlessWorkingScene(language, width: 1280, height: 800);
        var page = w.scene.Panels!.leftPages[Jingluo.App.Scene.WorkingScene.VisibilityPage];
        w.scene.Panels.ToggleLeft(Jingluo.App.Scene.WorkingScene.VisibilityPage);
        w.Step(3);
        Assert.True(page.activeInHierarchy);
        var texts = page.GetComponentsInChildren<Text>().Where(t => t.GetComponent<TranslateText>() != null).Select(t => t.text).ToList();
        Assert.Contains(texts, t => t.Length > 0);
        Assert.All(texts.Where(t => t.Length > 0), t => Assert.True(char.IsUpper(t[0]), $"\"{t}\" begins in lower case"));
    }
}
