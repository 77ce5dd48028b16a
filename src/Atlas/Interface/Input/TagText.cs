// Wraps every all-capital word of a field's text in a rich-text tag (bold by default), so headings such
// as "LUNG meridian" stand out. Running it again gives the same text: words already tagged are kept, and
// empty words or lines get no empty tag pair.
using System.Text;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class TagText : Behaviour
{
    public InputField? inputTextToTag;
    public string tagToUse = "b";
    public string variableTouse = "";
    public bool allCapitalWords = true;
    public bool wordIsTagged;

    public void TagNow()
    {
        if (inputTextToTag == null) return;
        inputTextToTag.text = Tag(inputTextToTag.text);
    }

    /// <summary>The tagged text: each word of each line followed by a space, each line by a newline, as the
    /// field's other readers expect; a tagged word holds markup, so it is not tagged again.</summary>
    public string Tag(string text)
    {
        var result = new StringBuilder();
        var lines = text.SplitLines();
        // A text this wrote ends in a newline that would otherwise come back as one more empty line.
        if (lines.Count > 1 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        foreach (string raw in lines)
        {
            // The trailing space this wrote after the last word is not a word of its own.
            string line = raw.EndsWith(' ') ? raw[..^1] : raw;
            foreach (string word in line.Split(' '))
            {
                // The user's words stay in the field only; the log gets them in development builds alone.
                if (Application.isDebugBuild) Debug.Log(word);
                wordIsTagged = false;
                result.Append(allCapitalWords && word.Length > 0 && isFullCapital(word) ? AddTag(word) : word);
                result.Append(' ');
            }
            result.Append('\n');
        }
        return result.ToString();
    }

    /// <summary>True when every character is an upper-case letter (so also for an empty word).</summary>
    public bool isFullCapital(string word)
    {
        foreach (char c in word)
            if (!char.IsLetter(c) || !char.IsUpper(c)) return false;
        return true;
    }

    public string AddTag(string word)
    {
        wordIsTagged = true;
        return "<" + tagToUse + variableTouse + ">" + word + "</" + tagToUse + ">";
    }
}
