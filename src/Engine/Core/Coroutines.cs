// Frame-stepped routines. A routine runs at once up to its first yield; afterwards it resumes after the
// frame's Updates (null, seconds, conditions), or after drawing (WaitForEndOfFrame), in the order the
// routines were started. Yielding a nested IEnumerator runs it in place: when it ends, the outer routine
// continues in the same step, so nesting never costs a frame. Yielding another Coroutine waits for it; the
// waiter resumes in the same frame that routine ends in. An exception ends the routine and is logged.
using System.Collections;

namespace Jingluo.Engine;

public class YieldInstruction { }

/// <summary>Waits the given scaled time; zero or less continues at once, adding no frame.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Waits the given unscaled (wall-clock) time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float waitTime;
    public WaitForSecondsRealtime(float time) => waitTime = time;
}

/// <summary>Resumes after this frame's drawing, before it is presented: the back buffer can be read.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>A wait that asks keepWaiting once per frame (and once when yielded: false continues at once).</summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    public abstract bool keepWaiting { get; }
    public object? Current => null;
    public bool MoveNext() => keepWaiting;
    public virtual void Reset() { }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;
    public override bool keepWaiting => !predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;
    public override bool keepWaiting => predicate();
}

/// <summary>A running routine. Yield it from another routine to wait for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum Wait { None, Ready, NextFrame, Seconds, Realtime, EndOfFrame, Custom, Other }

    internal readonly Behaviour owner;
    internal readonly List<IEnumerator> stack = new(1);
    internal readonly string? startedByName;
    internal Wait wait;
    internal int waitFrame;
    internal double due;
    internal CustomYieldInstruction? custom;
    internal List<Coroutine>? waiters;
    internal bool done;

    internal Coroutine(Behaviour owner, IEnumerator routine, string? startedByName)
    {
        this.owner = owner;
        stack.Add(routine);
        this.startedByName = startedByName;
    }

    internal static Coroutine Finished(Behaviour owner) => new(owner, Array.Empty<object>().GetEnumerator(), null) { done = true };

    /// <summary>False once the routine has ended, been stopped or died with its behaviour.</summary>
    public bool isRunning => !done;

    internal IEnumerator Root => stack.Count > 0 ? stack[0] : null!;

    internal bool IsNamed(string name) =>
        startedByName == name || (startedByName == null && stack.Count > 0 && IteratorName(stack[0].GetType()) == name);

    /// <summary>The C# compiler names an iterator's class "&lt;Method&gt;d__N".</summary>
    static string? IteratorName(Type t)
    {
        var n = t.Name;
        int close = n.IndexOf('>');
        return n.Length > 1 && n[0] == '<' && close > 1 ? n[1..close] : null;
    }

    internal void Stop()
    {
        if (done) return;
        done = true;
        stack.Clear();
        owner.routines.Remove(this);
        if (waiters == null) return;
        foreach (var w in waiters)
            if (!w.done) w.wait = Wait.Ready;
        waiters = null;
    }
}

internal sealed class CoroutineScheduler
{
    readonly EngineContext ctx;
    readonly List<Coroutine> running = new();

    internal CoroutineScheduler(EngineContext ctx) => this.ctx = ctx;

