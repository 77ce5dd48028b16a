// Text helpers shared by the text store, the searches and the forms: line splitting and joining,
// the e-mail check, the two rename recipes, control-character removal and digit parsing.
// Regular expressions here come only from code or the scene, and every match runs under a time-out.
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Jingluo.Atlas.Foundation;

public static class StringExtensions
{
    /// <summary>Longest time one pattern may take on one text before it counts as no match.</summary>
    public static readonly TimeSpan RegexTimeout = TimeSpan.FromMilliseconds(250);

    const string MailPattern =
        "^(?(\")(\"[^\"]+?\"@)|(([0-9a-zA-Z]((\\.(?!\\.))|[-!#\\$%&'\\*\\+/=\\?\\^`\\{\\}\\|~\\w])*)(?<=[0-9a-zA-Z])@))(?(\\[)(\\[(\\d{1,3}\\.){3}\\d{1,3}\\])|(([0-9a-zA-Z][-\\w]*[0-9a-zA-Z]\\.)+[a-zA-Z]{2,6}))$";

    static readonly Regex MailRegex = new(MailPattern, RegexOptions.None, RegexTimeout);

    // Non-greedy, so "a <b>b</b> c" loses its two tags and keeps the "b" between them.
    static readonly Regex MarkupTag = new("<.*?>", RegexOptions.Singleline, RegexTimeout);

    /// <summary>Splits at CR LF and LF, keeping empty entries; a lone CR stays inside its entry.
    /// An absent or empty text gives one entry, the text itself.</summary>
    public static List<string> SplitLines(this string? text)
    {
        if (string.IsNullOrEmpty(text)) return new List<string> { text! };
        var lines = new List<string>();
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
            {
                lines.Add(text.Substring(start, i - start));
                i++;
                start = i + 1;
            }
            else if (text[i] == '\n')
            {
                lines.Add(text.Substring(start, i - start));
                start = i + 1;
            }
        }
        lines.Add(text.Substring(start));
        return lines;
    }

    /// <summary>The entries joined by "\n", no trailing line feed; "" for an empty list.</summary>
    public static string ToSingleString(this List<string>? text)
    {
        if (text.isNullOrEmpty()) return "";
        return string.Join("\n", text!.Select(line => line ?? ""));
    }

    /// <summary>The text with every markup tag ("<", any text, ">") taken out: the plain value of a list
    /// entry whose hits are marked.</summary>
    public static string RemoveMarkupTags(this string? text) =>
        string.IsNullOrEmpty(text) || text.IndexOf('<') < 0 ? text ?? "" : MarkupTag.Replace(text, "");

    /// <summary>A plain address; one holding a control character (a CR or LF could add mail headers) is not.</summary>
    public static bool IsValidMailAdress(this string? adress)
    {
        if (string.IsNullOrEmpty(adress) || adress.Any(char.IsControl)) return false;
        try
        {
            return MailRegex.IsMatch(adress);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    /// <summary>Replaces every match of the scene-set pattern. An unusable pattern (absent, malformed or too
    /// slow on this text) leaves the text as it was rather than breaking the caller.</summary>
    public static string? Rename(this string? text, RegexReplaceOptions? renameOptions)
    {
        if (string.IsNullOrEmpty(text) || renameOptions?.regexPattern == null) return text;
        try
        {
            return Regex.Replace(text, renameOptions.regexPattern, renameOptions.replaceRegexPatternWith ?? "",
                RegexOptions.None, RegexTimeout);
        }
        catch (Exception e) when (e is ArgumentException or RegexMatchTimeoutException)
        {
            return text;
        }
    }

    public static string Rename(this string? text, RenameOptions? renameOptions)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (renameOptions == null) return text;
        string name = text;
        if (!string.IsNullOrEmpty(renameOptions.prefix)) name = renameOptions.prefix + name;
        if (!string.IsNullOrEmpty(renameOptions.suffix)) name += renameOptions.suffix;
        if (!string.IsNullOrEmpty(renameOptions.replaceThis) && !string.IsNullOrEmpty(renameOptions.withThis))
            name = name.Replace(renameOptions.replaceThis, renameOptions.withThis, StringComparison.Ordinal);
        return name;
    }

    public static string? Suffix(this string? text, string? suffix)
    {
        if (string.IsNullOrEmpty(text) || string.IsNullOrEmpty(suffix)) return text;
        return text + suffix;
    }

    /// <summary>Turns the first written backslash-n into a line feed; later ones stay as typed.</summary>
    public static string? ManageNewLine(this string? InText)
    {
        if (InText == null) return null;
        int at = InText.IndexOf("\\n", StringComparison.Ordinal);
        if (at < 0) return InText;
        return InText.Substring(0, at) + "\n" + InText.Substring(at + 2);
    }

    /// <summary>Removes code points 0-31 and 127-159 from every entry, in place; absent entries become "".</summary>
    public static void RemoveControlCharacters(this List<string>? content)
    {
        if (content == null) return;
        for (int i = content.Count - 1; i >= 0; i--)
        {
            string line = content[i] ?? "";
            var sb = new StringBuilder(line.Length);
            foreach (char c in line)
                if (!char.IsControl(c)) sb.Append(c);
            content[i] = sb.ToString();
        }
    }

    /// <summary>Parses the whole text (white space around it and one sign allowed); 0 and false when it is no
    /// 32-bit integer.</summary>
    public static bool TryGetNumber(this string? input, out int number)
    {
        number = 0;
        if (input == null) return false;
        if (int.TryParse(input, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            number = value;
            return true;
        }
        return false;
    }

    /// <summary>All digit runs joined into one number ("ST36" is 36; signs are lost); 0 when there are no
    /// digits or the number does not fit 32 bits.</summary>
    public static int TryGetNumberElseZero(this string? input)
    {
        string digits = GetOnlyDigits(input);
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int value) ? value : 0;
    }

    /// <summary>The text with every non-digit removed (ASCII digits, the ones a number parses from).</summary>
    public static string GetOnlyDigits(this string? input)
    {
        if (string.IsNullOrEmpty(input)) return "";
        var sb = new StringBuilder(input.Length);
        foreach (char c in input)
            if (char.IsAsciiDigit(c)) sb.Append(c);
        return sb.ToString();
    }
}
