// Content checks of everything a reader sees besides the model: the point tables, the information texts,
// the localisation tables, the keys the code asks them for, and the lists. Each check collects every
// offending file, row or key before failing, so one run names all that is wrong.
using System.Text;
using System.Text.RegularExpressions;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Tests.Content;

/// <summary>
/// Reads the content tables once into a ContentFixture and checks them against each other, against
/// the information texts and against the keys found in the source code. The fixture finds the
/// repository root, then loads point rows and localisation tables; what it can't read in a point
/// table goes to TableProblems, so loading goes on and the point table test reports it.
/// UsedKeyScanner pulls localisation keys out of C# text with regular expressions. The tests only
/// read the fixture, as they share one instance, and collect their findings in lists of their own.
/// </summary>
public sealed record PointRow(string Code, string Meridian, int Number, string Side, string Pinyin,
    Dictionary<string, string> Names, string Chinese, string File, int Line);

/// <summary>
/// One localisation csv. Rows keeps each non-blank data line, also those with a wrong number of
/// cells, so the table test can report them; ByKey holds only rows as wide as the header.
/// </summary>
public sealed class LocalisationTable
{
    public string File = "";
    /// <summary>
    /// Stays empty only when the file is missing, since reading even an empty file gives one header
    /// cell. The table test tells the two apart by this.
    /// </summary>
    public string[] Header = [];
    public readonly List<(int line, string[] cells)> Rows = new();
    /// <summary>
    /// Keyed by the exact text of the first cell, case included; of a repeated key the first row
    /// stays.
    /// </summary>
    public readonly Dictionary<string, string[]> ByKey = new(StringComparer.Ordinal);
}

/// <summary>
/// xUnit makes one instance per test class that asks for it and hands it to each test there, so
/// tests must not change its lists.
/// </summary>
public sealed class ContentFixture
{
    /// <summary>
    /// The reference that the tables and texts are checked against. The order matters too: the
    /// level list must follow it. The counts add up to 361 points, and folder is the name under
    /// content/texts/&lt;language&gt;.
    /// </summary>
    public static readonly (string code, string folder, int count, string side)[] Meridians =
    {
        ("LU", "lung", 11, "bilateral"), ("LI", "largeintestine", 20, "bilateral"), ("ST", "stomach", 45, "bilateral"),
        ("SP", "spleen", 21, "bilateral"), ("HE", "heart", 9, "bilateral"), ("SI", "smallintestine", 19, "bilateral"),
        ("BL", "bladder", 67, "bilateral"), ("KID", "kidney", 27, "bilateral"), ("P", "pericardium", 9, "bilateral"),
        ("SJ", "sanjiao", 23, "bilateral"), ("GB", "gallbladder", 44, "bilateral"), ("LIV", "liver", 14, "bilateral"),
        ("DU", "dumai", 28, "midline"), ("REN", "renmai", 24, "midline"),
    };

    /// <summary>
    /// These names serve as folder names, as columns of the point tables and, in capitals, as
    /// columns of the localisation tables.
    /// </summary>
    public static readonly string[] Languages = { "english", "dutch", "spanish" };

    /// <summary>The table column of each language's point names, and its column in the localisation tables.</summary>
    public static string NameColumn(string language) => language == "english" ? "english" : language;
    /// <summary>
    /// Invariant casing keeps "english" at "ENGLISH" on each machine; under Turkish rules the i
    /// would become a dotted capital and the column would not be found.
    /// </summary>
    public static string LocalisationColumn(string language) => language.ToUpperInvariant();

    public readonly string Root;
    public string ContentFolder => Path.Combine(Root, "content");
    /// <summary>
    /// Holds repeated rows as well, so the count of a meridian shows them; ByCode keeps only the
    /// first row of a code.
    /// </summary>
    public readonly List<PointRow> Points = new();
    public readonly Dictionary<string, PointRow> ByCode = new(StringComparer.Ordinal);
    /// <summary>Problems met while reading the point tables (they fail the table test, not the load).</summary>
    public readonly List<string> TableProblems = new();
    /// <summary>
    /// Keys are looked for in General first, then in App.
    /// </summary>
    public readonly LocalisationTable General, App;

    /// <summary>
    /// Root has to be set before the tables are read, because ContentFolder and Relative are built
    /// on it.
    /// </summary>
    public ContentFixture()
    {
        // Climbs from the test program's output folder to the first folder that holds
        // content/texts, so the tests do not depend on the working directory.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content", "texts"))) dir = dir.Parent;
        Root = dir?.FullName ?? throw new InvalidOperationException("no folder holding content/ above " + AppContext.BaseDirectory);
        foreach (var m in Meridians) ReadPointTable(m.code);
        General = ReadLocalisation("general.csv");
        App = ReadLocalisation("app.csv");
    }

