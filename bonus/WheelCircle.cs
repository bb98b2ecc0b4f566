namespace AppCore.Bonus;

/// <summary>The lucky wheel's spin phases.</summary>
public enum CircleState
{
    /// <summary>Fast spin, slowing down to 200 degrees a second.</summary>
    INIT = 0,

    /// <summary>Slowing down to 150 degrees a second.</summary>
    SLOWDOWN = 1,

    /// <summary>Crawling until the target segment is under the pointer.</summary>
    POINT_TARGET = 2,

    /// <summary>At rest.</summary>
    STOPPED = 3,
}

/// <summary>
/// Spins the wheel and brings it to rest exactly on a target segment with a fixed speed profile. Its motion is
/// stepped at a fixed 1/60 s whatever the frame rate, so the spin lasts as long and ends on the same segment at 30,
/// 60 or 144 frames a second.
/// </summary>
public sealed class WheelCircle
{
    /// <summary>The length of one motion step in seconds.</summary>
    public const float Step = 1f / 60f;

    private float _pending;

    /// <summary>The spin phase.</summary>
    public CircleState state = CircleState.STOPPED;

    /// <summary>The number of segments.</summary>
    public int totalItem = 8;

    /// <summary>The segment to stop on.</summary>
    public int targetIndex;

    /// <summary>Updates run only while true.</summary>
    public bool isPlaying = true;

    /// <summary>Degrees per segment.</summary>
    public float angleItem;

    /// <summary>The target angle in degrees.</summary>
    public float angleIndex;

    /// <summary>Angular speed in degrees a second.</summary>
    public float v = 1000;

    /// <summary>The base deceleration.</summary>
    public float a = -1;

    /// <summary>Seconds since the current phase began.</summary>
    public float time;

    /// <summary>Called on every step of the first phase.</summary>
    public Action? startCallback;

    /// <summary>Called when the wheel comes to rest.</summary>
    public Action? finishCallback;

    /// <summary>The wheel's angle about its axis in degrees, in 0 … 360.</summary>
    public float rotation { get; private set; }

    /// <summary>The number of motion steps run since the last <see cref="Init()"/>.</summary>
    public int Steps { get; private set; }

    /// <summary>Sets the wheel back to 0 and starts a spin towards <see cref="targetIndex"/>.</summary>
    public void Init()
    {
        angleItem = 360f / totalItem;
        angleIndex = angleItem * targetIndex;
        rotation = 0;
        time = 0;
        state = CircleState.INIT;
        v = 1000;
        a = -1;
        isPlaying = true;
        _pending = 0;
        Steps = 0;
    }

    /// <summary><see cref="Init()"/>, then keeps both callbacks.</summary>
    public void Init(Action? startCallback, Action? finishCallback)
    {
        Init();
        this.startCallback = startCallback;
        this.finishCallback = finishCallback;
    }

    /// <summary>
    /// Runs the motion steps that fit into the frame time gathered so far; the rest waits for the next frame. An
    /// overlong frame (a stall) is capped so that the wheel does not race through a whole phase at once.
    /// </summary>
    public void Update(float frameSeconds)
    {
        if (!isPlaying) return;
        if (!float.IsFinite(frameSeconds) || frameSeconds < 0) frameSeconds = 0;
        _pending += Math.Min(frameSeconds, 0.25f);
        // A component that was never started rests after its first frame.
        if (state == CircleState.STOPPED)
        {
            Advance(Step);
            return;
        }
        while (isPlaying && _pending >= Step)
        {
            _pending -= Step;
            Advance(Step);
        }
    }

    private void Advance(float dt)
    {
        Steps++;
        switch (state)
        {
            case CircleState.INIT:
                startCallback?.Invoke();
                SlowDown(dt, a, 200, CircleState.SLOWDOWN);
                break;
            case CircleState.SLOWDOWN:
                SlowDown(dt, a / 1.5f, 150, CircleState.POINT_TARGET);
                break;
            case CircleState.POINT_TARGET:
                time += dt;
                v = Math.Max(v + time * (a * 0.5f), 50);
                Rotate(v * dt);
                if (v <= 50 && Math.Abs(Math.Abs(angleIndex) - Math.Abs(rotation)) < 5)
                {
                    rotation = angleIndex;
                    state = CircleState.STOPPED;
                }
                break;
            default:
                finishCallback?.Invoke();
                isPlaying = false;
                break;
        }
    }

    // A braking phase: the speed falls ever faster until it reaches the phase's floor, where the next phase takes over
    // with its clock started again.
    private void SlowDown(float dt, float deceleration, float floor, CircleState next)
    {
        time += dt;
        v += time * deceleration;
        if (v <= floor)
        {
            time = 0;
            v = floor;
            state = next;
        }
        Rotate(v * dt);
    }

    private void Rotate(float degrees)
    {
        var r = (rotation + degrees) % 360f;
        rotation = r < 0 ? r + 360f : r;
    }
}
