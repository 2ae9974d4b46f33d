namespace Zelvaran.Engine;

/// <summary>Frame and game time. Game time runs at <see cref="TimeScale"/>; unscaled time always runs.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private static float _timeScale = 1f;

    /// <summary>Game time in seconds since start (the fixed-step time inside fixed updates).</summary>
    public static float TimeSeconds => (float)TimeAsDouble;
    public static double TimeAsDouble => InFixedStep ? FixedTimeAsDouble : FrameTimeAsDouble;
    internal static double FrameTimeAsDouble { get; set; }

    public static float UnscaledTime => (float)UnscaledTimeAsDouble;
    public static double UnscaledTimeAsDouble { get; internal set; }

    /// <summary>Seconds of game time this frame (the fixed delta inside fixed updates).</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    internal static float FrameDeltaTime { get; set; }

    public static float UnscaledDeltaTime { get; internal set; }

    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public static float FixedTime => (float)FixedTimeAsDouble;
    public static double FixedTimeAsDouble { get; internal set; }

    /// <summary>A frame's delta never exceeds this, so a stall does not run a burst of fixed steps.</summary>
    public static float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public static int FrameCount { get; internal set; }

    /// <summary>Real seconds since the engine started, read from the clock.</summary>
    public static float RealtimeSinceStartup => (float)Clock.Elapsed.TotalSeconds;

    public static bool InFixedStep { get; internal set; }

    internal static System.Diagnostics.Stopwatch Clock { get; private set; } = System.Diagnostics.Stopwatch.StartNew();

    internal static void Reset()
    {
        _timeScale = 1f;
        FrameTimeAsDouble = 0;
        UnscaledTimeAsDouble = 0;
        FrameDeltaTime = 0;
        UnscaledDeltaTime = 0;
        FixedDeltaTime = DefaultFixedDeltaTime;
        FixedTimeAsDouble = 0;
        MaximumDeltaTime = DefaultMaximumDeltaTime;
        FrameCount = 0;
        InFixedStep = false;
        Clock = System.Diagnostics.Stopwatch.StartNew();
    }
}
