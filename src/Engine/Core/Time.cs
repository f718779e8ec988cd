namespace Velto.Engine;

/// <summary>Clock state of one runtime: scaled game time, unscaled time and the fixed physics step.</summary>
public sealed class TimeState
{
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    /// <summary>Longest frame that is simulated in full; longer frames are cut so physics never spirals.</summary>
    public float maximumDeltaTime = 1f / 3f;

    internal double time, unscaledTime, fixedTime;
    internal float deltaTime, unscaledDeltaTime;
    internal int frameCount, fixedStepCount;
    internal bool inFixedStep;
    double fixedAccumulator;

    public int FrameCount => frameCount;
    /// <summary>Game seconds since start-up.</summary>
    public double Now => time;

    internal void BeginFrame(float unscaledDt)
    {
        if (unscaledDt < 0) unscaledDt = 0;
        frameCount++;
        unscaledDeltaTime = unscaledDt;
        unscaledTime += unscaledDt;
        float dt = MathF.Min(unscaledDt, maximumDeltaTime) * timeScale;
        deltaTime = dt;
        time += dt;
        fixedAccumulator += dt;
    }

    internal int FixedStepsThisFrame()
    {
        if (fixedDeltaTime <= 0) return 0;
        int n = 0;
        while (fixedAccumulator + 1e-7 >= fixedDeltaTime && n < 16)
        {
            fixedAccumulator -= fixedDeltaTime;
            n++;
        }
        return n;
    }

    /// <summary>Drops the part of a physics step carried over from earlier frames: the next steps fall as after start-up.</summary>
    public void ResetFixedPhase() => fixedAccumulator = 0;

    internal void EnterFixedStep() { inFixedStep = true; fixedTime += fixedDeltaTime; fixedStepCount++; }
    internal void ExitFixedStep() { inFixedStep = false; }
}

/// <summary>Static view of the current runtime's clock.</summary>
public static class Time
{
    static TimeState S => Runtime.Current.Time;

    /// <summary>Length of the current frame in game seconds; inside a physics step, the step length.</summary>
    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    /// <summary>Game seconds since start-up (the fixed-step clock inside a physics step).</summary>
    public static float time => (float)(S.inFixedStep ? S.fixedTime : S.time);
    public static float unscaledTime => (float)S.unscaledTime;
    public static float realtimeSinceStartup => (float)S.unscaledTime;
    public static float timeScale { get => S.timeScale; set => S.timeScale = Math.Max(0, value); }
    public static int frameCount => S.frameCount;
    public static bool inFixedTimeStep => S.inFixedStep;
}
