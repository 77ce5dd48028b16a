namespace Jingluo.Atlas.Foundation;

/// <summary>The interface languages. The upper-cased name heads a table column; the plain name is the
/// language folder of the information texts.</summary>
public enum Languages
{
    english = 0,
    dutch = 1,
    spanish = 2,
}
