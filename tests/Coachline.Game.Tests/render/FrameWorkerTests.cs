/*
 * Checks how a frame's job is handed to a worker thread and collected again. Begin starts a job
 * and End waits for it, rethrows what it threw and, while waiting, answers what the job asks
 * through AskWindowThread. Begin and End must come in pairs, since a second Begin before End
 * throws. The last test covers the allocation count, the timed wait and disposal.
 */
using Coachline.Engine.Raylib;
using Xunit;

namespace Coachline.Game.Tests.Render;

public class FrameWorkerTests
{
    /// <summary>
    /// A named method, not a lambda, so that its name can be looked for in the stack trace.
    /// </summary>
    private static void Explode() => throw new InvalidOperationException("brakes gone");

    [Fact]
    public void What_a_job_throws_reaches_End_with_its_own_stack_and_the_next_job_still_runs()
    {
        using var worker = new FrameWorker();
        worker.Begin(Explode);
        var thrown = Assert.Throws<InvalidOperationException>(worker.End);
        Assert.Equal("brakes gone", thrown.Message);
        Assert.Contains(nameof(Explode), thrown.StackTrace);

        int ran = 0;
        worker.Begin(() => ran++);
        worker.End();
        Assert.Equal(1, ran);
        // A job left unended is a caller's fault, not a second job queued behind it.
        worker.Begin(() => { });
        Assert.Throws<InvalidOperationException>(() => worker.Begin(() => { }));
        // The refused Begin leaves the first job in place, which still has to be ended.
        worker.End();
    }

    [Fact]
    public void A_question_from_a_job_is_answered_on_the_thread_that_waits_in_End()
    {
        using var worker = new FrameWorker();
        // The test's own thread calls End, so it plays the window thread.
        int window = Environment.CurrentManagedThreadId;
        int jobThread = 0;
        int answeredOn = 0;
        string? answer = null;
        Exception? failed = null;
        worker.Begin(() =>
        {
            jobThread = Environment.CurrentManagedThreadId;
            answer = worker.AskWindowThread(() =>
            {
                answeredOn = Environment.CurrentManagedThreadId;
                return "clipboard";
            });
            // The question's exception is thrown back into the job and caught there, so End has
            // nothing to rethrow.
            failed = Record.Exception(() => worker.AskWindowThread(() => throw new IOException("no desktop")));
        });
        worker.End();

        Assert.NotEqual(window, jobThread);
        Assert.Equal(window, answeredOn);
        Assert.Equal("clipboard", answer);
        Assert.IsType<IOException>(failed);
        // Asked outside a job, it is simply worked out where it is asked.
        Assert.Equal("here", worker.AskWindowThread(() => "here"));
    }

    [Fact]
    public void The_bytes_a_job_allocates_are_counted_and_waiting_or_disposing_waits_for_a_running_job()
    {
        var worker = new FrameWorker();
        // An empty job goes first, so that what a first run may allocate falls before the reading.
        worker.Begin(() => { });
        worker.End();
        long before = worker.AllocatedBytes;
        byte[]? kept = null;
        worker.Begin(() => kept = new byte[100_000]);
        worker.End();
        Assert.NotNull(kept);
        // The array alone takes 100,000 bytes and its header; the upper bound leaves room for the
        // worker's own small allocations.
        Assert.InRange(worker.AllocatedBytes - before, 100_000, 200_000);

        using var release = new ManualResetEventSlim();
        bool finished = false;
        worker.Begin(() =>
        {
            release.Wait();
            finished = true;
        });
        // The job is held by the unset event, so this wait must time out and return false.
        Assert.False(worker.WaitIdle(TimeSpan.FromMilliseconds(20)));
        // Dispose blocks until the job ends. Called on this thread it would hang, as the job is
        // released only further down.
        var disposing = new Thread(worker.Dispose);
        disposing.Start();
        Assert.False(disposing.Join(50));
        release.Set();
        disposing.Join();
        Assert.True(finished);
        Assert.True(worker.WaitIdle(TimeSpan.Zero));
        Assert.Throws<InvalidOperationException>(() => worker.Begin(() => { }));
    }
}
