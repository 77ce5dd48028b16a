// The names page shows the hierarchy browser while its field is empty and the name search's results (or
// its message) while the field holds text; the browser opens at its base level the first time it shows.
namespace Jingluo.Atlas.Content;

public sealed class NamesPageMode : Behaviour
{
    public InputField? field;
    public ManualSearchManager? browser;
    public GameObject? browserView, results, feedback;
    bool browsed;

    protected override void Update()
    {
        bool searching = field != null && field.text.Length > 0;
        if (browserView != null && browserView.activeSelf == searching) browserView.SetActive(!searching);
        if (!searching)
        {
            if (results != null && results.activeSelf) results.SetActive(false);
            if (feedback != null && feedback.activeSelf) feedback.SetActive(false);
        }
        if (!searching && !browsed && browser != null && browser.isActiveAndEnabled)
        {
            browsed = true;
            browser.GetListAtBaseLevel();
        }
    }
}