    /// <summary>
    /// Forward slashes on each platform: messages read alike, and the scan of the source code can
    /// look for "/bin/" and "/obj/".
    /// </summary>
    public string Relative(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');

    /// <summary>
    /// Takes both line endings: "a\r\nb\n" gives "a", "b" and a last empty entry. Even an empty
    /// text gives one entry, so the first line can be read without a check.
    /// </summary>
    public static string[] Lines(string text) => text.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();

    /// <summary>
    /// Loads one meridian's csv. A missing file, an empty one or a missing column ends this table
    /// only; a bad row is noted and skipped, and the rows after it are still read.
    /// </summary>
    void ReadPointTable(string meridian)
    {
        string path = Path.Combine(ContentFolder, "model", "points", meridian + ".csv");
        if (!File.Exists(path)) { TableProblems.Add(Relative(path) + ": missing"); return; }
        var lines = Lines(File.ReadAllText(path)).Where(l => l.Length > 0).ToArray();
        if (lines.Length == 0) { TableProblems.Add(Relative(path) + ": empty"); return; }
        var header = lines[0].Split(';');
        // Columns are found by name, so their order is free and further columns do no harm.
        string[] needed = { "code", "meridian", "number", "side", "pinyin", "english", "dutch", "spanish", "chinese" };
        var missing = needed.Where(c => !header.Contains(c)).ToArray();
        if (missing.Length > 0) { TableProblems.Add(Relative(path) + ": no column " + string.Join(", ", missing)); return; }
        // Can't give -1 for the names used below, as a table that lacks one of them has already
        // been left.
        int Col(string name) => Array.IndexOf(header, name);
        for (int i = 1; i < lines.Length; i++)
        {
            var cells = lines[i].Split(';');
            string where = Relative(path) + ":" + (i + 1);
            // Checked before any cell is read by index, since a short row would otherwise throw
            // and end the load.
            if (cells.Length != header.Length) { TableProblems.Add(where + ": " + cells.Length + " cells, header has " + header.Length); continue; }
            if (!int.TryParse(cells[Col("number")], out int number)) { TableProblems.Add(where + ": number \"" + cells[Col("number")] + "\""); continue; }
            var row = new PointRow(cells[Col("code")], cells[Col("meridian")], number, cells[Col("side")], cells[Col("pinyin")],
                Languages.ToDictionary(l => l, l => cells[Col(NameColumn(l))]), cells[Col("chinese")], Relative(path), i + 1);
            // A repeated code is noted with the line of its first row, which stays in ByCode. The
            // row still goes into Points, so the meridian's count and numbers fail as well.
            if (!ByCode.TryAdd(row.Code, row)) TableProblems.Add(where + ": " + row.Code + " repeats row " + ByCode[row.Code].Line);
            Points.Add(row);
        }
    }

    /// <summary>
    /// Does not report a missing file itself: it returns a table with no header and no rows, which
    /// the table test names as missing.
    /// </summary>
    LocalisationTable ReadLocalisation(string name)
    {
        string path = Path.Combine(ContentFolder, "localisation", name);
        var table = new LocalisationTable { File = Relative(path) };
        if (!File.Exists(path)) return table;
        var lines = Lines(File.ReadAllText(path));
        table.Header = lines[0].Split(';');
        for (int i = 1; i < lines.Length; i++)
        {
            // Blank lines are skipped here and not filtered out beforehand, so i + 1 remains the
            // line in the file.
            if (lines[i].Length == 0) continue;
            var cells = lines[i].Split(';');
            table.Rows.Add((i + 1, cells));
            if (cells.Length == table.Header.Length) table.ByKey.TryAdd(cells[0], cells);
        }
        return table;
    }

    /// <summary>The text a key gets in a language, looked up as the running app does (case and outer blanks ignored).</summary>
    public string? Localise(string key, string language)
    {
        // The first match decides, even when its text is blank: a key with an empty text in
        // General is not looked for in App.
        foreach (var table in new[] { General, App })
        {
            // A missing table gives -1 here, but it has no rows either, so the index is not used.
            int column = Array.IndexOf(table.Header, LocalisationColumn(language));
            foreach (var (_, cells) in table.Rows)
                if (cells.Length == table.Header.Length && Normal(cells[0]) == Normal(key)) return cells[column];
        }
        return null;
    }

    /// <summary>
    /// One form for comparing keys: " ok" and "OK" both become "OK".
    /// </summary>
    public static string Normal(string key) => key.ToUpperInvariant().Trim();

    /// <summary>
    /// Lists the text files that should exist, without looking at the disk. Each meridian's own
    /// text comes first, with code equal to meridian, then those of its points: LU in lung/LU.txt,
    /// then LU_1 in lung/LU_1.txt. Points with an unknown meridian are not listed.
    /// </summary>
    public IEnumerable<(string meridian, string folder, string code, string path)> ExpectedTexts(string language)
    {
        foreach (var m in Meridians)
        {
            string folder = Path.Combine(ContentFolder, "texts", language, m.folder);
            yield return (m.code, m.folder, m.code, Path.Combine(folder, m.code + ".txt"));
            foreach (var p in Points.Where(p => p.Meridian == m.code))
                yield return (m.code, m.folder, p.Code, Path.Combine(folder, p.Code + ".txt"));
        }
    }
}

/// <summary>Collects the localisation keys the code asks for, from the calls and fields that take a key.</summary>
public static class UsedKeyScanner
{
    /// <summary>
    /// A C# string literal with its content as the one captured group. An escaped character is
    /// taken as a pair, so \" inside the text does not end the match.
    /// </summary>
    const string Literal = "\"((?:[^\"\\\\]|\\\\.)*)\"";

