// The back key (Escape on a desktop) asks whether to quit, and "Yes" quits.
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Interface;

public class QuitApp : Behaviour
{
    public const string QuitTitle = "quit";
    public const string QuitQuestion = "Do you want to quit this app?";

    public bool QuitOnReturnKey;

    protected override void OnEnable() => ApplicationEvents.OnReturnKeyPressed += OnBackKey;

    protected override void OnDisable() => ApplicationEvents.OnReturnKeyPressed -= OnBackKey;

    void OnBackKey()
    {
        // The hub's event is static: answer only for the engine that is running this frame.
        var scene = gameObject.scene;
        if (!QuitOnReturnKey || !isActiveAndEnabled || scene == null || !EngineContext.Current.Scenes.Loaded.Contains(scene)) return;
        QuitPopup();
    }

    public void QuitPopup() =>
        PopupManager.Instance()?.showYesNoNotification(Localization.Localize(QuitTitle), Localization.Localize(QuitQuestion), Quit);

    public void Quit() => Application.Quit();
}
