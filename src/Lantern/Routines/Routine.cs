using System.Collections;

namespace Lantern.Routines;

/// <summary>
/// A running iterator-based routine, owned by a script component. Yielded values decide when it
/// resumes: null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForRealSeconds"/>,
/// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, <see cref="WaitForEndOfFrame"/>, an
/// <see cref="IRoutineWait"/> such as an async operation, a <see cref="Task"/>, another
/// <see cref="Routine"/>, or a nested iterator which runs inline. Other values wait one frame.
/// It stops when it ends, throws, is stopped, or its owner is switched off, destroyed or deactivated.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _wait;
    private float _resumeAt;
    private int _yieldFrame;
    // Set once any of its iterators is hot code, whose steps then run marked as hot code.
    private bool _hot;

    internal Routine(ScriptComponent owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
        _hot = ScriptHooks.IsHotType(body.GetType());
    }

    public ScriptComponent Owner { get; }

    /// <summary>True until the routine finished or was stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal bool WaitsForEndOfFrame => _wait is WaitForEndOfFrame;

    internal void Stop()
    {
        IsRunning = false;
        _stack.Clear();
        _wait = null;
    }

    /// <summary>True when the current wait is over (checked in the routine phase).</summary>
    internal bool IsReady()
    {
        if (Time.FrameCount <= _yieldFrame && _wait is not WaitForEndOfFrame)
            return false;
        return _wait switch
        {
            null => true,
            WaitForSeconds => Time.TimeSinceStart + 1e-6f >= _resumeAt,
            WaitForRealSeconds => Time.UnscaledTime + 1e-6f >= _resumeAt,
            WaitUntil u => Evaluate(u.Condition, true),
            WaitWhile w => !Evaluate(w.Condition, false),
            IRoutineWait op => !op.KeepWaiting,
            Task t => t.IsCompleted,
            Routine r => !r.IsRunning,
            _ => true,
        };
    }

    /// <summary>Runs until the next yield; nested iterators run inline.</summary>
    internal void Advance()
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            var hot = _hot;
            if (hot)
                ScriptHooks.EnterHotCode();
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Engine.ReportException(e, Owner);
                Stop();
                return;
            }
            finally
            {
                if (hot)
                    ScriptHooks.ExitHotCode();
            }
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                _hot |= ScriptHooks.IsHotType(nested.GetType());
                _stack.Push(nested);
                continue;
            }
            SetWait(yielded);
            return;
        }
        IsRunning = false;
    }

    private void SetWait(object? yielded)
    {
        _wait = yielded;
        _yieldFrame = Time.FrameCount;
        _resumeAt = yielded switch
        {
            WaitForSeconds s => Time.TimeSinceStart + s.Seconds,
            WaitForRealSeconds r => Time.UnscaledTime + r.Seconds,
            _ => 0,
        };
    }

    private bool Evaluate(Func<bool> condition, bool onError)
    {
        try
        {
            return condition();
        }
        catch (Exception e)
        {
            Engine.ReportException(e, Owner);
            Stop();
            return onError;
        }
    }
}