    /// <summary>
    /// Each capturing group must hold a key, because Scan returns them all; a group that is needed
    /// only for structure has to be written (?:...) or as a lookaround.
    /// </summary>
    static readonly Regex[] Patterns =
    {
        // Localization.LocalizeKey("warning")
        new(@"LocalizeKey\(\s*" + Literal + @"\s*\)"),
        // Notices shown with translate on: both the title and the message are keys.
        new(@"\b(?:showNotification|showYesNoNotification|Notify)\(\s*" + Literal + @"\s*,\s*" + Literal + @"\s*,\s*(?:translate:\s*)?true\b"),
        // Named key constants: const string OkKey = "Ok", YesKey = "Yes";
        new(@"(?<=\bconst\s+string\b[^;]*)\b\w*Key\s*=\s*" + Literal),
        // The loading overlay's sub-texts: its default and the literals handed to it.
        new(@"\b\w*SubText\s*=\s*" + Literal),
        new(@"\b(?:ShowLoadingScreen|showHideLoadingScreen)\(\s*" + Literal),
        // TranslateText / TranslateSceneObject keys, set as a field or in an initialiser, and the scene
        // builders' Translate(part, "KEY") helper.
        new(@"(?<![\w""])key\s*=\s*" + Literal),
        new(@"\bTranslate\(\s*[\w.!]+\s*,\s*" + Literal + @"\s*\)"),
    };

    /// <summary>
    /// Yields keys pattern by pattern, not in the order of the source, and the same key once for
    /// each place it is found.
    /// </summary>
    public static IEnumerable<(string key, int line)> Scan(string source)
    {
        foreach (var pattern in Patterns)
            foreach (Match m in pattern.Matches(source))
            {
                // The line where the whole match begins, so a key further down in a call spread
                // over several lines is reported at the call's first line.
                int line = source.AsSpan(0, m.Index).Count('\n') + 1;
                // Group 0 is the entire match, so keys start at 1; a notice has two, title and
                // message. The escapes are undone before the key is split at "+", so "Yes+(No)"
                // gives Yes and No.
                for (int g = 1; g < m.Groups.Count; g++)
                    foreach (string key in Split(Regex.Unescape(m.Groups[g].Value)))
                        yield return (key, line);
            }
    }

    // A scene object's key may join several keys with "+", a bracketed one keeping its brackets.
    static IEnumerable<string> Split(string key) =>
        key.Split('+', StringSplitOptions.RemoveEmptyEntries).Select(k => k.Trim('(', ')')).Where(k => k.Trim().Length > 0);
}

/// <summary>
/// The tests stand in the order of the content: point tables, texts, localisation, lists.
/// BlockProblems and IntroductionProblems return findings without a file name, which the caller
/// puts in front.
/// </summary>
public class ContentTextsTests(ContentFixture content) : IClassFixture<ContentFixture>
{
    /// <summary>
    /// Each label must open exactly one line of a point's introduction; their order in the text is
    /// not checked.
    /// </summary>
    static readonly Dictionary<string, string[]> PointLabels = new()
    {
        ["english"] = ["<b>Location:</b>", "<b>Needling:</b>", "<b>Actions:</b>", "<b>Indications:</b>"],
        ["dutch"] = ["<b>Locatie:</b>", "<b>Naaldtechniek:</b>", "<b>Werking:</b>", "<b>Indicaties:</b>"],
        ["spanish"] = ["<b>Localización:</b>", "<b>Punción:</b>", "<b>Acciones:</b>", "<b>Indicaciones:</b>"],
    };

    /// <summary>The title over the combinations, in the text's own language.</summary>
    static readonly Dictionary<string, string> CombinationsTitle = new()
    {
        ["english"] = "<b>COMBINATIONS</b>", ["dutch"] = "<b>COMBINATIES</b>", ["spanish"] = "<b>COMBINACIONES</b>",
    };

    /// <summary>
    /// The second entry has to remain the points label: the naming test takes it by index to check
    /// the number of points.
    /// </summary>
    static readonly Dictionary<string, string[]> MeridianLabels = new()
    {
        ["english"] = ["<b>Course:</b>", "<b>Points:</b>", "<b>Peak time:</b>", "<b>Indications:</b>"],
        ["dutch"] = ["<b>Verloop:</b>", "<b>Punten:</b>", "<b>Piektijd:</b>", "<b>Indicaties:</b>"],
        ["spanish"] = ["<b>Trayecto:</b>", "<b>Puntos:</b>", "<b>Hora de máxima actividad:</b>", "<b>Indicaciones:</b>"],
    };

    /// <summary>
    /// The order is part of the rule, as BlockProblems compares the positions by index: 0 before 1
    /// before 2.
    /// </summary>
    static readonly string[] Headers = { "[NAMING]", "[INTRODUCTION]", "[COMBINATIONS]" };

