namespace Jingluo.Atlas.Content;

/// <summary>Where the title of an entry tapped on a given level is shown.</summary>
[Serializable]
public class GenericListChosenItemDisplay
{
    public GenericListDisplayData? ifClickedThisLevel;
    public Text? displayHere;
}
