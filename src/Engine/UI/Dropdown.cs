// A button showing the chosen option; pressing it opens a list (a copy of `template`) over the whole
// interface, under its root canvas and after everything else there, with a blocker behind it that closes
// the list on a press elsewhere. The template holds one row: a Toggle (`itemToggle`) with a label
// (`itemText`); each option gets a copy of that row.
namespace Jingluo.Engine.UI;

public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    public sealed class OptionData
    {
        public string text = "";
        public Sprite? image;
        public OptionData() { }
        public OptionData(string text) { this.text = text; }
        public OptionData(string text, Sprite? image) { this.text = text; this.image = image; }
    }

    /// <summary>The list panel, kept inactive; its rows are copies of the one row it holds.</summary>
    public RectTransform? template;
    public Text? captionText;
    public Image? captionImage;
    /// <summary>The row's toggle inside the template.</summary>
    public Toggle? itemToggle;
    public Text? itemText;
    public Image? itemImage;
    public List<OptionData> options = new();
    public EventList<int> onValueChanged = new();

    int _value;
    [NonSerialized] GameObject? shownList, blocker;
    [NonSerialized] readonly List<Toggle> shownItems = new();

    public int value { get => _value; set => Set(value, true); }
    public void SetValueWithoutNotify(int v) => Set(v, false);
    public bool IsExpanded => shownList != null && !shownList.IsDestroyed;

    void Set(int v, bool notify)
    {
        if (options.Count == 0) v = 0;
        else v = Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(_value);
    }

    public void RefreshShownValue()
    {
        var data = _value >= 0 && _value < options.Count ? options[_value] : null;
        if (captionText != null) captionText.text = data?.text ?? "";
        if (captionImage != null) { captionImage.sprite = data?.image; captionImage.enabled = data?.image != null; }
    }

    public void AddOptions(List<string> texts) { foreach (var t in texts) options.Add(new OptionData(t)); RefreshShownValue(); }
    public void AddOptions(List<OptionData> data) { options.AddRange(data); RefreshShownValue(); }
    public void ClearOptions() { options.Clear(); _value = 0; RefreshShownValue(); }

    protected override void Start()
    {
        template?.gameObject.SetActive(false);
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        ImmediateDestroyList();
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Show();
    }

    public void OnSubmit(BaseEventData eventData) => Show();
    public void OnCancel(BaseEventData eventData) => Hide();

    public void Show()
    {
        if (!isActiveAndEnabled || !IsInteractable() || IsExpanded || template == null) return;
        var canvas = GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas == null) return;
        var rowPath = PathFrom(template, itemToggle?.transform);
        var textPath = PathFrom(template, itemText?.transform);
        var imagePath = PathFrom(template, itemImage?.transform);
        if (rowPath == null) { Debug.LogError("The drop-down's template has no row toggle (itemToggle) inside it."); return; }

        blocker = MakeBlocker(canvas);

        // Copy the template next to it so it keeps its placement, then lift it to the top of the canvas.
        var list = Object.Instantiate(template.gameObject, template.parent, false);
        list.name = "Dropdown List";
        list.SetActive(true);
        var listRt = (RectTransform)list.transform;
        listRt.SetParent(canvas.transform, true);
        listRt.SetAsLastSibling();
        shownList = list;

        var rowTemplate = Follow(list.transform, rowPath)!;
        rowTemplate.gameObject.SetActive(false);
        var rowParent = rowTemplate.parent!;
        shownItems.Clear();
        for (int i = 0; i < options.Count; i++)
        {
            var row = Object.Instantiate(rowTemplate.gameObject, rowParent, false);
            row.SetActive(true);
            row.name = "Item " + i + ": " + options[i].text;
            var rowRt = (RectTransform)row.transform;
            var toggle = row.GetComponent<Toggle>();
            var label = textPath != null ? FollowFromRow(row.transform, rowPath, textPath)?.GetComponent<Text>() : null;
            var icon = imagePath != null ? FollowFromRow(row.transform, rowPath, imagePath)?.GetComponent<Image>() : null;
            if (label != null) label.text = options[i].text;
            if (icon != null) { icon.sprite = options[i].image; icon.enabled = options[i].image != null; }
            if (toggle != null)
            {
                toggle.SetIsOnWithoutNotify(i == _value);
                int index = i;
                toggle.onValueChanged.AddListener(_ => OnSelectItem(index));
                shownItems.Add(toggle);
            }
            // Rows stack downwards from the template row's place unless a layout group arranges them.
            if (rowParent.GetComponent<LayoutGroup>() == null)
            {
                var step = ((RectTransform)rowTemplate).rect.height;
                rowRt.anchoredPosition = ((RectTransform)rowTemplate).anchoredPosition - new Vector2(0, step * i);
            }
        }
        KeepOnScreen(listRt, canvas);
        // Content under the rows grows to hold them all when the list scrolls.
        var scroll = list.GetComponentInChildren<ScrollRect>();
        if (scroll?.content != null && rowParent == scroll.content && rowParent.GetComponent<LayoutGroup>() == null)
        {
            float rowH = ((RectTransform)rowTemplate).rect.height;
            scroll.content.sizeDelta = new Vector2(scroll.content.sizeDelta.x, rowH * options.Count);
        }
    }

    /// <summary>A list that would hang below the canvas opens upwards, above the drop-down, instead.</summary>
    void KeepOnScreen(RectTransform list, Canvas canvas)
    {
        // The list sits directly under the canvas, so canvas space is its parent's space.
        var c = new Vector3[4];
        var croot = canvas.rectTransform;
        list.GetWorldCorners(c);
        float bottom = croot.InverseTransformPoint(c[0]).y;
        if (bottom >= croot.rect.yMin) return;
        ((RectTransform)transform).GetWorldCorners(c);
        float ownTop = croot.InverseTransformPoint(c[1]).y;
        var lp = list.localPosition;
        list.localPosition = new Vector3(lp.x, lp.y + ownTop - bottom, lp.z);
    }

    GameObject MakeBlocker(Canvas canvas)
    {
        var go = new GameObject("Blocker", typeof(RectTransform));
        go.layer = gameObject.layer;
        var rt = (RectTransform)go.transform;
        rt.SetParent(canvas.transform, false);
        rt.SetAsLastSibling();
        rt.anchorMin = Vector2.zero; rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero; rt.anchoredPosition = Vector2.zero;
        var img = go.AddComponent<Image>();
        img.color = new Color(0, 0, 0, 0);
        var button = go.AddComponent<Button>();
        button.transition = Transition.None;
        button.onClick.AddListener(Hide);
        return go;
    }

    void OnSelectItem(int index)
    {
        if (index < shownItems.Count && !shownItems[index].isOn) shownItems[index].SetIsOnWithoutNotify(true);
        value = index;
        Hide();
    }

    public void Hide()
    {
        if (shownList != null && !shownList.IsDestroyed) Object.Destroy(shownList);
        if (blocker != null && !blocker.IsDestroyed) Object.Destroy(blocker);
        shownList = null; blocker = null;
        shownItems.Clear();
        Select();
    }

    void ImmediateDestroyList()
    {
        if (shownList != null && !shownList.IsDestroyed) Object.DestroyImmediate(shownList);
        if (blocker != null && !blocker.IsDestroyed) Object.DestroyImmediate(blocker);
        shownList = null; blocker = null;
    }

    /// <summary>Child indices from <paramref name="root"/> down to <paramref name="target"/>; null when not inside.</summary>
    static List<int>? PathFrom(Transform root, Transform? target)
    {
        if (target == null || !target.IsChildOf(root)) return null;
        var path = new List<int>();
        for (var t = target; t != root; t = t.parent!) path.Insert(0, t.GetSiblingIndex());
        return path;
    }

    static Transform? Follow(Transform root, List<int> path)
    {
        var t = root;
        foreach (int i in path) { if (i >= t.childCount) return null; t = t.GetChild(i); }
        return t;
    }

    /// <summary>Follows the part of <paramref name="targetPath"/> below the row.</summary>
    static Transform? FollowFromRow(Transform row, List<int> rowPath, List<int> targetPath)
    {
        if (targetPath.Count < rowPath.Count) return null;
        for (int k = 0; k < rowPath.Count; k++) if (targetPath[k] != rowPath[k]) return null;
        var t = row;
        for (int k = rowPath.Count; k < targetPath.Count; k++) { if (targetPath[k] >= t.childCount) return null; t = t.GetChild(targetPath[k]); }
        return t;
    }
}
