namespace Tintsmith.Painting;

/// <summary>
/// How many threads a painting job of so many texels runs on. Forking and joining costs tens of
/// microseconds, and far more when another program keeps the cores busy and the system puts a
/// worker aside. A small job runs on the calling thread; a larger one on a few threads, at most
/// half the cores, each worth far more than the fork. The calling thread always takes part, so
/// a job never waits for a worker to start, and the items stay small enough that a worker put
/// aside holds up only one of them.
/// </summary>
static class PaintWork
{
    /// <summary>Texels below which a job runs inline: a fraction of a millisecond of work.</summary>
    public const int InlineTexels = 48 * 1024;
    /// <summary>The least texels per thread.</summary>
    const int ThreadTexels = 32 * 1024;
    static readonly int MaxThreads = Math.Max(1, Environment.ProcessorCount / 2);
    static readonly ParallelOptions[] options = Enumerable.Range(0, MaxThreads + 1)
        .Select(n => new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, n) }).ToArray();

    public static int Threads(long texels) =>
        texels < InlineTexels ? 1 : (int)Math.Clamp(texels / ThreadTexels, 1, MaxThreads);

    /// <summary>Runs body(0..count) for a job of so many texels: inline, or on a few threads.</summary>
    public static void For(int count, long texels, Action<int> body)
    {
        int threads = Threads(texels);
        if (threads == 1 || count == 1) for (int i = 0; i < count; i++) body(i);
        else Parallel.For(0, count, options[threads], body);
    }
}
