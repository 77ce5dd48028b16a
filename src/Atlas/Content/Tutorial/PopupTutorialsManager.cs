// A step-by-step tour over the window's own controls: each step switches its objects on (a frame around a
// control and a few words about it) and the previous step's off, with a "n / total" counter, optional fades
// between steps, and notices at its start, end and skip.
using System.Globalization;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.Content;

public class PopupTutorialsManager : Behaviour
{
    /// <summary>One step: the objects on while it is shown, and what else happens when it is.</summary>
    [Serializable]
    public class PopupTutorialItem
    {
        public string tutorialName = "";
        public List<GameObject> ShowOnStep = new();
        public EventList OnItemActivated = new();
    }

    /// <summary>Each half of a fade between steps: alpha 1 to 0, then 0 to 1, at this speed (0.2 s).</summary>
    public const float FadeSpeed = 5f;

    public bool runOnStart;
    public bool runOnFirstVersionOpen;
    public List<PopupTutorialItem> popupTutorialItems = new();
    public CanvasGroup? fadeInOutEachStep;
    public string? popupTextOnFirstStart;
    public string? popupTextOnEnd;
    public string? popupTextOnSkip;
    public Text? currentTotalNrDisplay;
    public EventList OnShowPopups = new();
    public EventList OnHidePopups = new();
    public int currentTutorialIndex;
    public PopupTutorialItem? previousItemShown;
    /// <summary>The notice texts are localisation keys, shown translated.</summary>
    public bool translateNotices;
    public PopupManager? popupManager;

    Coroutine? fading;

    PopupManager? Popups => popupManager != null && !popupManager.IsDestroyed ? popupManager : popupManager = PopupManager.Instance();

    protected override void Start()
    {
        bool firstOpening = runOnFirstVersionOpen && AppVersionDataManager.Instance()?.IsFirstTimeOpenedThisVersion() == true;
        if (!runOnStart && !firstOpening) return;
        if (string.IsNullOrEmpty(popupTextOnFirstStart)) ShowPopupTutorialFromStart();
        else Notice(popupTextOnFirstStart, ShowPopupTutorialFromStart);
    }

    public void ShowPopupTutorialFromStart()
    {
        StopFade();
        currentTutorialIndex = 0;
        ShowPopupTutorial();
        OnShowPopups.Invoke();
    }

    /// <summary>Shows the step at <see cref="currentTutorialIndex"/>; past the last step the tour ends.</summary>
    public void ShowPopupTutorial()
    {
        if (currentTutorialIndex < 0) currentTutorialIndex = 0;
        if (currentTotalNrDisplay != null)
            currentTotalNrDisplay.text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", currentTutorialIndex + 1, popupTutorialItems.Count);
        HidePopupTutorial(previousItemShown);
        if (currentTutorialIndex < popupTutorialItems.Count)
        {
            var item = popupTutorialItems[currentTutorialIndex];
            item?.ShowOnStep.setActive(true);
            item?.OnItemActivated.Invoke();
            previousItemShown = item;
        }
        else End();
    }

    public void HidePopupTutorial(PopupTutorialItem? item) => item?.ShowOnStep.setActive(false);

    public void Next()
    {
        currentTutorialIndex++;
        if (currentTutorialIndex >= popupTutorialItems.Count) End();
        else Step();
    }

    /// <summary>One step back; on the first step the same step is shown again.</summary>
    public void Previous()
    {
        if (currentTutorialIndex > 0) currentTutorialIndex--;
        Step();
    }

    void Step()
    {
        if (fadeInOutEachStep != null && !fadeInOutEachStep.IsDestroyed) FadeOutInShowPopupTutorial();
        else ShowPopupTutorial();
    }

    /// <summary>Fades the tour out, shows the step and fades it in again.</summary>
    public void FadeOutInShowPopupTutorial()
    {
        var group = fadeInOutEachStep;
        if (group == null || group.IsDestroyed)
        {
            ShowPopupTutorial();
            return;
        }
        // A press during a fade starts over from the step it asks for, never two fades at once.
        StopFade();
        fading = StartCoroutine(group.TweenFade(1, 0, FadeSpeed, () =>
        {
            fading = StartCoroutine(group.TweenFade(0, 1, FadeSpeed, () => fading = null));
            ShowPopupTutorial();
        }));
    }

    void StopFade()
    {
        if (fading != null) StopCoroutine(fading);
        fading = null;
        if (fadeInOutEachStep != null && !fadeInOutEachStep.IsDestroyed) fadeInOutEachStep.alpha = 1;
    }

    /// <summary>The tour is over; the last step's objects stay on for whoever hides the tour.</summary>
    public void End()
    {
        StopFade();
        OnHidePopups.Invoke();
        if (!string.IsNullOrEmpty(popupTextOnEnd)) Notice(popupTextOnEnd, null);
    }

    public void Skip()
    {
        if (string.IsNullOrEmpty(popupTextOnSkip))
        {
            StopFade();
            OnHidePopups.Invoke();
        }
        else Notice(popupTextOnSkip, () =>
        {
            StopFade();
            OnHidePopups.Invoke();
        });
    }

    void Notice(string text, Action? ok)
    {
        var popups = Popups;
        if (popups != null) popups.showNotification("", text, translateNotices, ok);
        else ok?.Invoke();
    }
}
