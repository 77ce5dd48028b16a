namespace Jingluo.Atlas.Foundation;

/// <summary>A rename recipe set in the scene (never from typed text): every match of the pattern is replaced.</summary>
[Serializable]
public class RegexReplaceOptions
{
    public string? regexPattern;
    public string? replaceRegexPatternWith;
}
