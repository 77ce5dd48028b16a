// Builders for scene code, so a window reads as a description: canvas.AddPanel("Left").Stretch(...),
// panel.AddLabel("Title", "Points"), panel.AddButton("Reset", "Reset view", OnReset). Every object made
// here is on the interface layer and has a RectTransform; placement helpers return the rect for chaining.
namespace Jingluo.Engine.UI;

/// <summary>
/// Turns calls into trees of game objects with their components attached and wired together.
/// CreateCanvas makes the root; below it AddRect creates each object, and the widget builders stack
/// AddPanel and AddLabel on top of it, set positions with Stretch and Place, then hand the parts to
/// the control component. Builders that take a starting value set it silently and attach the
/// caller's listener last, so building a control does not call it. The class keeps no state; what a
/// method returns is the handle for further changes.
/// </summary>
public static class UIBuild
{
    /// <summary>The layer of interface objects ("UI").</summary>
    public const int UILayer = 5;

    public static Color PanelColor => new(0.15f, 0.15f, 0.17f, 0.92f);
    public static Color ControlColor => new(0.28f, 0.28f, 0.32f, 1f);
    /// <summary>The light well behind a list's rows: the space under the last row reads as the panel's.</summary>
    public static Color ListWellColor => new(0f, 0f, 0f, 0.05f);
    public static Color TextColor => new(0.95f, 0.95f, 0.95f, 1f);

    // ---- roots ------------------------------------------------------------------------------------