    /// <summary>
    /// Code, number and capitalised pinyin, captured separately: "ST 36 Zusanli" gives ST, 36 and
    /// Zusanli. A bare "ST 36" is not taken for a reference.
    /// </summary>
    static readonly Regex PointReference = new(@"\b(LU|LI|ST|SP|HE|SI|BL|KID|P|SJ|GB|LIV|DU|REN) (\d+) ([A-Z][a-z]+)\b");

    /// <summary>
    /// The heading counts all findings, though no more than 200 are printed.
    /// </summary>
    static void NoProblems(List<string> problems, string what) =>
        Assert.True(problems.Count == 0, problems.Count + " " + what + ":\n" + string.Join("\n", problems.Take(200)));

    // ---- point tables ------------------------------------------------------------------------

    [Fact]
    public void PointTables_HoldTheStandardPointsOfEachMeridianOnTheirSides()
    {
        // Starts from a copy of what the load noted, so unreadable tables fail here, and the
        // fixture's own list stays as it was for the other tests.
        var problems = new List<string>(content.TableProblems);
        foreach (var (code, _, count, side) in ContentFixture.Meridians)
        {
            var rows = content.Points.Where(p => p.Meridian == code).ToList();
            if (rows.Count != count) problems.Add($"{code}: {rows.Count} points, expected {count}");
            var numbers = rows.Select(r => r.Number).OrderBy(n => n).ToList();
            // Catches what the count alone misses: 1, 2, 2, 4 has four rows but is not 1..4.
            if (!numbers.SequenceEqual(Enumerable.Range(1, count))) problems.Add($"{code}: numbers are not 1..{count}");
            foreach (var r in rows)
            {
                if (r.Code != $"{code}_{r.Number}") problems.Add($"{r.File}:{r.Line}: code {r.Code} for {code} {r.Number}");
                if (r.Side != side) problems.Add($"{r.File}:{r.Line}: {r.Code} is {r.Side}, expected {side}");
                if (!Regex.IsMatch(r.Pinyin, "^[A-Z][a-z]+$")) problems.Add($"{r.File}:{r.Line}: pinyin \"{r.Pinyin}\"");
                // A character below 0x3400 is refused, which covers Latin letters, digits, spaces
                // and ASCII punctuation.
                if (r.Chinese.Length == 0 || r.Chinese.Any(c => c < 0x3400)) problems.Add($"{r.File}:{r.Line}: characters \"{r.Chinese}\"");
                foreach (var (language, name) in r.Names)
                    if (name.Trim().Length == 0) problems.Add($"{r.File}:{r.Line}: no {language} name");
            }
        }
        // Rows with a meridian outside the list are passed over by the loop above, which picks
        // rows by known code, so they are looked for separately.
        var stray = content.Points.Where(p => ContentFixture.Meridians.All(m => m.code != p.Meridian));
        problems.AddRange(stray.Select(p => $"{p.File}:{p.Line}: unknown meridian {p.Meridian}"));
        NoProblems(problems, "point table problems");

        // The totals follow from the Meridians list: 309 bilateral points and 52 on the midline
        // make 361, and with both sides counted 2 x 309 + 52 = 670.
        Assert.Equal(361, content.Points.Count);
        Assert.Equal(670, content.Points.Sum(p => p.Side == "midline" ? 1 : 2));
    }

    // ---- information texts -------------------------------------------------------------------

    [Fact]
    public void TextFiles_AreUtf8WithoutAByteOrderMark()
    {
        // The second argument makes the decoder throw on invalid bytes; the default would put a
        // replacement character there and go on.
        var strict = new UTF8Encoding(false, true);
        var problems = new List<string>();
        var files = Directory.GetFiles(Path.Combine(content.ContentFolder, "texts"), "*.txt", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(Path.Combine(content.ContentFolder, "localisation"), "*.csv"))
            .Concat(Directory.GetFiles(Path.Combine(content.ContentFolder, "lists"), "*.csv"))
            .Concat(Directory.GetFiles(Path.Combine(content.ContentFolder, "model", "points"), "*.csv"));
        foreach (string file in files)
        {
            // Bytes, not ReadAllText, which would drop the byte-order mark and replace bad bytes
            // before they could be seen.
            var bytes = File.ReadAllBytes(file);
            if (bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) problems.Add(content.Relative(file) + ": byte-order mark");
            try
            {
                string text = strict.GetString(bytes);
                // Both characters are valid UTF-8 and pass the strict decoder, so they need a
                // check of their own.
                if (text.Contains('\0') || text.Contains('\uFFFD')) problems.Add(content.Relative(file) + ": NUL or replacement character");
            }
            catch (DecoderFallbackException e) { problems.Add(content.Relative(file) + ": not UTF-8 at byte " + e.Index); }
        }
        NoProblems(problems, "files that do not read as plain UTF-8");
    }

