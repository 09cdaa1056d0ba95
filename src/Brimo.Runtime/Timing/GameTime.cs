namespace Brimo.Runtime.Timing;

/// <summary>
/// Scaled game time and real time of the running engine. Game time advances by the real frame
/// duration times <see cref="TimeScale"/>; a time scale of 0 stops game time, physics ticks and
/// scaled waits, while real time and real-time waits go on.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private float _speed = 1f;

    /// <summary>The fixed physics step, seconds of scaled time.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>The longest real frame that counts; a longer one (a dragged or minimised window) is clamped to this.</summary>
    public float MaxFrameDuration { get; set; } = 0.1f;

    /// <summary>Cap on scaled time that one frame may hand to the physics loop, so a slow frame cannot spiral.</summary>
    public float MaxPhysicsCatchUp { get; set; } = 0.2f;

    /// <summary>Multiplier of game time; 0 pauses, 1 is normal. Negative or non-finite values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
            _timeScale = value;
        }
    }

    /// <summary>
    /// A slow-motion factor the player chooses (an assist), on top of <see cref="TimeScale"/>: game
    /// code sets the time scale to 0 and 1 for pauses and leaves this alone. Kept within 0.1 … 1.
    /// </summary>
    public float SpeedFactor
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 1f) : 1f;
    }

    /// <summary>This frame's scaled duration; inside a physics tick it is the physics step.</summary>
    public float DeltaTime => InPhysicsTick ? (_timeScale == 0 ? 0 : PhysicsStep) : FrameDeltaTime;

    /// <summary>This frame's scaled duration, whatever slot is running.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>This frame's real duration (clamped to <see cref="MaxFrameDuration"/>).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double GameSeconds { get; private set; }

    /// <summary>Real seconds since the engine started (sum of clamped frame durations).</summary>
    public double RealSeconds { get; private set; }

    /// <summary>Scaled seconds simulated by physics steps so far.</summary>
    public double PhysicsSeconds { get; internal set; }

    /// <summary>Frames run so far; the current frame's number while it runs (first frame is 1).</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long PhysicsTickCount { get; internal set; }

    /// <summary>True while physics-tick hooks and the physics step run.</summary>
    public bool InPhysicsTick { get; internal set; }

    /// <summary>Fraction of a physics step that scaled time has run past the last step; used to interpolate drawing.</summary>
    public float PhysicsInterpolation { get; internal set; }

    internal void BeginFrame(double realDelta)
    {
        var real = (float)Math.Clamp(realDelta, 0, MaxFrameDuration);
        UnscaledDeltaTime = real;
        FrameDeltaTime = real * _timeScale * _speed;
        GameSeconds += FrameDeltaTime;
        RealSeconds += real;
        FrameCount++;
    }
}
