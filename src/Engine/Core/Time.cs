// The engine's clock: one value per frame, kept in double and read as float by the components.
// The host advances it once at the start of every frame by the frame's unscaled step.
namespace Jingluo.Engine;

public sealed class TimeState
{
    /// <summary>Tolerance for "has this time come": sums of a fixed step drift by a few ulps.</summary>
    internal const double Epsilon = 1e-7;

    public double timeAsDouble;
    public double unscaledTimeAsDouble;
    public double deltaTime;
    public double unscaledDeltaTime;
    public double realtimeSinceStartup;
    public double timeScale = 1.0;
    public int frameCount;
    /// <summary>Reported to components; nothing is simulated at a fixed rate.</summary>
    public double fixedDeltaTime = 0.02;
    /// <summary>A frame never advances scaled time by more than this (a stall must not make tweens jump).</summary>
    public double maximumDeltaTime = 1.0 / 3.0;
    internal double sceneLoadTime;

    /// <summary>Starts a new frame. realtime, when given, is the host's wall clock; headless hosts pass none
    /// and real time advances with the unscaled step.</summary>
    public void Advance(double unscaledStep, double? realtime = null)
    {
        if (double.IsNaN(unscaledStep) || unscaledStep < 0) unscaledStep = 0;
        frameCount++;
        unscaledDeltaTime = unscaledStep;
        unscaledTimeAsDouble += unscaledStep;
        deltaTime = Math.Min(unscaledStep, maximumDeltaTime) * Math.Max(0, timeScale);
        timeAsDouble += deltaTime;
        realtimeSinceStartup = realtime ?? realtimeSinceStartup + unscaledStep;
    }
}

public static class Time
{
    static TimeState S => EngineContext.Current.Time;

    public static float time => (float)S.timeAsDouble;
    public static double timeAsDouble => S.timeAsDouble;
    public static float deltaTime => (float)S.deltaTime;
    public static float unscaledDeltaTime => (float)S.unscaledDeltaTime;
    public static float unscaledTime => (float)S.unscaledTimeAsDouble;
    public static double unscaledTimeAsDouble => S.unscaledTimeAsDouble;
    public static float realtimeSinceStartup => (float)S.realtimeSinceStartup;
    public static double realtimeSinceStartupAsDouble => S.realtimeSinceStartup;
    public static int frameCount => S.frameCount;
    public static float timeSinceLevelLoad => (float)(S.timeAsDouble - S.sceneLoadTime);
    public static float smoothDeltaTime => (float)S.deltaTime;

    public static float timeScale
    {
        get => (float)S.timeScale;
        set => S.timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public static float fixedDeltaTime { get => (float)S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static float maximumDeltaTime { get => (float)S.maximumDeltaTime; set => S.maximumDeltaTime = value; }
}
