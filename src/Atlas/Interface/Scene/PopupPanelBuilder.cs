// Adds the popup service to the working scene: the one popup panel (a dark backdrop and a centred rounded
// card with icon, title, message and three buttons, sliding up and fading in), the full-screen loading
// overlay with its sub-text, and the quit question on the back key. The back key reaches QuitApp through
// ApplicationEvents, which the foundation services add to the scene.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

/// <summary>What the builder made, for the scene code and tests.</summary>
public sealed class PopupPanel
{
    public required PopupManager popupManager;
    public required LoadingManager loadingManager;
    public required QuitApp quitApp;
    /// <summary>
    /// The full-screen backdrop, with the card as its child; Build returns it inactive.
    /// </summary>
    public required GameObject popupObject;
    public required GameObject loadingScreen;
    public required TweenInOutUI tween;
}

public static class PopupPanelBuilder
{
    public static readonly Vector2 CardSize = new(500, 250);
    public static readonly Color BackdropColor = new(0f, 0f, 0f, 0.55f);
    public static readonly Color CardColor = new(0.16f, 0.17f, 0.20f, 0.98f);
    public static readonly Color AccentColor = new(0.22f, 0.47f, 0.78f, 1f);
    public static readonly Color OverlayColor = new(0.05f, 0.06f, 0.08f, 0.82f);
    /// <summary>
    /// Also sets the sprite's size and border and the accent stripe's side insets.
    /// </summary>
    const int CornerRadius = 14;

    public static PopupPanel Build(Canvas canvas, bool showLoadingOnStart = false)
    {
        // Inactive event systems count too, so a scene that has one switched off does not get a
        // second.
        if (Object.FindObjectOfType<EventSystem>(includeInactive: true) == null) UIBuild.CreateEventSystem();

        // The services stay active all the time: their routines (the request queue) run on this object.
        var services = canvas.AddRect("Popup Services");
        // Components added to an inactive object get no OnEnable or Start yet; they wait for the
        // activation below, when their references and flags have been set.
        services.gameObject.SetActive(false);
        var manager = services.gameObject.AddComponent<PopupManager>();
        var loading = services.gameObject.AddComponent<LoadingManager>();
        var quit = services.gameObject.AddComponent<QuitApp>();
        // Without this flag QuitApp ignores the back key. Its closeFirst list stays empty here, so
        // scene code adds its steps through the returned quitApp.
        quit.QuitOnReturnKey = true;

        var (popup, tween) = BuildPopup(canvas, manager);
        var overlay = BuildLoadingOverlay(canvas, loading);
        loading.showOnStartOnce = showLoadingOnStart;

        // Both are hidden before the services wake; the other way round, an overlay shown during
        // their activation would be switched off again.
        popup.SetActive(false);
        overlay.SetActive(false);
        services.gameObject.SetActive(true);
        return new PopupPanel
        {
            popupManager = manager, loadingManager = loading, quitApp = quit,
            popupObject = popup, loadingScreen = overlay, tween = tween,
        };
    }

    static (GameObject popup, TweenInOutUI tween) BuildPopup(Canvas canvas, PopupManager manager)
    {
        var backdrop = canvas.AddPanel("Popup", BackdropColor);
        backdrop.rectTransform.Stretch();
        var popup = backdrop.gameObject;
        var group = popup.AddComponent<CanvasGroup>();

        var card = backdrop.AddPanel("Card", CardColor);
        card.sprite = RoundedSprite();
        // Sliced keeps the corners at their size while PopupCardFit changes the card's height.
        card.type = Image.Type.Sliced;
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.zero, CardSize);

        var stripe = card.AddPanel("Accent", AccentColor);
        stripe.rectTransform.Dock(RectTransform.Edge.Top, 4, 10);
        // Dock comes first, then only the x offsets are replaced, which keeps its vertical
        // placement. The inset holds the square-ended stripe off the rounded corners.
        stripe.rectTransform.offsetMin = new Vector2(CornerRadius, stripe.rectTransform.offsetMin.y);
        stripe.rectTransform.offsetMax = new Vector2(-CornerRadius, stripe.rectTransform.offsetMax.y);
        stripe.raycastTarget = false;

        var icon = card.AddPanel("Icon", Color.white);
        // Top right, so that a popup without an icon leaves no gap beside its text.
        icon.rectTransform.Place(new Vector2(1, 1), new Vector2(-22, -24), new Vector2(48, 48));
        icon.preserveAspect = true;
        icon.raycastTarget = false;

        var title = card.AddLabel("Title", "", 22, TextAnchor.MiddleLeft);
        title.fontStyle = FontStyle.Bold;
        title.rectTransform.Dock(RectTransform.Edge.Top, 40, 26);
        title.rectTransform.offsetMin = new Vector2(24, title.rectTransform.offsetMin.y);
        title.rectTransform.offsetMax = new Vector2(-84, title.rectTransform.offsetMax.y);

