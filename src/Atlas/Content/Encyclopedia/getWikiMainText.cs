// The encyclopedia's text panel: the introduction of the article about the selected part, as plain text.
// A failure shows "No information found..." and is not kept, so selecting the part again asks again.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

/// <summary>
/// Supplies the text half of a wiki panel by overriding the hooks of WikiPanel. Fetch leads to
/// getWikiText, which builds a URL and starts a download; its callback ends in done or failed. Both
/// write the two display targets through done, and gottenText holds the last good text so that
/// ShowKept can replay it without a download.
/// </summary>
public class getWikiMainText : WikiPanel
{
    public const string NoConnectionKey = "wikiTextNoConnection";
    public const string NoInformationKey = "wikiNoInformation";

    public InputField? placeResultInput;
    public Text? placeResultText;
    public EventList OnWikiLoaded = new();
    public EventList OnWikiFailed = new();
    public string? gottenText;

    protected override void BeforeChoosing() => ClearDisplay();

    /// <summary>
    /// An empty kept text counts as nothing kept. A replay runs through done, so OnWikiLoaded is
    /// raised again.
    /// </summary>
    protected override bool ShowKept()
    {
        if (string.IsNullOrEmpty(gottenText)) return false;
        done(gottenText);
        return true;
    }

    protected override void Forget() => gottenText = null;

    protected override void Fetch(string title) => getWikiText(title);

    public void ClearDisplay()
    {
        if (placeResultInput != null)
        {
            placeResultInput.text = "";
            if (placeResultInput.placeholder is Text hint) hint.text = "";
        }
        if (placeResultText != null) placeResultText.text = "";
        DevLog("clear display claen");
    }

    public void getWikiText(string keywordToGet)
    {
        // The id is taken before the checks and captured by the callback, so a reply that
        // StillWanted turns down changes no text and raises no event.
        int id = BeginRequest();
        SetLoading(true);
        if (string.IsNullOrEmpty(keywordToGet))
        {
            Debug.LogWarning("no keyword gotten, could not get wikipedia");
            failed();
            return;
        }
        string? url = WikiQuery.IntroductionUrl(countryPrefix, keywordToGet);
        if (url == null)
        {
            failed();
            return;
        }
        DevLog("try to get wiki informatin from: " + url);
        StartCoroutine(wwwExtensions.getText(url, (reply, error) =>
        {
            if (!StillWanted(id)) return;
            switch (error)
            {
                case WWWError.none: done(cleanText(reply)); break;
                case WWWError.NoConnection: Notice(NoConnectionKey); failed(); break;
                case WWWError.EmptyResult: Notice(NoInformationKey); failed(); break;
                default: failed(); break;
            }
        }));
    }

    public string cleanText(string textToClean) => WikiQuery.CleanIntroduction(textToClean);

    public void done(string resultGotten)
    {
        // The text is kept as received and only the shown copy goes through ManageNewLine, so a
        // replay starts from the same input.
        gottenText = resultGotten;
        SetLoading(false);
        string shown = resultGotten.ManageNewLine() ?? "";
        if (placeResultText != null) placeResultText.text = shown;
        if (placeResultInput != null) placeResultInput.text = shown;
        DevLog("wiki result gotten: \n\n" + resultGotten);
        DevLog("wiki text gotten succesfully");
        OnWikiLoaded?.Invoke();
    }

    /// <summary>
    /// Going through done switches loading off and raises OnWikiLoaded before OnWikiFailed. The
    /// reset of gottenText must follow done, which has just stored the notice there.
    /// </summary>
    public void failed()
    {
        done(ContentNotices.Localize(NoInformationKey));
        // Not kept: the next fetch for this part asks again.
        gottenText = null;
        OnWikiFailed?.Invoke();
        DevLog("wiki text got failed");
    }
}
