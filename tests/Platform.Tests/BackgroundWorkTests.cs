/*
 * Checks that work run on the thread pool or inline hands its result or its exception back on the
 * loop's thread, and only when a frame drains it. The manual clock drives the scheduler, so
 * nothing arrives until the test ticks a frame.
 */
using AppCore.Platform.Http;
using AppCore.Platform.Timing;
using AppCore.Platform.Work;

namespace Platform.Tests;

/// <summary>Work done away from the loop, its result handed back to the loop's own thread on the manual clock.</summary>
public sealed class BackgroundWorkTests
{
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    private readonly Scheduler _scheduler = new();
    private readonly ReplyQueue _queue = new();
    private readonly ManualClock _clock;

    public BackgroundWorkTests()
    {
        _clock = new ManualClock(_scheduler);
        _queue.Attach(_scheduler);
    }

    [Fact]
    public async Task The_thread_pool_runs_the_work_beside_the_loop_and_hands_the_result_over_when_the_loop_drains()
    {
        // Continuations run asynchronously so that the test does not go on inside the worker's own
        // SetResult call, on the very thread that is meant to be held.
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var release = new TaskCompletionSource();
        (int Result, int Thread)? arrived = null;
        new ThreadPoolWork(_queue).Run(() =>
        {
            started.SetResult();
            release.Task.Wait();
            return 42;
        }, result => arrived = (result, Environment.CurrentManagedThreadId));

        // The work is under way and held on a thread of its own while the loop runs frames.
        await started.Task.WaitAsync(Guard);
        _clock.Frames(3);
        Assert.Null(arrived);

        release.SetResult();
        // The post shows that the work is done, yet the result has to stay in the queue until a
        // frame runs; hence still null, with a count of 1.
        await _queue.WaitForPostAsync().WaitAsync(Guard);
        Assert.Null(arrived);
        Assert.Equal(1, _queue.Count);

        // An await may go on on another thread: the loop's is the one that ticks.
        var loopThread = Environment.CurrentManagedThreadId;
        _clock.Frame();
        Assert.Equal((42, loopThread), arrived);
    }

    [Fact]
    public async Task What_the_work_threw_on_the_pool_reaches_the_failure_callback_on_the_loop()
    {
        (Exception Error, int Thread)? failed = null;
        new ThreadPoolWork(_queue).Run<int>(() => throw new IOException("the disk is gone"),
            _ => Assert.Fail("no result was made"), e => failed = (e, Environment.CurrentManagedThreadId));

        await _queue.WaitForPostAsync().WaitAsync(Guard);
        // Read after the await, which may have moved the test to another thread, and before the
        // frame that runs the callback.
        var loopThread = Environment.CurrentManagedThreadId;
        _clock.Frame();

        Assert.Equal("the disk is gone", Assert.IsType<IOException>(failed?.Error).Message);
        Assert.Equal(loopThread, failed?.Thread);
    }

    /// <summary>
    /// With no failure callback the error goes to the scheduler's Failure event, wrapped, with the
    /// thrown exception as the inner one.
    /// </summary>
    [Fact]
    public void A_failure_without_its_own_callback_is_reported_by_the_loop()
    {
        var reported = new List<Exception>();
        _scheduler.Failure += (_, e) => reported.Add(e);
        new InlineWork(_scheduler).Run<int>(() => throw new InvalidDataException("bad line"), _ => Assert.Fail("no result was made"));

        _clock.Frame();

        var failure = Assert.IsType<BackgroundWorkException>(Assert.Single(reported));
        Assert.IsType<InvalidDataException>(failure.InnerException);
    }

    [Fact]
    public void Inline_work_runs_at_once_and_hands_its_result_over_at_the_next_frame_never_during_the_call()
    {
        var order = new List<string>();
        new InlineWork(_scheduler).Run(() =>
        {
            order.Add("work");
            return "read";
        }, result => order.Add(result + " at frame " + _scheduler.Frame));
        // Added after Run comes back, so its place in the list shows that the callback did not run
        // during the call. Two frames follow to show that the result is handed over once, in the
        // first.
        order.Add("returned");

        _clock.Frames(2);

        Assert.Equal(["work", "returned", "read at frame 1"], order);
    }
}
