namespace Shell.Tests;

/// <summary>A wall clock that moves only when told, in a time zone of the test's choosing.</summary>
public sealed class FakeTime(DateTimeOffset start, TimeZoneInfo? zone = null) : TimeProvider
{
    private DateTimeOffset _now = start;

    public FakeTime() : this(new DateTimeOffset(2026, 3, 14, 9, 30, 0, TimeSpan.Zero)) { }

    public override DateTimeOffset GetUtcNow() => _now;

    public override TimeZoneInfo LocalTimeZone { get; } = zone ?? TimeZoneInfo.Utc;

    public void Advance(double seconds) => _now = _now.AddSeconds(seconds);
}