    [Fact]
    public void EveryPointAndMeridian_HasATextInEachLanguage_WithItsThreeBlocksAndNoStrayHeader()
    {
        var problems = new List<string>();
        foreach (string language in ContentFixture.Languages)
        {
            var expected = content.ExpectedTexts(language).ToList();
            // Full paths on both sides, so that a file found on disk and the same file built from
            // the table compare equal.
            var known = expected.Select(t => Path.GetFullPath(t.path)).ToHashSet();
            string languageFolder = Path.Combine(content.ContentFolder, "texts", language);
            if (Directory.Exists(languageFolder))
                foreach (string file in Directory.GetFiles(languageFolder, "*", SearchOption.AllDirectories))
                    if (!known.Contains(Path.GetFullPath(file))) problems.Add(content.Relative(file) + ": no such point or meridian in this folder");

            // Goes from the table to the disk, for missing files and their content; the loop above
            // goes the other way, for files that belong to no point or meridian.
            foreach (var (meridian, _, code, path) in expected)
            {
                string file = content.Relative(path);
                if (!File.Exists(path)) { problems.Add(file + ": missing"); continue; }
                var lines = ContentFixture.Lines(File.ReadAllText(path));
                problems.AddRange(BlockProblems(lines, CombinationsTitle[language]).Select(p => file + ": " + p));
                // A meridian's own text is the one whose code equals the meridian, and it has
                // other sections than a point's.
                var labels = code == meridian ? MeridianLabels[language] : PointLabels[language];
                problems.AddRange(IntroductionProblems(lines, labels).Select(p => file + ": " + p));
            }
        }
        NoProblems(problems, "text problems");
    }

    /// <summary>The three headers once each and in order, the combinations title under the last, and no other
    /// line that the text store would take for a header.</summary>
    static IEnumerable<string> BlockProblems(string[] lines, string combinationsTitle)
    {
        // For each header the indexes of the lines that equal it. A good text gives one index
        // each, for example 0, 3 and 9.
        var at = Headers.Select(h => Enumerable.Range(0, lines.Length).Where(i => lines[i] == h).ToList()).ToList();
        for (int h = 0; h < Headers.Length; h++)
            if (at[h].Count != 1) yield return $"{Headers[h]} {at[h].Count} times";
        // Order and position are looked at only when each header was found once; otherwise there
        // is no single index to compare, and the counts above have already been reported.
        if (at.All(a => a.Count == 1))
        {
            if (!(at[0][0] < at[1][0] && at[1][0] < at[2][0])) yield return "headers out of order";
            if (at[0][0] != 0) yield return "does not start with [NAMING]";
            int c = at[2][0];
            if (c + 1 >= lines.Length || lines[c + 1] != combinationsTitle) yield return $"no {combinationsTitle} line after [COMBINATIONS]";
        }
        // Asks the program's own header test, so a line that would start a block when the text is
        // loaded is found here, even if it looks harmless to a reader.
        for (int i = 0; i < lines.Length; i++)
            if (!Headers.Contains(lines[i]) && LocalDataTools.IsHeaderLine(lines[i]))
                yield return $"line {i + 1} reads as a header: \"{lines[i]}\"";
    }

    /// <summary>Each of the language's section labels once, with text after it, in the introduction.</summary>
    static IEnumerable<string> IntroductionProblems(string[] lines, string[] labels)
    {
        int start = Array.IndexOf(lines, "[INTRODUCTION]"), end = Array.IndexOf(lines, "[COMBINATIONS]");
        // Without both headers in order there is no introduction to cut out, and BlockProblems
        // reports that already. A missing end is -1, which the second comparison covers.
        if (start < 0 || end < start) yield break;
        var intro = lines[(start + 1)..end];
        foreach (string label in labels)
        {
            // With one hit, fewer than three characters after the label, not counting outer
            // blanks, are taken as no text.
            var hits = intro.Where(l => l.StartsWith(label, StringComparison.Ordinal)).ToList();
            if (hits.Count != 1) yield return $"\"{label}\" {hits.Count} times in the introduction";
            else if (hits[0][label.Length..].Trim().Length < 3) yield return $"\"{label}\" has no text";
        }
        // Only bold text at the start of a line counts as a section; bold words further on are
        // left alone.
        foreach (string line in intro)
            if (line.StartsWith("<b>", StringComparison.Ordinal) && !labels.Any(l => line.StartsWith(l, StringComparison.Ordinal)))
                yield return $"unexpected section \"{line[..Math.Min(line.Length, 40)]}\"";
    }

