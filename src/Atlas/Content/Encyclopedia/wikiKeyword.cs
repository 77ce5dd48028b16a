// On a part: the title of the encyclopedia article that tells about it, used instead of the part's name.
namespace Jingluo.Atlas.Content;

public class wikiKeyword : Behaviour
{
    public string keyword = "";
}
