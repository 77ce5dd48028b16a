// The one working scene of the app, built in code: the app-wide services, the camera and light, the model
// and the window's interface. Each feature's builder is called here, so this file reads as a description
// of the window.
using Jingluo.App.Content;
using Jingluo.Atlas.Foundation;

namespace Jingluo.App.Scene;

public sealed class WorkingSceneOptions
{
    public Languages language = Languages.english;
    /// <summary>content/model; null = under the content root.</summary>
    public string? modelFolder;
}

public sealed class WorkingScene
{
    public const string Name = "Atlas";

    public GameObject Services = null!;
    public Camera Camera = null!;
    public WindowLayout Window = null!;
    public ModelParts? Model;
    public string? ModelError;

    public static WorkingScene Build(WorkingSceneOptions options)
    {
        var scene = new WorkingScene();
        scene.Window = WindowLayout.Build();
        UIBuild.CreateEventSystem();

        scene.Services = new GameObject("Services");
        FoundationSceneBuilder.AddFoundationServices(scene.Services, scene.Window.Canvas.gameObject,
            new FoundationSettings { language = options.language });

        scene.Camera = BuildCamera();
        BuildLight();

        string folder = options.modelFolder ?? Path.Combine(Application.streamingAssetsPath, "model");
        try
        {
            scene.Model = ModelBuilder.Build(ModelData.Load(folder));
        }
        catch (Exception e) when (e is ModelDataException or IOException)
        {
            // The window still opens; the label says what is wrong instead of the app closing on start.
            scene.ModelError = e.Message;
            Debug.LogError("the model could not be loaded: " + e.Message);
            scene.Window.SelectionLabel.text = "The body model could not be loaded.";
        }

        scene.Window.AddToolButton("ResetView", "Reset view", () => scene.ResetView());
        return scene;
    }

    static Camera BuildCamera()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.86f, 0.88f, 0.91f, 1f);
        cam.fieldOfView = 30f;
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 3000f;
        go.transform.position = new Vector3(0, 100, -380);
        go.transform.LookAt(new Vector3(0, 92, 0));
        return cam;
    }

    static void BuildLight()
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 0.85f;
        sun.color = new Color(1f, 0.97f, 0.92f, 1f);
        sun.transform.rotation = Quaternion.Euler(38f, 24f, 0f);
        RenderSettings.ambientLight = new Color(0.46f, 0.47f, 0.52f, 1f);
    }

    public void ResetView()
    {
        Camera.transform.position = new Vector3(0, 100, -380);
        Camera.transform.LookAt(new Vector3(0, 92, 0));
    }
}
