namespace Jingluo.Atlas.Foundation;

/// <summary>A rename recipe set in the scene: prefix, suffix, then a literal replacement over the whole result.</summary>
[Serializable]
public class RenameOptions
{
    public string? prefix;
    public string? suffix;
    public string? replaceThis;
    public string? withThis;
}
