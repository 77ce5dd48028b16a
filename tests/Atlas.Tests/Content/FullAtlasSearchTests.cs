/*
 * Checks the app's search against a second, slower search written out in this class. The test
 * builds a scene with a part for each row of points.csv plus one user copy, then lets
 * SearchPanelBuilder set up the manager. For four groups of settings and every query, Reference
 * works out the expected rows from the manager's current flags, and FindResults must give the same
 * parts and texts in the same order. Reference gets its lines through Read, which keeps them for
 * the whole test. It calls SearchKeywords, SearchLine and PointCodeQuery itself, so what it works
 * out on its own is the choice, order and joining of rows.
 */
using Jingluo.Atlas.Content;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Tests.Content;

/// <summary>The search over the whole shipped atlas in each language, set up as the app's panel sets it up,
/// must find exactly what a plain reading of its rules finds: every file read afresh, every keyword matched
/// with an ordinal search ignoring case in the seen text, each row's text put together piece by piece.</summary>
public class FullAtlasSearchTests
{
    /// <summary>
    /// In automatic mode a comma changes the meaning: "knee pain" needs both words in one line,
    /// "headache, insomnia" either of them. The rest covers repeated words, codes in several
    /// spellings, pattern and markup characters that must match as plain text, and letters with odd
    /// capitals.
    /// </summary>
    static readonly string[] Queries =
    {
        "zusanli", "knee pain", "headache, insomnia", "pain, pain", "Pain pain", "st36", "LI 4", "ren12", "gv-20",
        "b", "qi", "cun", "estómago", "ESTÓMAGO", "rodilla dolor", "vómitos, depresión", "knieën", "PATIËNT", "pijn hoofdpijn",
        "足三里", "胃经", "阳明 ST", "zzqxv", string.Join(" ", Enumerable.Repeat("pain knee headache", 30)), " , ",
        "(moxa", "a*b", "[NAMING]", "<b>", "</color>", "color", ".*", "\\d+", "$1 ^", "cun)", "1.5",
        "salt", "s", "k", "kelvin", "i", "ı", "İ", "straße", "STRASSE", "ǆ",
    };

    // A user's copy beside the shipped texts, with letters whose capitals are unusual and text that looks like
    // markup or a pattern.
    const string UserCopy = "[NAMING]\nST 36 Zusanli\n[INTRODUCTION]\n" +
        "ſalt and the KELVIN \u212A sign; dotless ı and İstanbul; Straße STRASSE ǅ ǆ\n" +
        "<b>tags</b> <color=red>color</color> a*b (moxa [x] $1 ^ \\d+ .* 1.5 cun)\n" +
        "[COMBINATIONS]\nknee pain with ST 36 and LI 4\n";

    [Theory]
    [InlineData(Languages.english)]
    [InlineData(Languages.dutch)]
    [InlineData(Languages.spanish)]
    public void The_search_finds_what_a_plain_reading_of_its_rules_finds(Languages language)
    {
        string shipped = ShippedContent();
        using var scene = new ContentScene(language, shipped);
        var names = File.ReadAllLines(Path.Combine(shipped, "localisation", "app.csv")).Select(l => l.Split(';')).ToList();
        // The header cells are language names in capitals, so dutch looks for DUTCH. A missing
        // column gives -1, and the next line then throws instead of testing with wrong names.
        int column = Array.IndexOf(names[0], language.ToString().ToUpperInvariant());
        // Rows too short to reach the language's column are dropped, and the first of several rows
        // with one key wins, because ToDictionary throws on a repeated key.
        var nameOf = names.Skip(1).Where(c => c.Length > column).GroupBy(c => c[0]).ToDictionary(g => g.Key, g => g.First()[column]);
        foreach (var row in File.ReadAllLines(Path.Combine(shipped, "model", "points.csv")).Skip(1).Select(l => l.Split(';')))
        {
            string code = row[1];
            scene.AddPart(nameOf.TryGetValue(code, out var n) ? n : code, PartTextPointers.FolderOf(row[2]), code);
        }
        // Must be written before the first query: Read keeps what it found for each file, so a
        // later copy would go unseen by the reference.
        scene.WriteUserCopy("stomach", "ST_36", UserCopy, language);
        var search = SearchPanelBuilder.Build(scene.topBar, scene.leftPanel,
            new GetChildrenOptions { parents = new() { scene.model }, includeChildren = true, includeInactive = true });
        var manager = search.manager;
        scene.host.Step(3);
        // The first group below changes nothing, so this pins down the flags it is run with.
        Assert.True(manager.oneResultPerPart && manager.highlightFoundStrings && manager.recogniseCodeQueries && !manager.onlyUseLoadFromPath);

        // The groups act on one manager in turn and add up, so their order matters. The last one
        // changes two flags and keeps the rest from the third, and code queries stay off from the
        // second group on.
        var settings = new (string what, Action<SearchSelectionObjects_Manager> set)[]
        {
            ("the app's panel", _ => { }),
            ("a row per block, unmarked, codes as text", m => { m.oneResultPerPart = false; m.highlightFoundStrings = false; m.recogniseCodeQueries = false; }),
            ("all words in the text, shipped texts only, no headings", m =>
            {
                m.oneResultPerPart = true; m.highlightFoundStrings = true; m.autoUseSplittedKeywordsType = false;
                m.allSplittedKeywordsNeedToBeFoundInText = true; m.allSplittedKeywordsNeedToBeFoundInSameSentence = false;
                m.onlyUseLoadFromPath = true; m.addCategoryHeaderOnTopOfFoundResults = false; m.removeDoubleResults = false;
            }),
            ("whole blocks", m => { m.onlyIncludeFoundSentences = false; m.removeDoubleResults = true; }),
        };
        int found = 0;
        foreach (var (what, set) in settings)
        {
            set(manager);
            foreach (string typed in Queries)
            {
                var expected = Reference(manager, typed);
                var actual = manager.FindResults(typed).Select(r => (r.associatedGo, r.textContentString)).ToList();
                Assert.True(expected.SequenceEqual(actual), $"{language}, {what}, \"{typed}\": {actual.Count} rows, expected {expected.Count}"
                    + FirstDifference(expected, actual));
                // A second search, from what the first left behind, finds the same.
                Assert.True(expected.SequenceEqual(manager.FindResults(typed).Select(r => (r.associatedGo, r.textContentString))), $"{what}, \"{typed}\" again");
                found += expected.Count;
            }
        }
        // Two empty lists are equal, so without this floor the comparison would pass even if
        // neither side had read a text.
        Assert.True(found > 1000, $"only {found} rows found in all: the atlas's texts were not read");
    }