    [Fact]
    public void NamingLines_AndPointReferences_AgreeWithThePointTable()
    {
        var problems = new List<string>();
        foreach (string language in ContentFixture.Languages)
            foreach (var (meridian, _, code, path) in content.ExpectedTexts(language))
            {
                // Missing files are reported by the test of the three blocks, so they are not
                // repeated here.
                if (!File.Exists(path)) continue;
                string file = content.Relative(path);
                var lines = ContentFixture.Lines(File.ReadAllText(path));
                // The line right under [NAMING], which has to be the first line of the file.
                string naming = lines.Length > 1 ? lines[1] : "";
                if (content.ByCode.TryGetValue(code, out var p))
                {
                    // Three parts joined by long dashes, the middle one in the text's language;
                    // the comparison is exact, spaces included.
                    string expected = $"{p.Meridian} {p.Number} {p.Pinyin} — {p.Names[language]} — {p.Chinese}";
                    if (naming != expected) problems.Add($"{file}: naming \"{naming}\", table says \"{expected}\"");
                }
                else
                {
                    if (!naming.StartsWith(meridian + " ", StringComparison.Ordinal)) problems.Add($"{file}: naming \"{naming}\" does not start with {meridian}");
                    // The number must follow the label and be followed by a space, so that a count
                    // of 11 is not met by 110.
                    var count = ContentFixture.Meridians.Single(m => m.code == meridian).count;
                    var pointsLine = lines.FirstOrDefault(l => l.StartsWith(MeridianLabels[language][1], StringComparison.Ordinal)) ?? "";
                    if (!pointsLine.StartsWith($"{MeridianLabels[language][1]} {count} ", StringComparison.Ordinal))
                        problems.Add($"{file}: the points line does not give {count} points: \"{pointsLine}\"");
                }

                // Any "ST 36 Zusanli" in the text, combinations included, must name a real point by its own pinyin.
                for (int i = 1; i < lines.Length; i++)
                    foreach (Match m in PointReference.Matches(lines[i]))
                    {
                        // "ST 36 Zusanli" becomes ST_36 for the lookup, and its third group is
                        // then held against that row's pinyin, so a right number with a wrong name
                        // is found too.
                        string refCode = m.Groups[1].Value + "_" + m.Groups[2].Value;
                        if (!content.ByCode.TryGetValue(refCode, out var target))
                            problems.Add($"{file}:{i + 1}: \"{m.Value}\" is not a point");
                        else if (target.Pinyin != m.Groups[3].Value)
                            problems.Add($"{file}:{i + 1}: \"{m.Value}\" should read \"{target.Meridian} {target.Number} {target.Pinyin}\"");
                    }

                // Gives -1 when the title is missing; the loop's c >= 0 then skips it, where
                // starting at c + 1 = 0 would read the whole text as combinations.
                int c = Array.IndexOf(lines, CombinationsTitle[language]);
                for (int i = c + 1; c >= 0 && i < lines.Length; i++)
                {
                    if (lines[i].Trim().Length == 0) continue;
                    // The treatment runs to the first colon and can't contain one; what follows
                    // the colon and a space is the list of points.
                    var bullet = Regex.Match(lines[i], @"^•([^:]+): (.+)$");
                    if (!bullet.Success) { problems.Add($"{file}:{i + 1}: not a \"•treatment: point, point\" line"); continue; }
                    // Anchored at both ends, so an item must be one reference and nothing more;
                    // joining the Regex into a string gives its pattern.
                    foreach (string item in bullet.Groups[2].Value.Split(','))
                        if (!Regex.IsMatch(item.Trim(), "^" + PointReference + "$"))
                            problems.Add($"{file}:{i + 1}: \"{item.Trim()}\" is not a point as \"LU 7 Lieque\"");
                }
            }
        NoProblems(problems, "naming and reference problems");
    }

    // ---- localisation ------------------------------------------------------------------------

    [Fact]
    public void LocalisationTables_GiveEveryKeyATextInEachLanguage_Once()
    {
        var problems = new List<string>();
        string[] header = { "KEY", "ENGLISH", "DUTCH", "SPANISH" };
        // Shared by both tables, and it remembers where each key was first met, for the message
        // about a repeat.
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var table in new[] { content.General, content.App })
        {
            if (table.Header.Length == 0) problems.Add($"{table.File}: missing");
            else if (!table.Header.SequenceEqual(header)) problems.Add($"{table.File}: header \"{string.Join(";", table.Header)}\"");
            foreach (var (line, cells) in table.Rows)
            {
                string where = $"{table.File}:{line}";
                // A row of another width can't be matched to the languages, so its cells are not
                // looked at.
                if (cells.Length != header.Length) { problems.Add($"{where}: {cells.Length} cells"); continue; }
                // A key must carry no outer blanks, even though the lookup would ignore them.
                if (cells[0].Trim().Length == 0 || cells[0] != cells[0].Trim()) problems.Add($"{where}: key \"{cells[0]}\"");
                for (int i = 1; i < cells.Length; i++)
                    if (cells[i].Trim().Length == 0) problems.Add($"{where}: {cells[0]} has no {header[i]} text");
                // Both tables fill one map that ignores case: a key twice anywhere loses one of its texts.
                if (!seen.TryAdd(ContentFixture.Normal(cells[0]), where)) problems.Add($"{where}: key {cells[0]} repeats {seen[ContentFixture.Normal(cells[0])]}");
            }
        }
        NoProblems(problems, "localisation table problems");
    }