        var message = card.AddLabel("Message", "", 17, TextAnchor.UpperLeft);
        // The insets are left 24, right 84, top 76 and bottom 76. PopupCardFit's defaults rest on
        // them: sideMargins 108 is 24 + 84 and chrome 152 is 76 + 76, so change them together.
        message.rectTransform.Stretch(24, 84, 76, 76);
        var fit = card.gameObject.AddComponent<PopupCardFit>();
        fit.card = card.rectTransform;
        fit.message = message;
        fit.title = title;
        // With a title, a message up to 98 high (250 - 152) leaves the card at this height; one
        // 200 high asks for 352, capped by the window.
        fit.minHeight = CardSize.y;

        var row = card.AddRect("Buttons");
        row.Dock(RectTransform.Edge.Bottom, 44, 20);
        row.offsetMin = new Vector2(24, row.offsetMin.y);
        row.offsetMax = new Vector2(-24, row.offsetMax.y);
        // Three buttons of 140 and two gaps of 12 take 444 of the row's 452 (500 less 24 on each
        // side), so wider buttons or another one would not fit.
        var layout = row.Row(spacing: 12);
        layout.childAlignment = TextAnchor.MiddleCenter;

        var buttons = new (Button button, Text label)[3];
        for (int i = 0; i < 3; i++)
        {
            var button = row.AddButton("Button" + (i + 1), "", fontSize: 16);
            var image = button.GetComponent<Image>()!;
            image.sprite = RoundedSprite();
            image.type = Image.Type.Sliced;
            image.color = i == 0 ? AccentColor : UIBuild.ControlColor;
            ((RectTransform)button.transform).sizeDelta = new Vector2(140, 44);
            buttons[i] = (button, button.GetComponentInChildren<Text>()!);
        }

        var tween = popup.AddComponent<TweenInOutUI>();
        tween.canvasGroup_optional = group;
        // Only the card slides; the canvas group sits on the backdrop, so its alpha covers
        // backdrop and card together.
        tween.tweenItems.Add(new TweenInOutItem
        {
            thisRect = card.rectTransform, tweenIn = TweenInType.fromBottom, tweenOut = TweenOutType.toottom,
            distanceInOutScrnPerc = 12f,
        });
        tween.speed = 4f;

        manager.popupObject = popup;
        manager.icon = icon;
        manager.title = title;
        manager.message = message;
        (manager.button1, manager.button1Text) = buttons[0];
        (manager.button2, manager.button2Text) = buttons[1];
        (manager.button3, manager.button3Text) = buttons[2];
        manager.tweenInOut = tween;
        return (popup, tween);
    }

    static GameObject BuildLoadingOverlay(Canvas canvas, LoadingManager loading)
    {
        // The overlay takes every click while it is up, so nothing can be started twice under it.
        var overlay = canvas.AddPanel("Loading", OverlayColor);
        overlay.rectTransform.Stretch();
        var heading = overlay.AddLabel("Heading", "Jingluo", 28, TextAnchor.MiddleCenter);
        heading.fontStyle = FontStyle.Bold;
        // Measured from the centre, the heading spans 8 to 52, the bar -2 to 2 and the sub-text
        // -46 to -14, so none overlap.
        heading.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(600, 44));
        var bar = overlay.AddPanel("Bar", AccentColor);
        bar.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(120, 4));
        bar.raycastTarget = false;
        var sub = overlay.AddLabel("SubText", LoadingManager.DefaultSubText, 18, TextAnchor.MiddleCenter);
        // Tags in the sub-text show as plain characters instead of being read as markup.
        sub.supportRichText = false;
        sub.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(600, 32));
        loading.loadingScreen = overlay.gameObject;
        loading.loadingSubText = sub;
        return overlay.gameObject;
    }

    /// <summary>A white nine-sliced card with soft rounded corners; tinted by the image colour.</summary>
    static Sprite RoundedSprite()
    {
        // For a radius of 14 this is 32: two corners with a 4-pixel straight strip between them.
        const int size = CornerRadius * 2 + 4;
        var texture = new Texture2D(size, size) { name = "rounded card" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance outside the rounded rectangle, antialiased over one pixel.
                float dx = MathF.Max(MathF.Max(CornerRadius - (x + 0.5f), x + 0.5f - (size - CornerRadius)), 0f);
                float dy = MathF.Max(MathF.Max(CornerRadius - (y + 0.5f), y + 0.5f - (size - CornerRadius)), 0f);
                // Negative inside the shape. Corner pixel (0, 0) has dx = dy = 13.5, so about 5.1
                // and alpha 0; edge pixel (16, 0) has dx = 0 and dy = 13.5, so -0.5 and alpha 1.
                float outside = MathF.Sqrt(dx * dx + dy * dy) - CornerRadius;
                float alpha = Mathf.Clamp01(0.5f - outside);
                texture.SetPixel(x, y, new Color(1, 1, 1, alpha));
            }
        texture.Apply();
        // The borders are 15 pixels a side, one more than the radius, so the curves stay in the
        // unstretched corners and only the middle 2 pixels of the 32 stretch both ways.
        return Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f,
            new Vector4(CornerRadius + 1, CornerRadius + 1, CornerRadius + 1, CornerRadius + 1));
    }
}
