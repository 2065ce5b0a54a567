namespace Breadcrumb.Engine.Timing;

/// <summary>
/// The world's clock. Tests and the runners advance it; nothing reads the wall clock. Inside a
/// physics handler <see cref="DeltaTime"/> is the fixed step, elsewhere it is the frame time.
/// </summary>
public sealed class Clock
{
    /// <summary>The longest frame the world accepts; longer frames are cut so that physics cannot spiral.</summary>
    public const float MaxFrameTime = 1f / 3f;

    public Clock(float fixedStep)
    {
        if (!(fixedStep > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(fixedStep), fixedStep, "the physics step must be positive");
        }
        FixedDeltaTime = fixedStep;
    }

    /// <summary>Seconds covered by the current handler: the step in physics handlers, the frame otherwise.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>The physics step length in seconds.</summary>
    public float FixedDeltaTime { get; }

    /// <summary>The length of the current frame in seconds, whatever handler is running.</summary>
    public float FrameTime { get; internal set; }

    /// <summary>Seconds of simulated time since the world began, at the start of the current frame.</summary>
    public double Time { get; internal set; }

    /// <summary>Simulated time covered by physics steps so far.</summary>
    public double FixedTime { get; internal set; }

    public long FrameCount { get; internal set; }

    public long StepCount { get; internal set; }

    /// <summary>True while physics handlers and the physics step run.</summary>
    public bool InFixedStep { get; internal set; }

    internal double Accumulator { get; set; }

    /// <summary>
    /// The time a new wait counts from. Deferred work (a delayed call, a waiting routine) runs in
    /// the frame whose end reaches its due time, so it usually runs a little after that time; waits
    /// it starts count from the due time that was reached rather than from the start of the frame,
    /// or every wait in a chain would lose up to a frame. Everywhere else: the start of the frame.
    /// </summary>
    internal double WaitBase => DueTimeRunning ?? Time;

    /// <summary>The due time of the deferred work running now; null outside it.</summary>
    internal double? DueTimeRunning { get; set; }
}
