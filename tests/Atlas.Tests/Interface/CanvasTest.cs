// The set-up the interface widget tests share: a fresh engine, a 1000 × 600 screen and one root canvas;
// the interface's static state is put back after each test.
namespace Jingluo.Atlas.Tests.Interface;

public abstract class CanvasTest : IDisposable
{
    protected readonly HeadlessHost host = new();
    protected readonly RectTransform root;

    protected CanvasTest()
    {
        Screen.SetResolution(1000, 600, false);
        root = (RectTransform)UIBuild.CreateCanvas("canvas").transform;
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        InterfaceStatics.Reset();
        GC.SuppressFinalize(this);
    }
}