    [Fact]
    public void AppTable_NamesEveryPointAndMeridianPart_AsThePointTable()
    {
        var problems = new List<string>();
        // What the app table must hold. Null means that the row only has to exist; a text means
        // that each language column must read exactly so.
        var wanted = new Dictionary<string, string?>(StringComparer.Ordinal) { ["MODEL"] = null, ["BODY"] = null, ["MERIDIANS"] = null };
        foreach (var (code, _, _, side) in ContentFixture.Meridians)
        {
            wanted[code] = null;
            // A bilateral meridian has a part for each side, so LU needs LU, LU_L and LU_R, while
            // DU needs only DU.
            if (side == "bilateral") { wanted[code + "_L"] = null; wanted[code + "_R"] = null; }
        }
        // Set by index and not with Add, so a code that is twice in the point tables does not
        // throw here; the table test reports it.
        foreach (var p in content.Points) wanted[p.Code] = $"{p.Meridian} {p.Number} {p.Pinyin}";

        foreach (var (key, name) in wanted)
        {
            if (!content.App.ByKey.TryGetValue(key, out var cells)) { problems.Add($"{content.App.File}: no row {key}"); continue; }
            if (name != null)
                for (int i = 1; i < cells.Length; i++)
                    if (cells[i] != name) problems.Add($"{content.App.File}: {key} {content.App.Header[i]} \"{cells[i]}\", table says \"{name}\"");
        }
        // A point or meridian row the tables no longer have is a stale name a search would still find.
        var partKey = new Regex(@"^(LU|LI|ST|SP|HE|SI|BL|KID|P|SJ|GB|LIV|DU|REN)(_\d+|_L|_R)?$");
        // Only keys shaped like a point or meridian part are judged: ST_99 would be reported,
        // while a key such as "quit" is left alone.
        foreach (var key in content.App.ByKey.Keys)
            if (partKey.IsMatch(key) && !wanted.ContainsKey(key)) problems.Add($"{content.App.File}: {key} is no part of the model");
        NoProblems(problems, "app table problems (rerun tools/Tables/make_app_table.py after changing a point table)");
    }

    [Fact]
    public void UsedKeyScanner_FindsKeysInEachFormTheCodeUses()
    {
        // One line for each form, with two that must give nothing: the notice with translate off
        // and the plain title. The Translate declaration assigns a variable, not a literal, so it
        // gives no key either.
        const string source = """
            label.text = Localization.LocalizeKey("warning") ?? "";
            ModelHooks.Notify("information", "selDisabled", translate: true);
            ModelHooks.Notify("error", "Please make a selection first", false);
            popups.showNotification("defaultErrorTitle", "noFileFoundAtPath", true, () => { });
            public const string OkKey = "Ok", YesKey = "Yes";
            public const string DefaultSubText = "please wait...";
            loading.ShowLoadingScreen("loading");
            go.AddComponent<TranslateText>().key = "lung";
            var t = new TranslateText { key = "quit" };
            static void Translate(GameObject go, string key) => go.AddComponent<TranslateSceneObject>().key = key;
            Translate(parts.Root, "MODEL");
            part.AddComponent<TranslateSceneObject>().key = "Yes+(No)";
            string title = "not a key";
            """;
        // Both sides are sorted below, as the scan goes by pattern. "Yes" is expected twice, once
        // from the constant and once from the joined key.
        var keys = UsedKeyScanner.Scan(source).ToList();
        Assert.Equal(
            new[] { "warning", "information", "selDisabled", "defaultErrorTitle", "noFileFoundAtPath", "Ok", "Yes", "please wait...",
                "loading", "lung", "quit", "MODEL", "Yes", "No" }.Order(),
            keys.Select(k => k.key).Order());
        // Single also proves that no second pattern picks up the same notice. The sample's first
        // line counts as 1.
        Assert.Equal(2, keys.Single(k => k.key == "selDisabled").line);
    }

    [Fact]
    public void EveryKeyTheCodeUses_HasARowInTheTables()
    {
        var problems = new List<string>();
        // Counts the keys found, so a scan that finds nothing, through a changed pattern for
        // instance, fails instead of passing with no problems.
        int found = 0;
        foreach (string project in new[] { "Atlas", "Atlas.App" })
        {
            string folder = Path.Combine(content.Root, "src", project);
            foreach (string file in Directory.GetFiles(folder, "*.cs", SearchOption.AllDirectories))
            {
                string rel = content.Relative(file);
                // Build output may hold generated sources, which are not the program's own.
                if (rel.Contains("/bin/") || rel.Contains("/obj/")) continue;
                foreach (var (key, line) in UsedKeyScanner.Scan(File.ReadAllText(file)))
                {
                    found++;
                    // A row whose text is blank counts as missing, since the reader would see
                    // nothing.
                    foreach (string language in ContentFixture.Languages)
                        if (string.IsNullOrWhiteSpace(content.Localise(key, language)))
                            problems.Add($"{rel}:{line}: \"{key}\" has no {language} text");
                }
            }
        }
        Assert.True(found > 0, "the scan found no key in the code at all");
        NoProblems(problems, "keys used in code without a table row");
    }

    // ---- lists -------------------------------------------------------------------------------

