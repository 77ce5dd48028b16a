// The back key (Escape on a desktop) steps back out of what is open: it answers the popup on screen with its
// "no", then runs the scene's own steps in order (leave the text field, close the open panel), and only when
// none of them had anything to close asks whether to quit; "Yes" quits.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class QuitApp : Behaviour
{
    public const string QuitTitle = "quit";
    public const string QuitQuestion = "Do you want to quit this app?";

    public bool QuitOnReturnKey;

    /// <summary>What the back key closes before it asks to quit, topmost first; each step says whether it
    /// closed something (and so used the key).</summary>
    public readonly List<Func<bool>> closeFirst = new();

    protected override void OnEnable() => ApplicationEvents.OnReturnKeyPressed += OnBackKey;

    protected override void OnDisable() => ApplicationEvents.OnReturnKeyPressed -= OnBackKey;

    void OnBackKey()
    {
        // The hub's event is static: answer only for the engine that is running this frame.
        var scene = gameObject.scene;
        if (!QuitOnReturnKey || !isActiveAndEnabled || scene == null || !EngineContext.Current.Scenes.Loaded.Contains(scene)) return;
        if (PopupManager.Instance()?.PressBackButton() == true) return;
        foreach (var step in closeFirst)
        {
            try { if (step()) return; }
            catch (Exception e) { Debug.LogException(e); }
        }
        QuitPopup();
    }

    public void QuitPopup() =>
        PopupManager.Instance()?.showYesNoNotification(Localization.Localize(QuitTitle), Localization.Localize(QuitQuestion), Quit);

    public void Quit() => Application.Quit();
}
