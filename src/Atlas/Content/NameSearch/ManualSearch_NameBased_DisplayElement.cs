namespace Jingluo.Atlas.Content;

/// <summary>A row of the name-based browser: shows its title (the browser itself is declared only).</summary>
public class ManualSearch_NameBased_DisplayElement : Behaviour
{
    public new Text? name;

    public void Setup(string title, List<GameObject> children)
    {
        if (name != null) name.text = title;
    }

    public void GetList() { }
}
