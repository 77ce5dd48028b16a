namespace Jingluo.Atlas.Content;

/// <summary>One search result: the part and the text its row shows.</summary>
[Serializable]
public class SearchText_Data
{
    public GameObject? associatedGo;
    public string textContentString = "";

    public SearchText_Data() { }

    public SearchText_Data(GameObject associatedGo, string textContentString)
    {
        this.associatedGo = associatedGo;
        this.textContentString = textContentString;
    }
}
