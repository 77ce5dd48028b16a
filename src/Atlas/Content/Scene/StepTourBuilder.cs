// Builds the step tour over the window: for each step an orange frame around its control and a few words
// about it on a card beside the frame, with the "n / total" counter, Skip, Previous and Next. The overlay
// shows while the tour runs and fades between steps; its manager sits on an object of its own, which the
// scene activates when the tour may start (its start on a version's first opening waits for that).
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Content;

/// <summary>One step: the key of its text and the control it points at now (null: not shown).</summary>
public sealed record TourStep(string name, string textKey, Func<RectTransform?> target, Action? onShown = null);

public sealed class StepTour
{
    public required PopupTutorialsManager manager;
    public required GameObject overlay;
    public required RectTransform card;
    public required Text counter;
    public required Button next, previous, skip;
    public required List<RectTransform> frames;
    public required List<Text> texts;
}

public static class StepTourBuilder
{
    public const float CardWidth = 380, Padding = 12, ButtonWidth = 92, ButtonHeight = 30, CounterWidth = 52, FrameLine = 3;
    public const string NextKey = "tourNext", PreviousKey = "tourPrevious", SkipKey = "tourSkip",
        StartKey = "tourStart", EndKey = "tourEnd", SkippedKey = "tourSkipped";
    public static readonly Color FrameColor = new(0.96f, 0.66f, 0.24f, 1f);
    public static readonly Color CardColor = new(0.16f, 0.17f, 0.20f, 0.97f);

    /// <param name="overlay">the canvas rect the tour covers (above the window's interface)</param>
    public static StepTour Build(RectTransform overlay, IReadOnlyList<TourStep> steps)
    {
        var root = overlay.AddRect("StepTour").Stretch();
        var fade = root.gameObject.AddComponent<CanvasGroup>();
        var placement = root.gameObject.AddComponent<StepTourPlacement>();

        var frames = steps.Select(s => Frame(root, s.name)).ToList();
        var card = root.AddPanel("Card", CardColor).rectTransform;
        card.sizeDelta = new Vector2(CardWidth, 120);
        placement.card = card;
        placement.controlsHeight = 2 * Padding + ButtonHeight + 10;
        var texts = new List<Text>();
        foreach (var s in steps)
        {
            var text = card.AddLabel("Text " + s.name, s.textKey, 14, TextAnchor.UpperLeft, Color.white);
            text.rectTransform.Stretch(Padding, Padding, Padding, Padding + ButtonHeight + 10);
            text.horizontalOverflow = HorizontalWrapMode.Wrap;
            text.gameObject.AddComponent<TranslateText>().key = s.textKey;
            text.gameObject.SetActive(false);
            texts.Add(text);
        }
        placement.texts.AddRange(texts);

        var counter = card.AddLabel("Counter", "", 13, TextAnchor.MiddleLeft, new Color(0.85f, 0.86f, 0.88f, 1f));
        counter.rectTransform.Place(Vector2.zero, new Vector2(Padding, Padding), new Vector2(CounterWidth, ButtonHeight));
        var next = CardButton(card, "Next", NextKey, 0, accent: true);
        var previous = CardButton(card, "Previous", PreviousKey, 1, accent: false);
        var skip = CardButton(card, "Skip", SkipKey, 2, accent: false);

        var host = new GameObject("Step tour");
        host.SetActive(false);
        var manager = host.AddComponent<PopupTutorialsManager>();
        for (int i = 0; i < steps.Count; i++)
        {
            var item = new PopupTutorialsManager.PopupTutorialItem { tutorialName = steps[i].name, ShowOnStep = { frames[i].gameObject, texts[i].gameObject } };
            if (steps[i].onShown is { } shown) item.OnItemActivated.AddListener(shown);
            manager.popupTutorialItems.Add(item);
            placement.pointers.Add(new StepTourPlacement.Pointer { frame = frames[i], target = steps[i].target });
        }
        manager.fadeInOutEachStep = fade;
        manager.currentTotalNrDisplay = counter;
        manager.translateNotices = true;
        manager.popupTextOnFirstStart = StartKey;
        manager.popupTextOnEnd = EndKey;
        manager.popupTextOnSkip = SkippedKey;
        manager.OnShowPopups.AddPersistentListener(() => root.gameObject.SetActive(true));
        manager.OnHidePopups.AddPersistentListener(() => root.gameObject.SetActive(false));
        next.onClick.AddPersistentListener(manager, nameof(PopupTutorialsManager.Next));
        previous.onClick.AddPersistentListener(manager, nameof(PopupTutorialsManager.Previous));
        skip.onClick.AddPersistentListener(manager, nameof(PopupTutorialsManager.Skip));
        root.gameObject.SetActive(false);
        return new StepTour
        {
            manager = manager, overlay = root.gameObject, card = card, counter = counter, next = next, previous = previous, skip = skip,
            frames = frames, texts = texts,
        };
    }

    /// <summary>An orange outline that takes no clicks: the control inside it stays usable.</summary>
    static RectTransform Frame(RectTransform root, string name)
    {
        var frame = root.AddRect("Frame " + name);
        foreach (var edge in new[] { RectTransform.Edge.Top, RectTransform.Edge.Bottom, RectTransform.Edge.Left, RectTransform.Edge.Right })
        {
            var line = frame.AddPanel(edge.ToString(), FrameColor);
            line.raycastTarget = false;
            line.rectTransform.Dock(edge, FrameLine);
        }
        frame.gameObject.SetActive(false);
        return frame;
    }

    static Button CardButton(RectTransform card, string name, string key, int fromRight, bool accent)
    {
        var b = card.AddButton(name, name, null, 13);
        b.GetComponent<Image>()!.color = accent ? new Color(0.22f, 0.47f, 0.78f, 1f) : new Color(0.30f, 0.32f, 0.36f, 1f);
        var text = b.GetComponentInChildren<Text>(true)!;
        text.color = Color.white;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 9;
        text.resizeTextMaxSize = 13;
        text.gameObject.AddComponent<TranslateText>().key = key;
        ((RectTransform)b.transform).Place(new Vector2(1, 0), new Vector2(-Padding - fromRight * (ButtonWidth + 6), Padding),
            new Vector2(ButtonWidth, ButtonHeight), new Vector2(1, 0));
        return b;
    }
}