    /// <summary>A screen overlay canvas with a raycaster; with a reference resolution it scales with the screen.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = UILayer };
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        if (referenceResolution is { } r)
        {
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = r;
            scaler.matchWidthOrHeight = matchWidthOrHeight;
        }
        go.AddComponent<GraphicRaycaster>();
        canvas.UpdateRootPlacement();
        return canvas;
    }

    public static EventSystem CreateEventSystem(string name = "EventSystem") => new GameObject(name).AddComponent<EventSystem>();

    /// <summary>An empty rect under <paramref name="parent"/>.</summary>
    public static RectTransform AddRect(this Component parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = UILayer };
        // The cast holds because the constructor was given typeof(RectTransform); an object made
        // with only a name would not be sure to have one.
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent.transform, false);
        return rt;
    }

    // ---- placement --------------------------------------------------------------------------------

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public static RectTransform Stretch(this RectTransform rt, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.offsetMin = new Vector2(left, bottom);
        // offsetMax is measured from the parent's top right corner, so insets there are negative.
        // The dropdown's caption uses Stretch(8, 24, 0, 0): offsetMin is (8, 0), offsetMax is
        // (-24, 0), and the rect ends up 32 narrower than its parent.
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>A fixed-size rect at an anchor of the parent (pivot at the same point unless given).</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        // With the pivot on the anchor, position is the gap between matching points of rect and
        // parent. The toggle's box, at anchor (0, 0.5) with position (2, 0), has its left edge 2
        // in from the parent's left and is centred in height.
        rt.pivot = pivot ?? anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A band along one edge of the parent: top, bottom, left or right, of the given thickness, <paramref
    /// name="inset"/> in from that edge and <paramref name="ends"/> short of the parent's sides at either end.</summary>
    public static RectTransform Dock(this RectTransform rt, RectTransform.Edge edge, float thickness, float inset = 0, float ends = 0)
    {
        bool vertical = edge is RectTransform.Edge.Top or RectTransform.Edge.Bottom;
        // The two anchors span the whole chosen edge and have the same value across it: Top gives
        // (0, 1) to (1, 1), Left gives (0, 0) to (0, 1). The default arms serve the edges not
        // named.
        rt.anchorMin = edge switch { RectTransform.Edge.Top => new Vector2(0, 1), RectTransform.Edge.Right => new Vector2(1, 0), _ => Vector2.zero };
        rt.anchorMax = edge switch { RectTransform.Edge.Bottom => new Vector2(1, 0), RectTransform.Edge.Left => new Vector2(0, 1), _ => Vector2.one };
        rt.pivot = edge switch
        {
            RectTransform.Edge.Top => new Vector2(0.5f, 1), RectTransform.Edge.Bottom => new Vector2(0.5f, 0),
            RectTransform.Edge.Left => new Vector2(0, 0.5f), _ => new Vector2(1, 0.5f),
        };
        rt.sizeDelta = vertical ? new Vector2(0, thickness) : new Vector2(thickness, 0);
        // The pivot lies on the docked edge, and positions grow up and to the right, so moving
        // inward is negative from the top and right and positive from the bottom and left.
        float sign = edge is RectTransform.Edge.Top or RectTransform.Edge.Right ? -1 : 1;
        rt.anchoredPosition = vertical ? new Vector2(0, sign * inset) : new Vector2(sign * inset, 0);
        // Shortens the band along its edge only; the other component is read back, so this must
        // follow sizeDelta and anchoredPosition. Docking to Top with thickness 30, inset 10 and
        // ends 5 gives offsets (0, -40) and (0, -10) before this step, and (5, -40) and (-5, -10)
        // after it.
        if (vertical)
        {
            rt.offsetMin = new Vector2(ends, rt.offsetMin.y);
            rt.offsetMax = new Vector2(-ends, rt.offsetMax.y);
        }
        else
        {
            rt.offsetMin = new Vector2(rt.offsetMin.x, ends);
            rt.offsetMax = new Vector2(rt.offsetMax.x, -ends);
        }
        return rt;
    }

    /// <summary>Asks a layout group for this size (values below 0 leave a value to the content).</summary>
    public static RectTransform Prefer(this RectTransform rt, float width = -1, float height = -1, float flexibleWidth = -1, float flexibleHeight = -1)
    {
        // An existing LayoutElement is reused, and all four values are overwritten: Prefer(width:
        // 100) followed by Prefer(height: 30) leaves the width at -1. Set everything wanted in one
        // call.
        var le = rt.GetComponent<LayoutElement>() ?? rt.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = width; le.preferredHeight = height;
        le.flexibleWidth = flexibleWidth; le.flexibleHeight = flexibleHeight;
        return rt;
    }

    // ---- layout -----------------------------------------------------------------------------------

    /// <summary>Stacks the children top to bottom; with controlHeight their heights come from their content.</summary>
    public static VerticalLayoutGroup Column(this RectTransform rt, float spacing = 4, int padding = 0, bool controlHeight = false) =>
        Run<VerticalLayoutGroup>(rt, spacing, padding, controlHeight);

    /// <summary>Lines the children up left to right; with controlWidth their widths come from their content.</summary>
    public static HorizontalLayoutGroup Row(this RectTransform rt, float spacing = 4, int padding = 0, bool controlWidth = false) =>
        Run<HorizontalLayoutGroup>(rt, spacing, padding, controlWidth);

    /// <summary>
    /// Shared by Column and Row: child control and expansion are set on the stacking axis only, and
    /// the group's defaults stay in force across it. A group is added on each call, with no search
    /// for an existing one, so call Column or Row once per rect.
    /// </summary>
    static T Run<T>(RectTransform rt, float spacing, int padding, bool controlMainAxis) where T : HorizontalOrVerticalLayoutGroup
    {
        var g = rt.gameObject.AddComponent<T>();
        g.spacing = spacing;
        g.padding = new RectOffset(padding, padding, padding, padding);
        bool vertical = g is VerticalLayoutGroup;
        if (vertical) { g.childControlHeight = controlMainAxis; g.childForceExpandHeight = false; }
        else { g.childControlWidth = controlMainAxis; g.childForceExpandWidth = false; }
        return g;
    }

    // ---- widgets ----------------------------------------------------------------------------------

    public static Image AddPanel(this Component parent, string name, Color? color = null)
    {
        var rt = parent.AddRect(name);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color ?? PanelColor;
        return img;
    }

    public static Text AddLabel(this Component parent, string name, string text, float fontSize = 14, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null)
    {
        var rt = parent.AddRect(name);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? TextColor;
        // Labels let the pointer through, so a click on a button's text reaches the image behind
        // it. A label that has to catch clicks must turn this back on, as AddToggle does.
        t.raycastTarget = false;
        return t;
    }

    public static Button AddButton(this Component parent, string name, string label, Action? onClick = null, float fontSize = 14)
    {
        var img = parent.AddPanel(name, ControlColor);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        var text = img.AddLabel("Text", label, fontSize, TextAnchor.MiddleCenter);
        text.rectTransform.Stretch(4, 4, 2, 2);
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A list row to copy cells from: a light button as wide as its parent (less the margins), of the
    /// given height at the top, with no label of its own (the caller adds the row's texts).</summary>
    public static Button AddRowTemplate(this Component parent, string name, float height, float margin)
    {
        var button = parent.AddButton(name, "");
        var rect = (RectTransform)button.transform;
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(1, 1);
        rect.pivot = new Vector2(0.5f, 1);
        // Both anchors sit on the parent's top edge, so the height goes downward as a negative
        // offset. Height 24 and margin 4 give offsets (4, -24) and (-4, 0): a row 24 high and 8
        // narrower than its parent.
        rect.offsetMin = new Vector2(margin, -height);
        rect.offsetMax = new Vector2(-margin, 0);
        button.GetComponent<Image>()!.color = new Color(1, 1, 1, 0.85f);
        var label = button.GetComponentInChildren<Text>(true);
        // Destroyed at once, not at the end of the frame, so a caller that adds its texts or
        // copies the row straight away does not meet the empty label.
        if (label != null) Object.DestroyImmediate(label.gameObject);
        return button;
    }

    public static Toggle AddToggle(this Component parent, string name, string label, bool isOn = false, ToggleGroup? group = null,
        Action<bool>? onValueChanged = null, float fontSize = 14)
    {
        var root = parent.AddRect(name);
        var toggle = root.gameObject.AddComponent<Toggle>();
        var box = root.AddPanel("Background", ControlColor);
        box.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(2, 0), new Vector2(18, 18));
        var mark = box.AddPanel("Checkmark", TextColor);
        mark.rectTransform.Stretch(4, 4, 4, 4);
        mark.raycastTarget = false;
        var text = root.AddLabel("Label", label, fontSize);
        // The box covers 2 to 20 from the left, so a start at 26 leaves a gap of 6.
        text.rectTransform.Stretch(26, 0, 0, 0);
        text.raycastTarget = true;   // the whole row toggles, not just the box
        toggle.targetGraphic = box;
        toggle.graphic = mark;
        // The state is set before the toggle joins the group, so no group rule can alter it here.
        // Joining while on and active then turns the group's other toggles off, and their
        // listeners run; this toggle's own listener is added afterwards and hears nothing of it.
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.group = group;
        if (onValueChanged != null) toggle.onValueChanged.AddListener(onValueChanged);
        return toggle;
    }

    public static InputField AddInputField(this Component parent, string name, string placeholder = "",
        InputField.ContentType contentType = InputField.ContentType.Standard, InputField.LineType lineType = InputField.LineType.SingleLine,
        float fontSize = 14)
    {
        var bg = parent.AddPanel(name, new Color(1, 1, 1, 1));
        var field = bg.gameObject.AddComponent<InputField>();
        var hint = bg.AddLabel("Placeholder", placeholder, fontSize, TextAnchor.UpperLeft, new Color(0.2f, 0.2f, 0.2f, 0.5f));
        hint.fontStyle = FontStyle.Italic;
        // The hint and the text share the same margins, as well as size and alignment, so the hint
        // stands where typing will appear. Change them in pairs.
        hint.rectTransform.Stretch(6, 6, 4, 4);
        var text = bg.AddLabel("Text", "", fontSize, TextAnchor.UpperLeft, new Color(0.1f, 0.1f, 0.1f, 1));
        text.rectTransform.Stretch(6, 6, 4, 4);
        // Typed tags must show as plain characters and not be taken as formatting.
        text.supportRichText = false;
        field.targetGraphic = bg;
        field.textComponent = text;
        field.placeholder = hint;
        field.lineType = lineType;
        field.contentType = contentType;
        // Labels wrap by default, which would push a long entry onto a second line. Other line
        // types keep the wrapping and the top left alignment.
        if (lineType == InputField.LineType.SingleLine)
        {
            // One line sits in the middle of its field.
            text.horizontalOverflow = HorizontalWrapMode.Overflow; hint.horizontalOverflow = HorizontalWrapMode.Overflow;
            text.alignment = TextAnchor.MiddleLeft; hint.alignment = TextAnchor.MiddleLeft;
        }
        return field;
    }

    /// <summary>A scroll view: a clipping viewport that fills it and a content rect anchored to the top.</summary>
    public static ScrollRect AddScrollView(this Component parent, string name, bool vertical = true, bool horizontal = false)
    {
        var bg = parent.AddPanel(name, new Color(0, 0, 0, 0.2f));
        var scroll = bg.gameObject.AddComponent<ScrollRect>();
        var viewport = bg.AddRect("Viewport").Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = viewport.AddRect("Content");
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        // The content is as wide as the viewport and has no height yet; the caller or a component
        // has to give it one. With the pivot at the top, it then grows downward. For sideways
        // scrolling the x value must also go above 0.
        content.sizeDelta = new Vector2(0, 0);
        content.anchoredPosition = Vector2.zero;
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.vertical = vertical;
        scroll.horizontal = horizontal;
        return scroll;
    }

    /// <summary>A recycling list in a vertical scroll view.</summary>
    public static RecyclingList AddScrollList(this Component parent, string name, IRecyclingListDataSource? dataSource = null)
    {
        var scroll = parent.AddScrollView(name);
        scroll.GetComponent<Image>()!.color = ListWellColor;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var list = scroll.gameObject.AddComponent<RecyclingList>();
        list.scrollRect = scroll;
        if (dataSource != null) list.Delegate = dataSource;
        return list;
    }

    public static Slider AddSlider(this Component parent, string name, float min = 0, float max = 1, float value = 0, Action<float>? onValueChanged = null)
    {
        var root = parent.AddRect(name);
        var slider = root.gameObject.AddComponent<Slider>();
        var track = root.AddPanel("Background", ControlColor);
        // Track and fill area lose 6 at top and bottom while the handle's area keeps the full
        // height, so on a slider 20 high the bar is 8 high and the handle's area is 20.
        track.rectTransform.Stretch(0, 0, 6, 6);
        var fillArea = root.AddRect("Fill Area").Stretch(0, 0, 6, 6);
        var fill = fillArea.AddPanel("Fill", new Color(0.45f, 0.65f, 0.95f, 1));
        fill.rectTransform.sizeDelta = Vector2.zero;
        var handleArea = root.AddRect("Handle Slide Area").Stretch();
        var handle = handleArea.AddPanel("Handle", TextColor);
        handle.rectTransform.sizeDelta = new Vector2(12, 0);
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle;
        slider.minValue = min; slider.maxValue = max;
        // The value goes in after the range, so it meets the caller's limits and not the slider's
        // defaults.
        slider.SetValueWithoutNotify(value);
        if (onValueChanged != null) slider.onValueChanged.AddListener(onValueChanged);
        return slider;
    }

    public static Dropdown AddDropdown(this Component parent, string name, IEnumerable<string> options, int value = 0, Action<int>? onValueChanged = null,
        float rowHeight = 24, float fontSize = 14)
    {
        var bg = parent.AddPanel(name, ControlColor);
        var dropdown = bg.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = bg;
        var caption = bg.AddLabel("Label", "", fontSize);
        caption.rectTransform.Stretch(8, 24, 0, 0);
        dropdown.captionText = caption;

        var template = bg.AddScrollView("Template");
        template.movementType = ScrollRect.MovementType.Clamped;
        var trt = template.GetComponent<RectTransform>()!;
        // Anchors on the dropdown's bottom edge and a pivot at the top make the list hang below it
        // at the same width. Six rows are in view: at the default row height of 24 that is 144.
        trt.anchorMin = new Vector2(0, 0); trt.anchorMax = new Vector2(1, 0); trt.pivot = new Vector2(0.5f, 1);
        trt.sizeDelta = new Vector2(0, rowHeight * 6); trt.anchoredPosition = Vector2.zero;
        template.GetComponent<Image>()!.color = PanelColor;
        var item = template.content!.AddRect("Item");
        item.anchorMin = new Vector2(0, 1); item.anchorMax = new Vector2(1, 1); item.pivot = new Vector2(0.5f, 1);
        item.sizeDelta = new Vector2(0, rowHeight); item.anchoredPosition = Vector2.zero;
        var itemBg = item.AddPanel("Item Background", new Color(1, 1, 1, 0.05f));
        itemBg.rectTransform.Stretch();
        var check = item.AddPanel("Item Checkmark", TextColor);
        check.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(8, 8));
        check.raycastTarget = false;
        var itemLabel = item.AddLabel("Item Label", "", fontSize);
        itemLabel.rectTransform.Stretch(20, 4, 0, 0);
        var toggle = item.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = itemBg;
        toggle.graphic = check;
        dropdown.template = trt;
        dropdown.itemToggle = toggle;
        dropdown.itemText = itemLabel;
        // Switched off only after the row is built and wired, so the pattern itself is not drawn
        // under the dropdown.
        template.gameObject.SetActive(false);

        dropdown.AddOptions(options.ToList());
        // The value is an index into the options, so they must be added first.
        dropdown.SetValueWithoutNotify(value);
        if (onValueChanged != null) dropdown.onValueChanged.AddListener(onValueChanged);
        return dropdown;
    }
}
