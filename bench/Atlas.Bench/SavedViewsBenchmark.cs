// Saving and loading a view of the full atlas (the body, the 14 meridians' tubes and all 670 points) in a
// real window, so the 256 × 256 thumbnail is a real render of the main camera read back and encoded as
// PNG. Save writes a new folder each time (removed again after each iteration); load applies the folder
// saved once in the set-up. Runs in the benchmark process and needs an X display (DISPLAY, e.g. Xvfb).
using BenchmarkDotNet.Attributes;
using Jingluo.App.Scene;
using Jingluo.Atlas.Model;
using Jingluo.Engine.RaylibBackend;

namespace Jingluo.Bench;

[InProcess]
public class SavedViewsBenchmark
{
    EngineContext ctx = null!;
    RaylibHost host = null!;
    SavedStatesRig rig = null!;
    const string Kept = "bench kept", Written = "bench written ";
    int written;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchWindow.Open("saved-views benchmark", 1440, 900, out ctx, out var scene);
        for (int i = 0; i < 30; i++) host.RunFrame();
        rig = scene.SavedViews ?? throw new InvalidOperationException("the working scene has no saved views");
        int points = scene.Model!.Points.Count;
        if (points != 670) throw new InvalidOperationException($"expected the full atlas of 670 points, found {points}");
        // A selection, so the highlight is part of the view.
        SelectionObject_Manager.Instance()!.select(scene.Model.Points[100].part.GetComponent<SelectionObject>());
        host.RunFrame();
        if (!rig.save.SaveNow(Kept, new[] { "kept for the load" })) throw new InvalidOperationException("the set-up save failed");
    }

    [Benchmark(Description = "save a view (thumbnail included)")]
    public bool Save()
    {
        EngineContext.Current = ctx;
        return rig.save.SaveNow(Written + written++, new[] { "a view", "of the whole atlas" });
    }

    [IterationCleanup(Target = nameof(Save))]
    public void RemoveWritten()
    {
        foreach (var folder in Directory.GetDirectories(Path.Combine(Application.persistentDataPath, "states"), Written + "*"))
            Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Description = "load a view")]
    public bool Load()
    {
        EngineContext.Current = ctx;
        return rig.load.Apply(state_save.getBaseFolderPath(Kept));
    }

    /// <summary>The part of a save that is the thumbnail, to tell drawing from writing.</summary>
    [Benchmark(Description = "the thumbnail alone: render, read back, PNG")]
    public int Thumbnail()
    {
        EngineContext.Current = ctx;
        var cam = Camera.main!;
        var icon = Jingluo.Atlas.Foundation.Texture2DExtension.grabCamScreen(cam, new Vector2Int(state_save.IconSize, state_save.IconSize));
        int length = icon.EncodeToPNG().Length;
        Object.DestroyImmediate(icon);
        return length;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineContext.Current = ctx;
        BenchWindow.Close(host);
    }
}
