// The billboard pass in a frame where the camera turned: 670 registered labels (a code and a name for
// every point side) turned to the new view angles, clamped on their tilt.
using BenchmarkDotNet.Attributes;
using Jingluo.Atlas.Model;

namespace Jingluo.Bench;

[MemoryDiagnoser, MedianColumn]
public class BillboardBenchmark
{
    public const int Labels = 670;
    HeadlessHost host = null!;
    FaceCameraManager manager = null!;
    float yaw;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.LoadScene("billboards", _ =>
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            manager = new GameObject("billboards").AddComponent<FaceCameraManager>();
            manager.cam = cam;
            for (int i = 0; i < Labels; i++)
            {
                var label = new GameObject("label " + i).AddComponent<FaceCamera>();
                label.transform.position = new Vector3(i % 30, i / 30, 0);
                label.faceCameraSetting.useClamping = true;
                label.faceCameraSetting.clamped_min = new Vector3(-60, -180, -180);
                label.faceCameraSetting.clamped_max = new Vector3(60, 180, 180);
            }
        });
        host.Step(2);
        if (manager.FaceCameraSettings.Count != Labels) throw new InvalidOperationException("the labels did not register");
    }

    [Benchmark]
    public void TurnAllLabels()
    {
        yaw = (yaw + 1.7f) % 360;
        manager.Turn(new Vector3(20, yaw, 0));
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