    static string FirstDifference(List<(GameObject?, string)> expected, List<(GameObject?, string)> actual)
    {
        // Runs to the longer list's end. Past the end of the shorter one the default pair of nulls
        // stands in, so a surplus row is reported against a blank.
        for (int i = 0; i < Math.Max(expected.Count, actual.Count); i++)
        {
            var e = i < expected.Count ? expected[i] : default;
            var a = i < actual.Count ? actual[i] : default;
            if (e != a) return $"\nrow {i}: expected {e.Item1?.name}: {e.Item2}\nactual {a.Item1?.name}: {a.Item2}";
        }
        return "";
    }

    // ---- the plain reading -----------------------------------------------------------------------

    // Each file is read once per test, not at every query.
    readonly Dictionary<string, List<SearchLine>?> read = new();

    /// <summary>
    /// Gathers name and text rows, then drops doubles, then merges per part. That order counts:
    /// doubles are compared as single rows, before merging makes their texts differ.
    /// </summary>
    List<(GameObject? part, string text)> Reference(SearchSelectionObjects_Manager m, string typed)
    {
        var rows = new List<(GameObject? part, string text)>();
        var keywords = SearchKeywords.Split(typed);
        if (keywords.Count == 0) return rows;
        // With the automatic choice on, the comma alone decides and allInText stays false. With it
        // off, the two manager flags decide, and the same-sentence flag wins if both are set. When
        // neither holds, one matching keyword is enough.
        bool allInLine = m.autoUseSplittedKeywordsType ? !typed.Contains(',') : m.allSplittedKeywordsNeedToBeFoundInSameSentence;
        bool allInText = !allInLine && !m.autoUseSplittedKeywordsType && m.allSplittedKeywordsNeedToBeFoundInText;
        var parts = m.gosToUse.GetChildren().Where(go => go.GetComponent<SelectionObject>() != null).ToList().RemoveWithDoubleName(true);
        // The meridians are read off the part names, so what counts as a code depends on the parts
        // in the scene. A null code means the query is matched as ordinary keywords.
        var meridians = parts.Select(p => PointCodeQuery.MeridianOf(p.name)).OfType<string>().ToHashSet();
        var code = m.recogniseCodeQueries ? PointCodeQuery.TryParse(typed, meridians) : null;
        bool Occurs(string plain, string k) => plain.IndexOf(k, StringComparison.OrdinalIgnoreCase) >= 0;

        // For a code query the name rows of all parts come before any text row, while a keyword
        // query puts a part's name row just ahead of its own texts. The code must match at
        // position 0 of the name.
        if (code != null && m.useGoNameAsSearchHit)
            foreach (var part in parts)
            {
                var starts = code.Find(part.name);
                if (starts.Count == 0 || starts[0].start != 0) continue;
                var name = new SearchLine(part.name);
                rows.Add((part, (m.highlightFoundStrings ? SearchKeywords.Highlight(name, code.Find(name.plain)) : name.shown) + "\n"));
            }
        foreach (var part in parts)
        {
            if (code == null && m.useGoNameAsSearchHit)
            {
                var name = new SearchLine(part.name);
                int hits = keywords.Count(k => Occurs(name.plain, k));
                // A name is a single line, so both "all" modes ask it for every keyword; otherwise
                // one hit will do.
                if (allInLine || allInText ? hits == keywords.Count : hits > 0)
                    rows.Add((part, (m.highlightFoundStrings ? SearchKeywords.Highlight(name, keywords) : part.name) + "\n"));
            }
            foreach (string id in m.pointerIdsToUse)
            {
                var pointer = part.GetComponent<LocalTextFile_Pointer>()?.GetSaveLoadPointerForID(id);
                if (pointer == null) continue;
                var lines = Read(pointer, !m.onlyUseLoadFromPath, m.useTextBlockPointers);
                if (lines == null || lines.Count == 0) continue;
                // The pointer's ID is the heading until a header line replaces it. With
                // addCategoryHeaderOnTopOfFoundResults off, headers inside the block leave it
                // alone, so the row has one heading at most.
                string text = "", category = id;
                // Keywords not yet met in this block; it shrinks line by line and matters only
                // when all words must occur somewhere in the text.
                var left = keywords.ToHashSet();
                bool any = false;
                foreach (var line in lines)
                {
                    if (line.isHeader)
                    {
                        if (m.addCategoryHeaderOnTopOfFoundResults) category = LocalDataTools.CleanTextForSaving(line.raw);
                        continue;
                    }
                    string marked;
                    if (code != null)
                    {
                        var hits = code.Find(line.plain);
                        if (hits.Count == 0) continue;
                        marked = m.highlightFoundStrings ? SearchKeywords.Highlight(line, hits) : line.shown;
                    }
                    else
                    {
                        var hits = keywords.Where(k => Occurs(line.plain, k)).ToList();
                        left.ExceptWith(hits);
                        if (allInLine ? hits.Count != keywords.Count : hits.Count == 0) continue;
                        // For "pain, knee" in that mode, a line with pain is collected but leaves
                        // knee open. A later line with knee empties the set and the row counts,
                        // with both lines in it. If knee never comes, the collected text is
                        // dropped.
                        if (!allInText || left.Count == 0) any = true;
                        marked = m.highlightFoundStrings ? SearchKeywords.Highlight(line, hits) : line.shown;
                    }
                    any |= code != null;
                    if (category != null) text += Heading(category);
                    // Cleared after use, so further hits under the same header add no second
                    // heading; the next header line sets it again.
                    category = null!;
                    text += marked + "\n";
                }
                // When whole blocks are wanted, the marked text is thrown away and the raw lines
                // are joined, headers included and without highlighting.
                if (any) rows.Add((part, m.onlyIncludeFoundSentences ? text : string.Join("\n", lines.Select(l => l.raw))));
            }
        }
        if (m.removeDoubleResults)
        {
            // Only the text is compared, not the part: if two parts give the same text, the first
            // keeps its row and the other loses it.
            var seen = new HashSet<string>();
            rows = rows.Where(r => seen.Add(r.text)).ToList();
        }
        if (!m.oneResultPerPart) return rows;
        var merged = new List<(GameObject? part, string text)>();
        foreach (var row in rows)
        {
            // Later rows join the part's first row, so parts keep the order of their first hit.
            // Rows without a part are never merged.
            int at = row.part == null ? -1 : merged.FindIndex(r => r.part == row.part);
            if (at < 0) merged.Add(row);
            else merged[at] = (row.part, merged[at].text.TrimEnd('\n') + "\n" + row.text);
        }
        return merged;
    }

