// Content held to the standard a teacher reads it by: the cautions a needle needs, the standard's locations
// where older sources differ, a name of its own for every point in every language, and one term for each
// notion, as content/texts/glossary.csv lists them.
using System.Text.RegularExpressions;

namespace Jingluo.Atlas.Tests.Content;

/// <summary>
/// Holds the information texts to wording rules that their structure can't show: warnings on
/// needling lines, standard locations, distinct point names and glossary terms. The expected words
/// stand in tables with one column per language; Pick chooses the column and Line finds the
/// labelled line of a point's text. Paths, languages and point rows come from the shared
/// ContentFixture. Each test gathers its findings in a list and fails once at the end through
/// NoProblems, so a run shows them together.
/// </summary>
public class ContentStandardTests(ContentFixture content) : IClassFixture<ContentFixture>
{
    /// <summary>
    /// Labels are matched at the very start of a line and with exact case. A language added to
    /// ContentFixture.Languages needs an entry here and in the other label tables, or the lookup
    /// throws.
    /// </summary>
    static readonly Dictionary<string, string> NeedlingLabel = new()
    {
        ["english"] = "<b>Needling:</b>", ["dutch"] = "<b>Naaldtechniek:</b>", ["spanish"] = "<b>Punción:</b>",
    };

    static readonly Dictionary<string, string> LocationLabel = new()
    {
        ["english"] = "<b>Location:</b>", ["dutch"] = "<b>Locatie:</b>", ["spanish"] = "<b>Localización:</b>",
    };

    /// <summary>What the needling line must warn of, by the structure's name in english, dutch and spanish.</summary>
    static readonly (string[] codes, string english, string dutch, string spanish)[] Cautions =
    {
        (["BL_21", "BL_50"], "lung", "long", "pulmón"),
        (["BL_21", "BL_50", "BL_22", "BL_51", "BL_23", "BL_52"], "kidney", "nier", "riñón"),
        (Enumerable.Range(3, 12).Select(n => "DU_" + n).ToArray(), "spinal canal", "wervelkanaal", "conducto raquídeo"),
        (["LIV_3"], "artery", "slagader", "arteria"),
    };

    /// <summary>Locations the standard gives differently from older sources: the standard's words, and the
    /// older location named after them.</summary>
    static readonly (string code, string english, string dutch, string spanish)[] StandardLocations =
    {
        ("BL_7", "1 cun anterior to DU 20 and 1.5 cun lateral", "1 cun voor DU 20 en 1,5 cun lateraal", "1 cun por delante de DU 20 y 1,5 cun lateral"),
        ("GB_31", "tip of the middle finger", "top van de middelvinger", "punta del dedo medio"),
        ("GB_32", "7 cun above the popliteal crease", "7 cun boven de knieholteplooi", "7 cun por encima del pliegue poplíteo"),
        ("LIV_9", "4 cun above the base of the patella", "4 cun boven de basis van de patella", "4 cun por encima de la base de la rótula"),
        ("HE_3", "just anterior to the medial epicondyle", "net voor de epicondylus medialis", "justo por delante del epicóndilo medial"),
    };

    /// <summary>
    /// The words that introduce the older location; they must come after the standard's location on
    /// the same line.
    /// </summary>
    static readonly Dictionary<string, string> OlderSources = new()
    {
        ["english"] = "Older texts", ["dutch"] = "Oudere teksten", ["spanish"] = "Textos más antiguos",
    };

    /// <summary>
    /// Whatever is not english or dutch gets the spanish words, so another language needs its own
    /// arm here and its own column in the tables above.
    /// </summary>
    static string Pick(string language, string english, string dutch, string spanish) =>
        language switch { "english" => english, "dutch" => dutch, _ => spanish };

    /// <summary>
    /// A missing file gives no lines, so the caller reports a missing phrase instead of throwing. A
    /// code that the point tables lack does throw, at Single, as ExpectedTexts never lists it.
    /// </summary>
    string[] TextLines(string language, string code)
    {
        var path = content.ExpectedTexts(language).Single(t => t.code == code).path;
        return File.Exists(path) ? ContentFixture.Lines(File.ReadAllText(path)) : [];
    }

    /// <summary>
    /// The first line with the label, or an empty string when there is none; an empty string
    /// contains no caution, so a missing line is reported like a wrong one.
    /// </summary>
    string Line(string language, string code, string label) =>
        TextLines(language, code).FirstOrDefault(l => l.StartsWith(label, StringComparison.Ordinal)) ?? "";

    /// <summary>
    /// The count covers the whole list, while the message prints the first 200 entries to stay
    /// readable.
    /// </summary>
    static void NoProblems(List<string> problems, string what) =>
        Assert.True(problems.Count == 0, problems.Count + " " + what + ":\n" + string.Join("\n", problems.Take(200)));

