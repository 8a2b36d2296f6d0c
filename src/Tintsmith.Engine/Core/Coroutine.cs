using System.Collections;

namespace Tintsmith.Engine;

/// <summary>A resumable task started on a component; it ends with its iterator or its component.</summary>
public sealed class Coroutine
{
    internal readonly Component owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal object? wait;
    internal int resumeFrame;
    internal double resumeTime;
    public bool IsDone { get; internal set; }

    internal Coroutine(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    internal void Stop() => IsDone = true;
}

/// <summary>Resume once the given number of seconds of frame time has passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Resume in the first frame in which the condition holds; tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}

/// <summary>Resume at the end of the current frame, after it has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Work that finishes some frames later (a web request, a package load).</summary>
public abstract class AsyncOperation
{
    public abstract bool isDone { get; }
    public virtual float progress => isDone ? 1f : 0f;
}

internal sealed class CoroutineScheduler
{
    readonly List<Coroutine> running = new();
    readonly List<Coroutine> snapshot = new();
    readonly FrameClock clock;

    // Float frame times and float waits do not add up exactly (3 x 0.1f < 0.3f); a wait this
    // close to its end counts as over, far below any frame's length.
    const double TimeTolerance = 1e-5;

    public CoroutineScheduler(FrameClock clock) => this.clock = clock;

    public void Start(Coroutine co)
    {
        running.Add(co);
        // A task runs to its first wait inside the call that starts it.
        Advance(co, inEndOfFrame: false);
    }

    public void RunFrame()
    {
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var co in snapshot)
        {
            if (co.IsDone || co.wait is WaitForEndOfFrame) continue;
            if (Ready(co)) Advance(co, false);
        }
        // A task waiting on one that ended in this pass resumes now, even if it was checked first
        // (it usually is: it started the one it waits on).
        for (bool resumed = true; resumed;)
        {
            resumed = false;
            foreach (var co in snapshot)
            {
                if (co.IsDone || co.wait is not Coroutine { IsDone: true } || clock.frameCount < co.resumeFrame) continue;
                Advance(co, false);
                resumed = true;
            }
        }
        RemoveFinished();
    }

    public void RunEndOfFrame()
    {
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var co in snapshot)
            if (!co.IsDone && co.wait is WaitForEndOfFrame && clock.frameCount >= co.resumeFrame) Advance(co, true);
        RemoveFinished();
    }

    /// <summary>Drops finished tasks here and from their component's list, so short tasks do not pile up.</summary>
    void RemoveFinished()
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var co = running[i];
            if (!co.IsDone) continue;
            running.RemoveAt(i);
            co.owner.coroutines?.Remove(co);
        }
    }

    bool Ready(Coroutine co)
    {
        if (clock.frameCount < co.resumeFrame) return false;
        return co.wait switch
        {
            null => true,
            WaitForSeconds => clock.timeExact + TimeTolerance >= co.resumeTime,
            WaitUntil u => Test(co, u.condition),
            AsyncOperation op => op.isDone,
            Coroutine inner => inner.IsDone,
            _ => true,
        };
    }

    static bool Test(Coroutine co, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception e)
        {
            Debug.LogException(e, co.owner);
            co.IsDone = true;
            return false;
        }
    }

    void Advance(Coroutine co, bool inEndOfFrame)
    {
        while (!co.IsDone)
        {
            if (co.owner.destroyed) { co.IsDone = true; return; }
            var it = co.stack.Peek();
            bool more;
            try { more = it.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e, co.owner);
                co.IsDone = true;
                return;
            }
            if (!more)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { co.IsDone = true; return; }
                continue;
            }
            var y = it.Current;
            if (y is IEnumerator nested) { co.stack.Push(nested); continue; }
            co.wait = y;
            // Every wait is first tested in the next frame, but for the end of this frame, which is
            // still to come unless this is it.
            co.resumeFrame = y is WaitForEndOfFrame && !inEndOfFrame ? clock.frameCount : clock.frameCount + 1;
            if (y is WaitForSeconds s) co.resumeTime = clock.timeExact + s.seconds;
            return;
        }
    }
}
