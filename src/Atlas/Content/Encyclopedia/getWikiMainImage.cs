// The encyclopedia's image panel: the page image of the article about the selected part. The address comes
// from the reply, so it is fetched only over https (or from the configured host itself); anything else
// fails quietly. No failure is kept: the next fetch for the part asks again.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

/// <summary>
/// Runs two requests in a row: getWikiImage asks the query service for the article's image address,
/// then downloadImage fetches the picture, and both end in succes or failed. The base class decides
/// when to fetch and calls ShowKept, Forget and Fetch. Both requests run under one request number,
/// so a newer fetch or a changed selection makes either reply stale. The kept texture is in
/// gottenImage, and Forget destroys it before another part's image is fetched.
/// </summary>
public class getWikiMainImage : WikiPanel
{
    public const string QueryNoConnectionKey = "wikiImageNoConnection";
    public const string DownloadNoConnectionKey = "wikiDownloadNoConnection";
    public const string NoDataKey = "wikiNoData";

    public RawImage? mainImage;
    public GameObject? showOnError;
    public EventList OnImageLoaded = new();
    public EventList OnImageFailed = new();
    public EventList OnImageStartLoading = new();
    public string url = "";
    public Texture2D? gottenImage;

    protected override bool FetchBeforeSubscribing => true;

    /// <summary>
    /// A texture destroyed elsewhere counts as none, so the base class goes on to fetch again. A
    /// kept one goes through succes, which raises OnImageLoaded again without a download.
    /// </summary>
    protected override bool ShowKept()
    {
        if (gottenImage == null || gottenImage.IsDestroyed) return false;
        succes(gottenImage);
        return true;
    }

    protected override void Forget()
    {
        if (gottenImage != null && !gottenImage.IsDestroyed)
        {
            // Detached before the destroy so the display does not hold a dead texture; a different
            // texture set there meanwhile is left alone.
            if (mainImage != null && mainImage.texture == gottenImage) mainImage.texture = null;
            Object.Destroy(gottenImage);
        }
        gottenImage = null;
    }

    protected override void Fetch(string title) => getWikiImage(title);

    public void getWikiImage(string keywordToGet)
    {
        if (showOnError != null) showOnError.SetActive(false);
        if (mainImage != null) mainImage.gameObject.SetActive(false);
        OnImageStartLoading?.Invoke();
        SetLoading(true);
        // Taken before the title check, so an empty title also stops the running fetch and its
        // late reply cannot replace the error look.
        int id = BeginRequest();
        if (string.IsNullOrEmpty(keywordToGet))
        {
            Debug.LogWarning("no keyword gotten, could not get wikipedia");
            failed();
            return;
        }
        DevLog("get wiki image url");
        url = WikiQuery.ImageQueryUrl(countryPrefix, keywordToGet) ?? "";
        if (url.Length == 0)
        {
            failed();
            return;
        }
        StartCoroutine(wwwExtensions.getText(url, (reply, error) =>
        {
            if (!StillWanted(id)) return;
            switch (error)
            {
                case WWWError.none: downloadImage(cleanImageUrl(reply)); break;
                case WWWError.NoConnection: Notice(QueryNoConnectionKey); failed(); break;
                case WWWError.EmptyResult: Notice(NoDataKey); failed(); break;
                default: failed(); break;
            }
        }));
    }

    public string cleanImageUrl(string textToClean) => WikiQuery.ImageSource(textToClean);

    public void downloadImage(string downloadUrl)
    {
        // The download continues the same fetch, so it reads the number instead of beginning a new
        // one. If the query ran as 5, the download is 5 too, and a new fetch, 6, makes its texture
        // unwanted.
        int id = CurrentRequest;
        if (string.IsNullOrEmpty(downloadUrl))
        {
            // The article has no page image.
            failed();
            return;
        }
        if (!WikiQuery.ImageAllowed(downloadUrl, countryPrefix))
        {
            Debug.LogWarning("the page image's address was refused: images are fetched over https only");
            failed();
            return;
        }
        DevLog("wiki mainImage url gotten: " + downloadUrl + " now beginning img download");
        StartCoroutine(wwwExtensions.getImage(downloadUrl, (texture, error) =>
        {
            if (!StillWanted(id))
            {
                // Nothing else holds this texture yet, so it is destroyed here rather than left in
                // memory.
                if (texture != null) Object.Destroy(texture);
                return;
            }
            switch (error)
            {
                case WWWError.none when texture != null: succes(texture); break;
                case WWWError.NoConnection: Notice(DownloadNoConnectionKey); failed(); break;
                // A reply without an error but with a null texture fails the guard above and lands
                // here as missing data.
                case WWWError.EmptyResult or WWWError.none: Notice(NoDataKey); failed(); break;
                default: failed(); break;
            }
        }));
    }

    public void succes(Texture2D image)
    {
        gottenImage = image;
        if (mainImage != null)
        {
            mainImage.SetTextureWithAspect(image);
            mainImage.gameObject.SetActive(true);
        }
        SetLoading(false);
        DevLog("succes getting wiki image!");
        OnImageLoaded?.Invoke();
    }

    public void failed()
    {
        if (mainImage != null) mainImage.gameObject.SetActive(false);
        if (showOnError != null) showOnError.SetActive(true);
        SetLoading(false);
        OnImageFailed?.Invoke();
    }
}