    static string Heading(string name)
    {
        // A key that comes back unchanged counts as having no translation, and the plain section
        // name is shown instead.
        string key = SearchSelectionObjects_Manager.SectionKeyPrefix + name, section = Localization.Localize(key);
        return "<b>" + string.Format(Localization.Localize(SearchSelectionObjects_Manager.FoundInFormat), section == key ? name : section) + "</b>\n";
    }

    List<SearchLine>? Read(SaveLoadTextPointers pointer, bool userCopies, bool useBlock)
    {
        var file = userCopies && LocalDataTools.UsableFileExists(pointer.savePathPointer) ? pointer.savePathPointer : pointer.loadPathPointer;
        // The block path belongs in the key because one file gives different lines for each block.
        // A null result is kept too, so a missing file is looked up once.
        string key = file.basePath + "|" + file.relativePath + "|" + (useBlock ? string.Join("|", pointer.textBlockPointer ?? new()) : "");
        if (!read.TryGetValue(key, out var lines)) read[key] = lines = ReadAfresh(file, pointer, useBlock);
        return lines;
    }

    static List<SearchLine>? ReadAfresh(LocalFilePathPointer file, SaveLoadTextPointers pointer, bool useBlock)
    {
        if (!LocalDataTools.UsableFileExists(file)) return null;
        var text = LocalDataTools.ReadTextFile(file);
        if (useBlock && !pointer.textBlockPointer.isNullOrEmpty())
        {
            // A missing block is treated like a missing file: the caller gets null and moves on to
            // the next pointer.
            try { text = LocalDataTools.GetTextBlockTreeDepth(text, pointer.textBlockPointer, true); }
            catch (HeaderNotFoundException) { return null; }
        }
        return text.Select(l => new SearchLine(l)).ToList();
    }

    static string ShippedContent()
    {
        // Climbs from the test's output folder to the nearest parent holding content/texts, and
        // throws if the root is passed without finding one.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content", "texts"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory), "content");
    }
}
