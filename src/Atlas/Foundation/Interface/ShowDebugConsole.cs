namespace Jingluo.Atlas.Foundation;

/// <summary>Button hook that opens the in-app debug console: the scene's console panel, when it has one.</summary>
public class ShowDebugConsole : Behaviour
{
    public GameObject? consolePanel;

    public void ShowDebugPanel()
    {
        if (consolePanel == null || consolePanel.IsDestroyed)
        {
            Debug.LogWarning("no debug console panel in this scene");
            return;
        }
        consolePanel.SetActive(true);
        consolePanel.transform.SetAsLastSibling();
    }
}
