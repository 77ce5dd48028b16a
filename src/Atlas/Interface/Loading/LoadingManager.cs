// The full-screen loading overlay with one line of sub-text. Slow work is bracketed by it: show, one frame
// so the overlay is drawn, the work, one frame, hide. There is no request count: every show shows and every
// hide hides, so overlapping brackets share the one overlay and the first hide ends it.
using System.Collections;
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class LoadingManager : Behaviour
{
    public const string DefaultSubText = "please wait...";

    public bool showOnStartOnce;
    public GameObject? loadingScreen;
    public Text? loadingSubText;
    /// <summary>When set, the overlay is shown by a hard set in and hidden by a slide out.</summary>
    public TweenInOutUI? tweenInOutOptional;

    /// <summary>The one overlay of the scene; set when it wakes.</summary>
    public static LoadingManager? script;

    protected override void Awake() => script = this;

    protected override void OnDestroy()
    {
        if (script == this) script = null;
    }

    protected override void Start()
    {
        if (showOnStartOnce) StartCoroutine(FlashOnStart());
    }

    IEnumerator FlashOnStart()
    {
        ShowLoadingScreen();
        yield return null;
        yield return null;
        yield return HideLoadingScreenTween();
    }

    public void ShowLoadingScreen() => ShowLoadingScreen(DefaultSubText);

    /// <summary>Shows the overlay at once, on top of its siblings, with the text as given (callers localise it).</summary>
    public void ShowLoadingScreen(string? subLoadingFeedback)
    {
        bool hasScreen = !loadingScreen.isNullOrEmpty();
        if (!tweenInOutOptional.isNullOrEmpty())
        {
            // A hard set on an inactive object does nothing; the overlay must show whatever state the scene left it in.
            if (hasScreen) loadingScreen!.SetActive(true);
            tweenInOutOptional!.HardSetTweenIn();
        }
        else if (hasScreen) loadingScreen!.SetActive(true);
        if (hasScreen) loadingScreen!.transform.SetAsLastSibling();
        if (!loadingSubText.isNullOrEmpty()) loadingSubText!.text = subLoadingFeedback ?? "";
    }

    public void HideLoadingScreen()
    {
        if (isActiveAndEnabled) StartCoroutine(HideLoadingScreenTween());
        else Hide();
    }

    /// <summary>Waits one frame, then hides.</summary>
    public IEnumerator HideLoadingScreenTween()
    {
        yield return null;
        Hide();
    }

    void Hide()
    {
        if (!tweenInOutOptional.isNullOrEmpty()) tweenInOutOptional!.TweenOut();
        else if (!loadingScreen.isNullOrEmpty()) loadingScreen!.SetActive(false);
    }

    public IEnumerator showHideLoadingScreen(Action callback) => showHideLoadingScreen(DefaultSubText, callback);

    /// <summary>A routine for the caller to run on its own component: the overlay covers the work, and is
    /// hidden afterwards even when the work throws or the caller is switched off half-way.</summary>
    public IEnumerator showHideLoadingScreen(string? subLoadingFeedback, Action callback) =>
        OnManager(Bracket(() => ShowLoadingScreen(subLoadingFeedback), callback, HideLoadingScreen));

    /// <summary>The same bracket around the caller's own busy indicator; the overlay is not touched.</summary>
    public IEnumerator showWhileLoading(GameObject? show, Action callback) =>
        OnManager(Bracket(() => { if (!show.isNullOrEmpty()) show!.SetActive(true); }, callback,
            () => { if (!show.isNullOrEmpty()) show!.SetActive(false); }));

    // The caller waits for the bracket, but the bracket runs here: a routine dies with its caller's object,
    // and a bracket that died between its show and its hide would leave the overlay over the whole app.
    IEnumerator OnManager(IEnumerator bracket)
    {
        if (isActiveAndEnabled) yield return StartCoroutine(bracket);
        else yield return bracket;
    }

    static IEnumerator Bracket(Action show, Action? work, Action hide)
    {
        show();
        yield return null;
        try { work?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
        yield return null;
        hide();
    }
}