    [Fact]
    public void Combinations_NameATreatmentAndPointsOfTheTable()
    {
        string path = Path.Combine(content.ContentFolder, "lists", "combinations.csv");
        var lines = ContentFixture.Lines(File.ReadAllText(path));
        Assert.Equal("TREATMENT;SELECTIONOBJECTS", lines[0]);
        var problems = new List<string>();
        // Ignores case, so "Knee pain" and "knee PAIN" are the same treatment.
        var treatments = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        int rows = 0;
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            rows++;
            string where = $"{content.Relative(path)}:{i + 1}";
            var cells = lines[i].Split(';');
            // The points are in the second cell, so a row of another width is reported and not
            // read further.
            if (cells.Length != 2) { problems.Add($"{where}: {cells.Length} cells"); continue; }
            if (cells[0].Trim().Length == 0) problems.Add($"{where}: no treatment");
            else if (!treatments.Add(cells[0].Trim())) problems.Add($"{where}: treatment \"{cells[0]}\" repeats");
            // Codes are looked up exactly as written: "ST_36|SP_6" passes, but a blank beside the
            // bar makes a key that is not found.
            var keys = cells[1].Split('|');
            foreach (string key in keys)
                if (!content.ByCode.ContainsKey(key)) problems.Add($"{where}: \"{key}\" is not a point code");
            if (keys.Length < 2) problems.Add($"{where}: a combination of one point");
            if (keys.Distinct().Count() != keys.Length) problems.Add($"{where}: a point twice");
        }
        Assert.True(rows > 0, "no combinations");
        NoProblems(problems, "combination problems");
    }

    [Fact]
    public void TranslatedCombinations_NameEachTreatmentInTheirLanguage_WithTheEnglishPoints()
    {
        // Blank lines are dropped here and in the translations, because the two are compared line
        // by line.
        var english = ContentFixture.Lines(File.ReadAllText(Path.Combine(content.ContentFolder, "lists", "combinations.csv")))
            .Where(l => l.Length > 0).ToArray();
        var problems = new List<string>();
        foreach (string language in ContentFixture.Languages.Where(l => l != "english"))
        {
            string path = Path.Combine(content.ContentFolder, "lists", language, "combinations.csv");
            if (!File.Exists(path)) { problems.Add(content.Relative(path) + " is missing"); continue; }
            var lines = ContentFixture.Lines(File.ReadAllText(path)).Where(l => l.Length > 0).ToArray();
            // With another number of lines each later row would be held against the wrong
            // treatment, so the file is given up with one message.
            if (lines.Length != english.Length) { problems.Add($"{content.Relative(path)}: {lines.Length} lines, english has {english.Length}"); continue; }
            var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            for (int i = 0; i < lines.Length; i++)
            {
                var cells = lines[i].Split(';');
                var theirs = english[i].Split(';');
                string where = $"{content.Relative(path)}:{i + 1}";
                if (cells.Length != 2) { problems.Add($"{where}: {cells.Length} cells"); continue; }
                // The header must equal the english one in full; in the other rows only the points
                // must, as the treatment is translated.
                if (i == 0 ? lines[i] != english[0] : cells[1] != theirs[1]) problems.Add($"{where}: not the english line's points");
                if (i > 0 && (cells[0].Trim().Length == 0 || !names.Add(cells[0].Trim()))) problems.Add($"{where}: no name, or one that repeats");
            }
        }
        NoProblems(problems, "translated combination problems");
    }

    [Fact]
    public void LevelList_HasEveryPointOnceUnderItsMeridian_InTableOrder()
    {
        string path = Path.Combine(content.ContentFolder, "lists", "levels.csv");
        var lines = ContentFixture.Lines(File.ReadAllText(path)).Where(l => l.Length > 0).ToArray();
        Assert.Equal("LEVEL1;LEVEL2", lines[0]);
        // The full list as it should be: meridians in the order of the Meridians list, points by
        // number, in rows such as "LU;LU_1".
        var expected = ContentFixture.Meridians
            .SelectMany(m => content.Points.Where(p => p.Meridian == m.code).OrderBy(p => p.Number))
            .Select(p => p.Meridian + ";" + p.Code).ToArray();
        var problems = new List<string>();
        var rows = lines[1..];
        // Except works on sets, so it finds missing and extra rows but not repeated ones; those
        // are grouped below.
        foreach (var missing in expected.Except(rows)) problems.Add("missing row " + missing);
        foreach (var extra in rows.Except(expected)) problems.Add("row " + extra + " is no point of that meridian");
        foreach (var twice in rows.GroupBy(r => r).Where(g => g.Count() > 1)) problems.Add("row " + twice.Key + " repeats");
        // Looked at only when the rows themselves are right, since one missing row would otherwise
        // be reported as a wrong order too.
        if (problems.Count == 0 && !rows.SequenceEqual(expected)) problems.Add("rows are not in meridian and number order");
        // Both levels are shown through the app table.
        foreach (var key in rows.SelectMany(r => r.Split(';')).Distinct())
            if (!content.App.ByKey.ContainsKey(key)) problems.Add(key + " has no name in " + content.App.File);
        NoProblems(problems, content.Relative(path) + " problems");
    }
}
