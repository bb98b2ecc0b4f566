namespace AppCore.Platform.Timing;

/// <summary>
/// What a timed sequence yields to pause itself. <c>yield return null</c> also waits for the next frame.
/// </summary>
public sealed class Wait
{
    private Wait(double seconds) => Seconds = seconds;

    /// <summary>The length of the pause in seconds; 0 resumes on the next frame.</summary>
    public double Seconds { get; }

    /// <summary>Resumes the sequence on the next frame.</summary>
    public static readonly Wait NextFrame = new(0);

    /// <summary>Resumes the sequence once <paramref name="seconds"/> of loop time have passed.</summary>
    public static Wait ForSeconds(double seconds) => seconds <= 0 ? NextFrame : new Wait(seconds);
}