    [Fact]
    public void NeedlingLines_WarnOfWhatLiesBeneath_AndLocationsFollowTheStandard()
    {
        var problems = new List<string>();
        foreach (string language in ContentFixture.Languages)
        {
            // A point may stand in more than one row and must then satisfy each: BL_21 has to name
            // both the lung and the kidney.
            foreach (var (codes, english, dutch, spanish) in Cautions)
            {
                string word = Pick(language, english, dutch, spanish);
                foreach (string code in codes)
                    if (!Line(language, code, NeedlingLabel[language]).Contains(word, StringComparison.OrdinalIgnoreCase))
                        problems.Add($"{language} {code}: the needling line does not warn of the {english} (\"{word}\")");
            }
            foreach (var (code, english, dutch, spanish) in StandardLocations)
            {
                string location = Line(language, code, LocationLabel[language]);
                string standard = Pick(language, english, dutch, spanish);
                int at = location.IndexOf(standard, StringComparison.Ordinal);
                if (at < 0) problems.Add($"{language} {code}: the location does not read \"{standard}\"");
                // The older location counts only when it follows the standard one. With the
                // standard at 14 and the older words at 60 the line passes; with the older words
                // absent (-1), or ahead of the standard, it fails. BL_7 is exempt from this part
                // but not from the standard wording.
                int older = location.IndexOf(OlderSources[language], StringComparison.Ordinal);
                if (code != "BL_7" && !(older > at && at >= 0))
                    problems.Add($"{language} {code}: the older location is not named after the standard's");
            }
            // Resuscitation is not a use to lead with.
            string ren1 = Line(language, "REN_1", NeedlingLabel[language]);
            if (!ren1.Contains(Pick(language, "no substitute for resuscitation", "vervangt geen reanimatie", "no sustituye a la reanimación"), StringComparison.Ordinal))
                problems.Add($"{language} REN_1: the needling line does not put its classical resuscitation use in its place");
        }
        NoProblems(problems, "texts short of the standard");
    }

    [Fact]
    public void EachPoint_HasATranslatedNameOfItsOwn_InEachLanguage()
    {
        var problems = new List<string>();
        // Names are compared trimmed and in lower case, so two that differ only in capitals count
        // as shared.
        foreach (string language in ContentFixture.Languages)
            foreach (var same in content.Points.GroupBy(p => p.Names[language].Trim().ToLowerInvariant()).Where(g => g.Count() > 1))
                problems.Add($"{language} \"{same.First().Names[language]}\": {string.Join(", ", same.Select(p => p.Code))}");
        NoProblems(problems, "translated names shared by more than one point");
    }

    sealed record GlossaryRow(int Line, string Language, string Term, string[] Avoid);

    /// <summary>
    /// Reads the glossary and adds what is wrong with it to the caller's list. A malformed row is
    /// reported and left out, and a missing file gives no rows, which the test's NotEmpty check
    /// then stops on.
    /// </summary>
    List<GlossaryRow> Glossary(List<string> problems)
    {
        string path = Path.Combine(content.ContentFolder, "texts", "glossary.csv");
        var rows = new List<GlossaryRow>();
        if (!File.Exists(path)) { problems.Add("content/texts/glossary.csv: missing"); return rows; }
        var lines = ContentFixture.Lines(File.ReadAllText(path));
        if (lines[0] != "language;term;avoid;meaning") problems.Add($"glossary: header \"{lines[0]}\"");
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var cells = lines[i].Split(';');
            // The meaning is the one cell that may be empty. An avoid cell such as "a|b" becomes
            // two retired forms.
            if (cells.Length != 4 || !ContentFixture.Languages.Contains(cells[0]) || cells[1].Length == 0 || cells[2].Length == 0)
            { problems.Add($"glossary:{i + 1}: not \"language;term;avoid;meaning\" with a known language, a term and what to avoid"); continue; }
            rows.Add(new GlossaryRow(i + 1, cells[0], cells[1], cells[2].Split('|')));
        }
        return rows;
    }

    /// <summary>Every text a reader sees in a language: the information texts and the translated lists.</summary>
    IEnumerable<(string file, string text)> Texts(string language)
    {
        // Ordinal order keeps the messages in the same order on each machine; a folder that does
        // not exist is passed over.
        foreach (string folder in new[] { Path.Combine(content.ContentFolder, "texts", language), Path.Combine(content.ContentFolder, "lists", language) })
            if (Directory.Exists(folder))
                foreach (string file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                    yield return (content.Relative(file), File.ReadAllText(file));
    }

    [Fact]
    public void Texts_UseTheGlossarysTerms_AndNoneOfTheFormsItRetires()
    {
        var problems = new List<string>();
        var glossary = Glossary(problems);
        Assert.NotEmpty(glossary);
        foreach (var group in glossary.GroupBy(g => g.Language))
        {
            // Read once into a list, since the texts are gone through again for each glossary row
            // and each retired form.
            var texts = Texts(group.Key).ToList();
            foreach (var row in group)
            {
                // A retired form is caught at the start of a word, so its plurals and compounds are too.
                foreach (string avoid in row.Avoid)
                {
                    // Escape makes the form match literally. The lookbehind only asks that no word
                    // character stands before it, so it also works for a form that begins with a
                    // sign, where \b would not.
                    var form = new Regex(@"(?<!\w)" + Regex.Escape(avoid), RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
                    foreach (var (file, text) in texts)
                        foreach (Match m in form.Matches(text))
                            problems.Add($"{file}:{text.AsSpan(0, m.Index).Count('\n') + 1}: \"{m.Value}\" where the glossary says \"{row.Term}\"");
                }
                // The preferred term has to occur in at least one text of its language, so the
                // glossary can't prescribe a word that the content does not use.
                if (!texts.Any(t => t.text.Contains(row.Term, StringComparison.OrdinalIgnoreCase)))
                    problems.Add($"glossary:{row.Line}: \"{row.Term}\" is used by no {group.Key} text");
            }
        }
        NoProblems(problems, "terms outside the glossary");
    }
}
