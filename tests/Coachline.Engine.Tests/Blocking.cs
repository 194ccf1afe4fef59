namespace Coachline.Engine.Tests;

/// <summary>For work that may block on a file (a FIFO without a reader, say): a blocked call fails its test instead of hanging the run.</summary>
internal static class Blocking
{
    /// <summary>Runs <paramref name="work"/> on a thread of its own and fails, instead of hanging, when it blocks.</summary>
    public static T Within<T>(int seconds, Func<T> work, string what)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = e;
            }
        }) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(seconds)), $"{what} blocked for {seconds} s");
        if (failure is not null)
        {
            throw new Xunit.Sdk.XunitException($"{what} threw {failure}");
        }
        return result;
    }
}