    internal int Count => running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine, string? name)
    {
        if (!owner.isActiveAndEnabled)
        {
            Debug.LogError($"Coroutine couldn't be started because \"{owner.name}\" is inactive or its {owner.GetType().Name} is disabled.");
            return Coroutine.Finished(owner);
        }
        var c = new Coroutine(owner, routine, name);
        running.Add(c);
        owner.routines.Add(c);
        Advance(c);
        return c;
    }

    internal void StopAll(Behaviour b)
    {
        if (b.routines.Count == 0) return;
        foreach (var c in b.routines.ToArray()) c.Stop();
    }

    /// <summary>After the frame's Updates: everything waiting on a frame, a time or a condition.</summary>
    internal void ResumeAfterUpdate()
    {
        var time = ctx.Time;
        int frame = time.frameCount;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            if (c.done) continue;
            bool ready;
            switch (c.wait)
            {
                case Coroutine.Wait.Ready: ready = true; break;
                case Coroutine.Wait.NextFrame: ready = frame >= c.waitFrame; break;
                case Coroutine.Wait.Seconds: ready = frame > c.waitFrame && time.timeAsDouble >= c.due - TimeState.Epsilon; break;
                case Coroutine.Wait.Realtime: ready = frame > c.waitFrame && time.realtimeSinceStartup >= c.due - TimeState.Epsilon; break;
                case Coroutine.Wait.Custom:
                    if (frame <= c.waitFrame) { ready = false; break; }
                    if (!StillWaiting(c, c.custom!, out bool failed)) ready = true;
                    else ready = false;
                    if (failed) { Finish(c); continue; }
                    break;
                default: ready = false; break;
            }
            if (ready) Advance(c);
        }
        Compact();
    }

    /// <summary>After drawing: the routines that asked for the end of this frame.</summary>
    internal void ResumeEndOfFrame()
    {
        int frame = ctx.Time.frameCount;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            if (!c.done && c.wait == Coroutine.Wait.EndOfFrame && frame >= c.waitFrame) Advance(c);
        }
        Compact();
    }

    void Compact() => running.RemoveAll(static c => c.done);

    bool StillWaiting(Coroutine c, CustomYieldInstruction instruction, out bool failed)
    {
        failed = false;
        try { return instruction.keepWaiting; }
        catch (Exception e)
        {
            ctx.Log.LogException(e);
            failed = true;
            return false;
        }
    }

    /// <summary>Runs the routine until it yields something that waits, or ends.</summary>
    void Advance(Coroutine c)
    {
        c.wait = Coroutine.Wait.None;
        c.custom = null;
        var time = ctx.Time;
        while (!c.done)
        {
            var top = c.stack[^1];
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                ctx.Log.LogException(e);
                Finish(c);
                return;
            }
            if (c.done) return; // stopped from inside its own step
            if (!moved)
            {
                c.stack.RemoveAt(c.stack.Count - 1);
                if (c.stack.Count == 0) { Finish(c); return; }
                continue;
            }
            switch (top.Current)
            {
                case WaitForSeconds s:
                    if (s.seconds <= 0) continue;
                    WaitUntilTime(c, Coroutine.Wait.Seconds, time.timeAsDouble + s.seconds);
                    return;
                case WaitForSecondsRealtime r:
                    if (r.waitTime <= 0) continue;
                    WaitUntilTime(c, Coroutine.Wait.Realtime, time.realtimeSinceStartup + r.waitTime);
                    return;
                case WaitForEndOfFrame:
                    c.wait = Coroutine.Wait.EndOfFrame;
                    bool thisFrameStillAhead = ctx.Phase is > FramePhase.Idle and < FramePhase.EndOfFrame;
                    c.waitFrame = thisFrameStillAhead ? time.frameCount : time.frameCount + 1;
                    return;
                case CustomYieldInstruction custom:
                    if (!StillWaiting(c, custom, out bool failed)) { if (failed) { Finish(c); return; } continue; }
                    c.wait = Coroutine.Wait.Custom;
                    c.custom = custom;
                    c.waitFrame = time.frameCount;
                    return;
                case Coroutine other:
                    if (other.done || other == c) continue;
                    c.wait = Coroutine.Wait.Other;
                    (other.waiters ??= new List<Coroutine>(1)).Add(c);
                    return;
                case IEnumerator nested:
                    c.stack.Add(nested);
                    continue;
                default:
                    c.wait = Coroutine.Wait.NextFrame;
                    c.waitFrame = time.frameCount + 1;
                    return;
            }
        }
    }

    void WaitUntilTime(Coroutine c, Coroutine.Wait kind, double due)
    {
        c.wait = kind;
        c.due = due;
        c.waitFrame = ctx.Time.frameCount;
    }

    void Finish(Coroutine c)
    {
        if (c.done) return;
        var waiters = c.waiters;
        c.waiters = null;
        c.Stop();
        if (waiters == null) return;
        // A routine waiting on this one continues in the same step.
        foreach (var w in waiters)
            if (!w.done && (w.wait == Coroutine.Wait.Other || w.wait == Coroutine.Wait.Ready)) Advance(w);
    }
}
