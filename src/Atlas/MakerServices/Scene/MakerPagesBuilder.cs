// Builds the pages that reach the maker into a given rect (the left panel): the support form (address,
// subject, message, send), the subscription form (address, newsletter or app tester, subscribe) and the
// catalogue of the maker's other apps (a grid of apps with their icons; each asks before opening its page);
// and the rating prompt at start, which goes to the support page when an unhappy user wants to write.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;
using static Jingluo.Atlas.Interface.PageTitle;

namespace Jingluo.Atlas.MakerServices;

public sealed class SupportPage
{
    public required GameObject page;
    public required EmailSupport form;
    public required Button send;
}

public sealed class SubscribePage
{
    public required GameObject page;
    public required SubscribeQuorvane form;
    public required Toggle newsLetter, appTester;
    public required Button subscribe;
}

public sealed class OtherAppsPage
{
    public required GameObject page;
    public required OtherAppsManager manager;
}

public static class MakerPagesBuilder
{
    const float Margin = 8, HeaderHeight = 32, LabelHeight = 20, FieldHeight = 30, MessageHeight = 170, ButtonHeight = 34, IconSize = 48;
    const float CellWidth = 220, RowHeight = IconSize + 12, TextLeft = IconSize + 14, PriceWidth = 70;

    public static SupportPage BuildSupport(RectTransform parent)
    {
        var root = parent.AddRect("SupportPage").Stretch();
        float top = Header(root, "Support", "Support");
        var from = Field(root, "From", "supportFrom", ref top, FieldHeight);
        from.contentType = InputField.ContentType.EmailAddress;
        var title = Field(root, "Title", "supportTitle", ref top, FieldHeight);
        var message = Field(root, "Message", "supportMessage", ref top, MessageHeight, InputField.LineType.MultiLineNewline);
        var form = root.gameObject.AddComponent<EmailSupport>();
        form.fromEmail = from;
        form.title = title;
        form.message = message;
        var send = Action(root, "Send", "Send", ref top, form.SendMail);
        return new SupportPage { page = root.gameObject, form = form, send = send };
    }

    public static SubscribePage BuildSubscribe(RectTransform parent)
    {
        var root = parent.AddRect("SubscribePage").Stretch();
        float top = Header(root, "Subscribe", "Subscribe");
        var address = Field(root, "Address", "supportFrom", ref top, FieldHeight);
        address.contentType = InputField.ContentType.EmailAddress;
        var form = root.gameObject.AddComponent<SubscribeQuorvane>();
        form.emailAdress = address;
        form.subscribeNewsLetter = true;
        var newsLetter = Choice(root, "NewsLetter", "subscribeNewsLetter", true, form.SetNewsLetter, ref top);
        var appTester = Choice(root, "AppTester", "subscribeAppTester", false, form.SetAppTester, ref top);
        var subscribe = Action(root, "SubscribeButton", "Subscribe", ref top, form.Subscribe);
        return new SubscribePage { page = root.gameObject, form = form, newsLetter = newsLetter, appTester = appTester, subscribe = subscribe };
    }

    /// <summary>The catalogue fetches when the page opens; the first list it shows stays for the session.</summary>
    public static OtherAppsPage BuildOtherApps(RectTransform parent)
    {
        var root = parent.AddRect("OtherAppsPage").Stretch();
        // Built closed, so the feed is read when the user opens the page, not while the window starts.
        root.gameObject.SetActive(false);
        float top = Header(root, "Other apps", "OtherApps");
        // The waiting line or the message (wrapped to as many lines as it needs) above the apps, only while
        // shown: the apps move up under the title when neither is.
        var body = root.AddRect("Body").Stretch(Margin, Margin, top, Margin);
        var stack = body.Column(6, 0, controlHeight: true);
        stack.childControlWidth = true;
        var loading = body.AddLabel("Loading", LoadingText, 13, TextAnchor.MiddleLeft, DarkText);
        Translate(loading, LoadingText);
        loading.gameObject.SetActive(false);
        var error = body.AddLabel("Error", "", 13, TextAnchor.UpperLeft, DarkText);
        error.horizontalOverflow = HorizontalWrapMode.Wrap;
        error.gameObject.SetActive(false);

        var scroll = body.AddScrollView("Rows");
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.GetComponent<Image>()!.color = new Color(0, 0, 0, 0);   // the rows sit on the panel itself
        ((RectTransform)scroll.transform).Prefer(flexibleHeight: 1);
        var content = scroll.content!;
        // The apps stand in a grid whose columns follow the page's width: one in a side panel, more in a wide
        // sheet; the cells stretch to fill the row and are as tall as their texts need.
        var columns = DynamicGrid.OnScrollContent(scroll, new Vector2(CellWidth, RowHeight), 6);
        var fit = content.gameObject.AddComponent<OtherAppsRowsFit>();
        fit.columns = columns;
        fit.textLeft = TextLeft;
        fit.priceWidth = PriceWidth;
        fit.margin = 6;
        fit.minHeight = RowHeight;

        // The template is active under a closed holder, so each copy is active when it is filled and loads its icon.
        var templates = root.AddRect("Templates");
        templates.gameObject.SetActive(false);
        var manager = root.gameObject.AddComponent<OtherAppsManager>();
        manager.runOnEnable = true;
        manager.reinstantiateEachRun = false;
        manager.element = Row(templates);
        manager.elementParent = content;
        manager.showWhileLoading = loading.gameObject;
        manager.errorDebugTextToShow = error;
        return new OtherAppsPage { page = root.gameObject, manager = manager };
    }

