// A tappable part of the model. The interface event system hands it the pointer events of its own part
// (through the camera's physics ray caster and the part's collider); it classifies them as single tap,
// double tap or long press, asks the part's flight component to fly and the selection to select, and
// carries the per-part selection state the rest of the model interaction reads and writes.
using System.Collections;
using System.Xml.Serialization;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Model;

public class SelectionObject : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public const float TapSeconds = 0.25f;
    public const float LongTapSeconds = 0.75f;
    public const float MaxTapMovementCm = 0.5f;
    public static readonly Vector2 HoverCursorHotSpot = new(90, 0);

    public Material? overrideSelMaterial;
    public bool overlaySelMaterial = true;
    public GameObject? breadCrumbParent;
    public List<SelectionExtendedDisplayData> isolationData = new();
    public List<SelectionExtendedDisplayData> selectionBasedData = new();
    public GameObject? instantiateOnSelection;

    [XmlIgnore, NonSerialized] public Material? originalMaterial;
    [XmlIgnore, NonSerialized] public bool isSelected;
    [XmlIgnore, NonSerialized] public HiddenType hiddenType = HiddenType.none;
    [XmlIgnore, NonSerialized] public GameObject? instantiateOnSelectedReference;

    public EventList OnSelect = new();
    public EventList OnDeselect = new();

    float startTabTime;
    // No earlier release exists, so the first tap of the app can never read as a double tap.
    float endTabTime = float.NegativeInfinity;
    Vector2 startTabPos;
    Vector2 positionDifference;
    // The pointer that pressed this part; presses of further fingers or other buttons are not taps.
    int? pressPointer;

    /// <summary>The per-renderer copy the highlight fades; owned by the selection manager.</summary>
    [NonSerialized] internal Material? highlightInstance;

    /// <summary>Unused by the system; kept for scenes that author it.</summary>
    [Serializable]
    public class showHideSelectionObject
    {
        public string name = "";
        public List<GameObject> show = new();
        public List<GameObject> hide = new();
    }

    public Vector2 lastPositionDifference => positionDifference;

    // ---- pointer handlers ----------------------------------------------------------------------

    public void OnPointerEnter(PointerEventData eventData)
    {
        var manager = SelectionObject_Manager.Instance();
        ModelHooks.Current.setCursor?.Invoke(manager?.hoverCursor, HoverCursorHotSpot);
    }

    public void OnPointerExit(PointerEventData eventData) => ModelHooks.Current.setCursor?.Invoke(null, Vector2.zero);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsTapPointer(eventData)) return;
        pressPointer = eventData.pointerId;
        startTabTime = Time.time;
        startTabPos = getCurrPointerPosition();
        StopCoroutine(nameof(checkForLongTab));
        StartCoroutine(nameof(checkForLongTab));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (pressPointer != eventData.pointerId) return;
        pressPointer = null;
        StopCoroutine(nameof(checkForLongTab));
        if (!positionDifferenceAllowed(startTabPos, getCurrPointerPosition())) return;
        float now = Time.time;
        if (now - endTabTime < TapSeconds) doubleTab();
        else if (now - startTabTime < TapSeconds) singleTab();
        endTabTime = now;
    }

    /// <summary>The left button, or the first finger while it is the only one down.</summary>
    static bool IsTapPointer(PointerEventData e)
    {
        if (e.button != PointerEventData.InputButton.Left) return false;
        if (Input.touchCount == 0) return e.pointerId < 0;
        return Input.touchCount == 1 && Input.GetTouch(0).fingerId == e.pointerId;
    }

    public Vector2 getCurrPointerPosition() =>
        Input.touchCount > 0 ? Input.GetTouch(0).position : (Vector2)Input.mousePosition;

    public bool positionDifferenceAllowed(Vector2 start, Vector2 end)
    {
        positionDifference = new Vector2(ScreenTools.pixelsToCm(MathF.Abs(end.x - start.x)),
            ScreenTools.pixelsToCm(MathF.Abs(end.y - start.y)));
        // Float rounding puts exactly half a centimetre a hair below it; it still counts as movement.
        const float limit = MaxTapMovementCm - 1e-5f;
        return positionDifference.x < limit && positionDifference.y < limit;
    }

    IEnumerator checkForLongTab()
    {
        float begin = Time.time;
        while (Time.time - begin < LongTapSeconds) yield return null;
        if (positionDifferenceAllowed(startTabPos, getCurrPointerPosition())) longTab();
    }

    // ---- tap actions ---------------------------------------------------------------------------

    public void singleTab()
    {
        // The flight starts before the selection, so it runs even when the selection is refused.
        SendMessage("OnSelectionSingleTab");
        SelectionObject_Manager.Instance()?.select(this);
    }

    public void doubleTab()
    {
        SendMessage("OnSelectionDoubleTab");
        Debug.Log("double tab");
    }

    public void longTab()
    {
        SendMessage("OnSelectionLongTab");
        Debug.Log("long tab");
    }

    // ---- selection state (called by the selection manager) --------------------------------------

    public void Selected()
    {
        if (Application.isDebugBuild) Debug.Log("selected: " + name);
        isSelected = true;
        SendMessage("OnSelection");
        OnSelect.Invoke();
    }

    public void Deselected()
    {
        SendMessage("OnDeselection");
        OnDeselect.Invoke();
    }

    // ---- restoring a hidden part ---------------------------------------------------------------

    public void SetOriginalMaterial()
    {
        if (originalMaterial != null && hiddenType != HiddenType.none) gameObject.setMaterial(originalMaterial);
    }

    public void SetOriginalState()
    {
        gameObject.SetActive(true);
        gameObject.SetCollider(true);
        gameObject.SetShadows(ShadowCastingMode.On);
        SetOriginalMaterial();
    }
}
