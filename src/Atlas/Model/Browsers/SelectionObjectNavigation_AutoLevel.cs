using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

/// <summary>The query behind the automatic rows of a level and how an object's name becomes a row title.</summary>
[Serializable]
public class SelectionObjectNavigation_AutoLevel
{
    public GetChildrenOptions goList;
    public RegexReplaceOptions? replace;
}
