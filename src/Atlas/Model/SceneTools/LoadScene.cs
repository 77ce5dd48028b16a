// The loader scene's one job: load the named scene in the background, show the progress (a label with one
// decimal and "%", a slider, a filled image, each when set), hold at the end for 0.3 s showing "100%", then let
// the loaded scene replace the loader.
using System.Collections;
using System.Globalization;

namespace Jingluo.Atlas.Model;

public class LoadScene : Behaviour
{
    public const float HoldAtEnd = 0.3f;
    /// <summary>A background load reports this while its scene waits to be activated.</summary>
    public const float ReadyProgress = 0.9f;

    public bool runOnStart = true;
    public string sceneToLoad = "";
    public Text? progressLabel;
    public Slider? progressSlider;
    public Image? progressImage;
    /// <summary>The culture of the percentage's decimal mark; the platform's own when not set.</summary>
    [NonSerialized] public CultureInfo? culture;

    AsyncOperation? operation;

    protected override void Start()
    {
        if (runOnStart) Load();
    }

    public void Load() => StartCoroutine(LoadRoutine());

    IEnumerator LoadRoutine()
    {
        if (string.IsNullOrEmpty(sceneToLoad))
        {
            Debug.LogError("trying to load null or empty string, scene name, canelled");
            yield break;
        }
        if (Debug.isDebugBuild) Debug.Log("start to load scene async: " + sceneToLoad);
        operation = SceneManager.LoadSceneAsync(sceneToLoad);
        operation.allowSceneActivation = false;
        while (operation.progress < ReadyProgress && !operation.isDone)
        {
            Show(operation.progress, (operation.progress * 100f).ToString("F1", culture ?? CultureInfo.CurrentCulture) + "%");
            yield return null;
        }
        if (operation.isDone) yield break;   // an unknown scene: the registry said so and nothing is waiting
        yield return new WaitForSeconds(HoldAtEnd);
        if (Debug.isDebugBuild) Debug.Log("loading scene is done!");
        Show(1f, "100%");
        yield return null;
        activateScene();
    }

    void Show(float progress, string label)
    {
        if (progressLabel != null) progressLabel.text = label;
        if (progressSlider != null) progressSlider.value = progress;
        if (progressImage != null) progressImage.fillAmount = progress;
    }

    /// <summary>Lets the loaded scene become active; it replaces the loader.</summary>
    public void activateScene()
    {
        if (Debug.isDebugBuild) Debug.Log("activate scene! (open loaded scene)");
        if (operation != null) operation.allowSceneActivation = true;
    }
}