    const string LoadingText = "please wait...";

    static OtherAppsElement Row(RectTransform parent)
    {
        var button = parent.AddButton("AppRow", "", null, 14);
        button.GetComponent<Image>()!.color = new Color(1, 1, 1, 0.9f);
        Object.DestroyImmediate(button.GetComponentInChildren<Text>(true)!.gameObject);
        var row = button.gameObject.AddComponent<OtherAppsElement>();
        row.gotoAppStore = button;
        var icon = button.AddRect("Icon").gameObject.AddComponent<RawImage>();
        icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(IconSize, IconSize), new Vector2(0, 0.5f));
        icon.raycastTarget = false;
        row.downloadIconDetails.rawImage = icon;
        row.downloadIconDetails.loadingTexture = Plain(new Color(0.85f, 0.86f, 0.88f, 1));
        row.downloadIconDetails.errorTexture = Plain(new Color(0.7f, 0.7f, 0.72f, 1));
        // Title and description are placed by the grid's fit once their cell's width is known.
        row.title = button.AddLabel("Title", "", 14, TextAnchor.UpperLeft, DarkText);
        row.title.fontStyle = FontStyle.Bold;
        row.title.horizontalOverflow = HorizontalWrapMode.Wrap;
        row.price = button.AddLabel("Price", "", 13, TextAnchor.UpperRight, DarkText);
        row.price.rectTransform.Dock(RectTransform.Edge.Top, 20, 6);
        row.price.rectTransform.offsetMin = new Vector2(TextLeft, row.price.rectTransform.offsetMin.y);
        row.price.rectTransform.offsetMax = new Vector2(-8, row.price.rectTransform.offsetMax.y);
        row.shortDescription = button.AddLabel("Description", "", 12, TextAnchor.UpperLeft, DarkText);
        row.shortDescription.horizontalOverflow = HorizontalWrapMode.Wrap;
        foreach (var t in button.GetComponentsInChildren<Text>(true)) t.raycastTarget = false;
        return row;
    }

    static Texture2D Plain(Color color)
    {
        var t = new Texture2D(2, 2);
        for (int x = 0; x < 2; x++) for (int y = 0; y < 2; y++) t.SetPixel(x, y, color);
        t.Apply();
        return t;
    }

    static float Header(RectTransform root, string label, string key)
    {
        Place(PageTitle.Add(root, label, key).rectTransform, Margin, HeaderHeight);
        return Margin + HeaderHeight + Margin;
    }

    static InputField Field(RectTransform root, string name, string labelKey, ref float top, float height,
        InputField.LineType lines = InputField.LineType.SingleLine)
    {
        var label = root.AddLabel(name + "Label", labelKey, 13, TextAnchor.MiddleLeft, DarkText);
        Place(label.rectTransform, top, LabelHeight);
        Translate(label, labelKey);
        top += LabelHeight + 2;
        var field = root.AddInputField(name, "", lineType: lines);
        Place((RectTransform)field.transform, top, height);
        top += height + Margin;
        return field;
    }

    static Toggle Choice(RectTransform root, string name, string key, bool on, Action<bool> changed, ref float top)
    {
        var toggle = root.AddToggle(name, key, on, null, changed);
        ToggleLooks.CheckBox(toggle);
        Place((RectTransform)toggle.transform, top, FieldHeight);
        var text = toggle.GetComponentInChildren<Text>(true);
        if (text != null) text.color = DarkText;
        Translate(text, key);
        top += FieldHeight + Margin;
        return toggle;
    }

    static Button Action(RectTransform root, string name, string key, ref float top, Action onClick)
    {
        var button = root.AddButton(name, key, onClick, 15);
        ((RectTransform)button.transform).Place(new Vector2(1, 1), new Vector2(-Margin, -top), new Vector2(140, ButtonHeight), new Vector2(1, 1));
        Translate(button.GetComponentInChildren<Text>(true), key);
        top += ButtonHeight + Margin;
        return button;
    }

    static void Place(RectTransform rect, float top, float height) => rect.Dock(RectTransform.Edge.Top, height, top, Margin);

    /// <summary>The rating prompt with this deployment's store identifiers. Add it before the other start-up
    /// popups are requested: the popup service shows them in the order their requests arrive.</summary>
    public static rate BuildRating(GameObject services, Action writeToSupport)
    {
        var prompt = services.AddComponent<rate>();
        prompt.appStoreIds = AppStoreTools.AppStoreIDs.FromDeployment();
        prompt.OnUnhappyWriteEmail.AddListener(writeToSupport);
        return prompt;
    }
}
