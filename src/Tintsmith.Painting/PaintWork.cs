using System.Runtime.ExceptionServices;

namespace Tintsmith.Painting;

/// <summary>
/// How many threads a painting job of so many texels runs on. Forking and joining costs tens of
/// microseconds, and far more when another program keeps the cores busy and the system puts a
/// worker aside. A small job runs on the calling thread; a larger one on a few threads, at most
/// half the cores, each worth far more than the fork. The calling thread always takes part and
/// waits only for items a worker has taken, never for a worker to start: one that starts after
/// the items are gone leaves at once. The items stay small enough that a worker put aside holds
/// up only one of them.
/// </summary>
static class PaintWork
{
    /// <summary>Texels below which a job runs inline: a fraction of a millisecond of work.</summary>
    public const int InlineTexels = 48 * 1024;
    /// <summary>The least texels per thread.</summary>
    const int ThreadTexels = 32 * 1024;
    static readonly int MaxThreads = Math.Max(1, Environment.ProcessorCount / 2);

    public static int Threads(long texels) =>
        texels < InlineTexels ? 1 : (int)Math.Clamp(texels / ThreadTexels, 1, MaxThreads);

    /// <summary>Runs body(0..count) for a job of so many texels: inline, or on a few threads.</summary>
    public static void For(int count, long texels, Action<int> body)
    {
        int threads = Math.Min(Threads(texels), count);
        if (threads <= 1)
        {
            for (int i = 0; i < count; i++) body(i);
            return;
        }
        var job = new Job(count, body);
        for (int t = 1; t < threads; t++) ThreadPool.UnsafeQueueUserWorkItem(job, preferLocal: false);
        job.Execute();
        job.Join();
    }

    /// <summary>The items of one job, taken one at a time by whichever thread is free.</summary>
    sealed class Job(int count, Action<int> body) : IThreadPoolWorkItem
    {
        int next = -1, busy;
        ExceptionDispatchInfo? failure;

        public void Execute()
        {
            Interlocked.Increment(ref busy);
            try
            {
                for (int i; (i = Interlocked.Increment(ref next)) < count;) body(i);
            }
            catch (Exception e)
            {
                // The first failure is thrown to the caller; the items not yet taken are dropped.
                Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(e), null);
                Volatile.Write(ref next, count);
            }
            finally { Interlocked.Decrement(ref busy); }
        }

        /// <summary>Waits for the items workers are still on, then throws what one of them threw.</summary>
        public void Join()
        {
            var spin = new SpinWait();
            while (Volatile.Read(ref busy) != 0) spin.SpinOnce(sleep1Threshold: -1);
            failure?.Throw();
        }
    }
}
