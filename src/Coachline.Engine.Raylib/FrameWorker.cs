using System.Runtime.ExceptionServices;

namespace Coachline.Engine.Raylib;

/// <summary>
/// Runs a frame's game work on a thread of its own while the window's thread presents the
/// last picture. Presenting waits for the software renderer to finish that picture and copy it
/// to the screen, and the game's own work (input, physics, behaviours, the interface's layout)
/// needs neither, so the two overlap instead of taking turns. One job at a time, handed over and
/// waited for: the game itself never runs on two threads at once. What only the window's thread
/// may do (the desktop's clipboard) is asked of it with <see cref="AskWindowThread"/>, and it
/// answers while it waits in <see cref="End"/>.
/// </summary>
public sealed class FrameWorker : IDisposable
{
    private readonly Thread _thread;
    private readonly object _gate = new();
    private Action? _job;
    private bool _running;
    private bool _begun;
    private bool _stopping;
    private ExceptionDispatchInfo? _failure;
    private Func<string>? _question;
    private string? _answer;
    private ExceptionDispatchInfo? _answerFailure;
    private bool _answered;
    private long _allocated;

    public FrameWorker()
    {
        // Room for deep behaviour and physics calls, as on the window's thread.
        _thread = new Thread(Run, 16 * 1024 * 1024) { IsBackground = true, Name = "Game frame" };
        _thread.Start();
    }

    /// <summary>Bytes the worker's thread has allocated since it started, as of its last finished job.</summary>
    public long AllocatedBytes => Interlocked.Read(ref _allocated);

    /// <summary>Starts <paramref name="job"/> on the worker; <see cref="End"/> must follow before the next.</summary>
    /// <exception cref="InvalidOperationException">The last job was not ended, or the worker was disposed.</exception>
    public void Begin(Action job)
    {
        lock (_gate)
        {
            if (_begun || _stopping)
            {
                throw new InvalidOperationException(_stopping ? "The frame worker is stopped." : "The last frame job was not ended.");
            }
            _job = job;
            _begun = true;
            _running = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Waits for the job begun last, answering its questions for the window's thread meanwhile;
    /// what the job threw is thrown here, with its own stack.
    /// </summary>
    public void End()
    {
        lock (_gate)
        {
            while (_running)
            {
                if (_question is { } question)
                {
                    _question = null;
                    try
                    {
                        _answer = question();
                    }
                    catch (Exception e)
                    {
                        _answerFailure = ExceptionDispatchInfo.Capture(e);
                    }
                    _answered = true;
                    Monitor.PulseAll(_gate);
                    continue;
                }
                Monitor.Wait(_gate);
            }
            _begun = false;
        }
        var failure = _failure;
        _failure = null;
        failure?.Throw();
    }

    /// <summary>
    /// <paramref name="question"/>'s answer, worked out on the window's thread when asked from a
    /// job (the window's thread answers once it reaches <see cref="End"/>); asked anywhere else, it
    /// is worked out where it is asked.
    /// </summary>
    public string AskWindowThread(Func<string> question)
    {
        if (Thread.CurrentThread != _thread)
        {
            return question();
        }
        lock (_gate)
        {
            _question = question;
            _answered = false;
            Monitor.PulseAll(_gate);
            while (!_answered)
            {
                Monitor.Wait(_gate);
            }
            string? answer = _answer;
            var failure = _answerFailure;
            _answer = null;
            _answerFailure = null;
            failure?.Throw();
            return answer!;
        }
    }

    /// <summary>
    /// Waits, up to <paramref name="timeout"/>, for a job running now to finish, without taking
    /// what it threw (that stays for <see cref="End"/>); returns at once on the worker itself.
    /// For the window's thread when the game must be still (the display went away, the game
    /// saves and ends): a job waiting for the window's thread to answer waits the whole timeout.
    /// </summary>
    /// <returns>False if the job was still running at the end of the wait.</returns>
    public bool WaitIdle(TimeSpan timeout)
    {
        if (Thread.CurrentThread == _thread)
        {
            return true;
        }
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (_running)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    return false;
                }
                Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
            }
        }
        return true;
    }

    private void Run()
    {
        while (true)
        {
            Action job;
            lock (_gate)
            {
                while (_job is null && !_stopping)
                {
                    Monitor.Wait(_gate);
                }
                if (_job is null)
                {
                    return;
                }
                job = _job;
                _job = null;
            }
            try
            {
                job();
            }
            catch (Exception e)
            {
                _failure = ExceptionDispatchInfo.Capture(e);
            }
            Interlocked.Exchange(ref _allocated, GC.GetAllocatedBytesForCurrentThread());
            lock (_gate)
            {
                _running = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Ends a job still running, then stops the thread.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping)
            {
                return;
            }
        }
        if (_begun)
        {
            try
            {
                End();
            }
            catch (Exception)
            {
                // Going away: what the last job threw was the caller's to take with End.
            }
        }
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
    }
}
