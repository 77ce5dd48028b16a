// Tabs over a stack of pages: one page is active at a time, the others are switched off (so their
// components rest), and the chosen tab is drawn raised.
namespace Jingluo.Atlas.Interface;

public class TabPages : Behaviour
{
    public static readonly Color ChosenColor = new(0.97f, 0.97f, 0.96f, 1f);
    public static readonly Color OtherColor = new(0.78f, 0.79f, 0.80f, 1f);

    public List<Button> tabs = new();
    public List<GameObject> pages = new();
    public int current;

    protected override void Start() => Show(current);

    public void Show(int index)
    {
        if (index < 0 || index >= pages.Count) return;
        current = index;
        for (int i = 0; i < pages.Count; i++)
            if (pages[i] != null && pages[i].activeSelf != (i == index)) pages[i].SetActive(i == index);
        for (int i = 0; i < tabs.Count; i++)
            if (tabs[i]?.GetComponent<Image>() is { } look) look.color = i == index ? ChosenColor : OtherColor;
    }

    /// <summary>A row of tabs along the top of <paramref name="parent"/> with a page under it for each; the labels
    /// are the translations of the keys. The first page shows.</summary>
    public static TabPages Build(RectTransform parent, float tabHeight, params (string key, string label)[] names)
    {
        var row = parent.AddRect("Tabs").Dock(RectTransform.Edge.Top, tabHeight);
        var layout = row.Row(2, 0, controlWidth: true);
        layout.childControlHeight = true;
        layout.childForceExpandHeight = true;
        layout.childForceExpandWidth = true;
        var tabs = parent.gameObject.AddComponent<TabPages>();
        for (int i = 0; i < names.Length; i++)
        {
            int index = i;
            var tab = row.AddButton("Tab " + names[i].key, names[i].label, () => tabs.Show(index), 14);
            var label = tab.GetComponentInChildren<Text>(true);
            if (label != null)
            {
                label.color = new Color(0.12f, 0.12f, 0.14f, 1f);
                label.fontStyle = FontStyle.Bold;
                label.gameObject.AddComponent<Jingluo.Atlas.Foundation.TranslateText>().key = names[i].key;
            }
            tab.GetComponent<RectTransform>()!.Prefer(flexibleWidth: 1);
            tabs.tabs.Add(tab);
            var page = parent.AddRect("Page " + names[i].key).Stretch(0, 0, tabHeight, 0);
            tabs.pages.Add(page.gameObject);
        }
        tabs.Show(0);
        return tabs;
    }
}
