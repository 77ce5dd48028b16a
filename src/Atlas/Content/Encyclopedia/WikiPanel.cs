// What the encyclopedia's text and image panels share: when they fetch (on enable, after every selection),
// which article they ask for (the selected part's own title or its name, or a fixed title), the kept result
// for the last part, and the rule that a reply is used only while its fetch is the latest one and its part
// is still the selection, so a late reply never shows under another part.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;
using Jingluo.Atlas.Model;

namespace Jingluo.Atlas.Content;

public abstract class WikiPanel : Behaviour
{
    public const string ErrorTitleKey = "error";

    public bool alsoGetOnEnable;
    public bool getEverySelection;
    public bool getKeywordFromSelected = true;
    public string keyword = "baseball";
    public string countryPrefix = "en";
    public GameObject? showOnLoading;
    public SelectionObject? gottenFor;

    int request;

    /// <summary>The image panel fetches before it subscribes, the text panel after.</summary>
    protected virtual bool FetchBeforeSubscribing => false;

    protected override void OnEnable()
    {
        if (FetchBeforeSubscribing && alsoGetOnEnable) getWiki();
        if (getEverySelection) SelectionObject_Manager.onEverySelection += getWiki;
        if (!FetchBeforeSubscribing && alsoGetOnEnable) getWiki();
    }

    protected override void OnDisable()
    {
        if (getEverySelection) SelectionObject_Manager.onEverySelection -= getWiki;
        StopAllCoroutines();
        ++request;
        SetLoading(false);
    }

    /// <summary>The selection-event handler: the part passed is ignored, the current single selection is used.</summary>
    public void getWiki(SelectionObject sel) => getWiki();

    public void getWiki()
    {
        if (!gameObject.activeInHierarchy || !ContentNotices.InRunningEngine(this)) return;
        BeforeChoosing();
        string title;
        if (getKeywordFromSelected)
        {
            var manager = SelectionObject_Manager.Instance();
            var single = manager != null && manager.gotSingleSelection() ? manager.getSingleSelection() : null;
            if (single == null) return;
            if (single == gottenFor && ShowKept()) return;
            Forget();
            gottenFor = single;
            var own = single.GetComponent<wikiKeyword>();
            title = own != null ? own.keyword : single.name;
        }
        else title = keyword;
        Fetch(title);
    }

    /// <summary>Runs before the article is chosen (the text panel clears its display).</summary>
    protected virtual void BeforeChoosing() { }

    /// <summary>Shows the result kept for <see cref="gottenFor"/>; false when there is none.</summary>
    protected abstract bool ShowKept();

    protected abstract void Forget();

    protected abstract void Fetch(string title);

    /// <summary>Stops the running fetch; the number returned names the new one.</summary>
    protected int BeginRequest()
    {
        StopAllCoroutines();
        return ++request;
    }

    /// <summary>Whether a reply of fetch <paramref name="id"/> may still be shown. A reply for a part that is no
    /// longer the selection is dropped, and the loading look goes with it.</summary>
    protected bool StillWanted(int id)
    {
        if (id != request) return false;
        if (getKeywordFromSelected && SelectionObject_Manager.Instance()?.getSingleSelection() != gottenFor)
        {
            ++request;
            SetLoading(false);
            return false;
        }
        return true;
    }

    protected int CurrentRequest => request;

    protected void SetLoading(bool on)
    {
        if (showOnLoading != null && !showOnLoading.IsDestroyed) showOnLoading.SetActive(on);
    }

    /// <summary>An error notice with one button; both texts come from the localisation tables.</summary>
    protected static void Notice(string messageKey)
    {
        var popups = PopupManager.Instance();
        if (popups != null) popups.showNotification(ContentNotices.Localize(ErrorTitleKey), ContentNotices.Localize(messageKey));
    }

    protected static void DevLog(string message)
    {
        if (Debug.isDebugBuild) Debug.Log(message);
    }
}
