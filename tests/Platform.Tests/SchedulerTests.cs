/*
 * Checks the frame-driven scheduler: timers, next-frame work, updates, step sequences, cancelling
 * and failures. Time moves only when a test ticks the scheduler or drives it through a manual
 * clock, so results are exact and need no waiting. xUnit builds a new instance per test, which
 * gives a fresh scheduler starting at frame 0.
 */
using AppCore.Platform.Timing;

namespace Platform.Tests;

public class SchedulerTests
{
    private readonly Scheduler _scheduler = new();
    /// <summary>
    /// Builds a new clock per read over the one scheduler, so consecutive reads carry on from the
    /// same time and frame.
    /// </summary>
    private ManualClock Clock => new(_scheduler);

    [Fact]
    public void Fourteen_seconds_are_840_frames_and_a_wait_fires_on_its_frame()
    {
        var fired = new List<long>();
        _scheduler.After(1.0, () => fired.Add(_scheduler.Frame));
        Clock.Advance(14);
        // The clock steps 60 frames a second: 14 × 60 = 840, and the 1.0 s timer lands on frame
        // 60.
        Assert.Equal(840, _scheduler.Frame);
        Assert.Equal([60L], fired);
    }

    [Fact]
    public void Next_frame_never_means_this_frame()
    {
        var order = new List<string>();
        _scheduler.NextFrame(() =>
        {
            order.Add($"a{_scheduler.Frame}");
            // Set during frame 1 with no delay, this still waits for frame 2, so work that
            // reschedules itself cannot spin within one tick.
            _scheduler.After(0, () => order.Add($"b{_scheduler.Frame}"));
        });
        Clock.Frames(3);
        Assert.Equal(["a1", "b2"], order);
    }

    [Fact]
    public void Timers_due_together_run_in_the_order_they_were_set_and_before_frame_updates()
    {
        var order = new List<string>();
        _scheduler.AddUpdate(_ => order.Add("update"));
        _scheduler.After(0.5, () => order.Add("second"));
        _scheduler.After(0.25, () => order.Add("first"));
        _scheduler.After(0.5, () => order.Add("third"));
        // One tick makes the three timers due together: 0.25 goes first by due time, the two at
        // 0.5 keep their setting order, and the update comes last though it was added first.
        _scheduler.Tick(0.5);
        Assert.Equal(["first", "second", "third", "update"], order);
    }

    [Fact]
    public void Cancelled_and_owner_cancelled_work_never_runs()
    {
        var owner = new object();
        var ran = new List<string>();
        var handle = _scheduler.After(1, () => ran.Add("handle"));
        _scheduler.After(1, () => ran.Add("owned"), owner);
        _scheduler.Every(0.5, () => ran.Add("tick"), owner);
        _scheduler.AddUpdate(_ => ran.Add("update"), owner);
        // Start runs the sequence up to its first wait at once, so "step 0" is logged before the
        // cancelling below.
        _scheduler.Start(Steps(ran), owner);
        handle.Cancel();
        _scheduler.CancelAll(owner);
        Clock.Advance(3);
        Assert.Equal(["step 0"], ran);
        Assert.False(handle.IsPending);
    }

    [Fact]
    public void A_periodic_timer_ticks_once_a_second()
    {
        var ticks = 0;
        _scheduler.Every(1, () => ticks++);
        // Ticks fall at 1, 2 and 3 s; the extra half second keeps the end off a boundary.
        Clock.Advance(3.5);
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void A_sequence_runs_its_steps_with_their_waits()
    {
        var ran = new List<string>();
        var sequence = _scheduler.Start(Steps(ran));
        Assert.Equal(["step 0"], ran);
        Clock.Advance(0.2);
        Assert.Equal(["step 0", "step 1"], ran);
        Clock.Frame();
        Assert.Equal(["step 0", "step 1", "step 2"], ran);
        Assert.True(sequence.IsDone);
    }

    [Fact]
    public void A_failure_is_reported_to_a_listener_and_the_loop_goes_on()
    {
        var failures = new List<string>();
        _scheduler.Failure += (what, e) => failures.Add($"{what}: {e.Message}");
        _scheduler.NextFrame(() => throw new InvalidOperationException("boom"));
        var later = false;
        _scheduler.After(0.5, () => later = true);
        Clock.Advance(1);
        Assert.Equal(["timer: boom"], failures);
        Assert.True(later);
    }

    [Fact]
    public void Without_a_listener_a_failure_surfaces_from_the_tick()
    {
        _scheduler.NextFrame(() => throw new InvalidOperationException("boom"));
        Assert.Throws<InvalidOperationException>(() => _scheduler.Tick(0.1));
    }

    [Fact]
    public void Skip_jumps_to_the_next_timer_but_no_further_than_the_cap()
    {
        var clock = Clock;
        _scheduler.After(1.5, () => { });
        clock.Skip(1.0);
        Assert.Equal(1.0, _scheduler.Time, 9);
        // The timer is now 0.5 s away, less than the cap, so the skip stops at 1.5 and not 2.0.
        clock.Skip(1.0);
        Assert.Equal(1.5, _scheduler.Time, 9);
    }

    private static IEnumerable<object?> Steps(List<string> log)
    {
        // An iterator body does not run until it is first advanced, so calling this method alone
        // logs nothing.
        log.Add("step 0");
        yield return Wait.ForSeconds(0.2);
        log.Add("step 1");
        yield return null;
        log.Add("step 2");
    }
}
