namespace Tessel.Core;

/// <summary>Static view of the current thread's host clock.</summary>
public static class Time
{
    private static Clock C => Host.Current.Clock;

    /// <summary>Scaled seconds since start, constant within a frame.</summary>
    public static float Now => (float)C.ScaledTime;
    /// <summary>Scaled frame time; inside a fixed hook, the fixed step.</summary>
    public static float DeltaTime => C.InFixedStep ? C.FixedStep : C.DeltaTime;
    public static float UnscaledNow => (float)C.UnscaledTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => C.FixedStep;
    public static long FrameCount => C.FrameCount;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
}
