using System.Collections;

namespace Corvanth.Engine;

/// <summary>
/// A running routine: an iterator stepped once per frame (or when its wait ends). Yielding another
/// iterator runs it nested, at once; yielding a <see cref="Coroutine"/> waits for it to finish.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        EndOfFrame,
        FixedStep,
        Routine,
        Custom,
        Operation,
    }

    internal static readonly Coroutine Finished = new() { IsDone = true };

    private readonly Stack<IEnumerator> stack = new();
    private bool stepping;
    internal Behaviour? Owner;
    internal GameObject? TiedObject;
    internal WaitKind Kind;
    internal double WakeTime;
    internal int SteppedFrame = -1;
    internal Coroutine? WaitingOn;
    internal CustomYieldInstruction? Custom;
    internal AsyncOperation? Operation;

    private Coroutine() { }

    internal Coroutine(IEnumerator routine, Behaviour? owner, GameObject? tiedObject)
    {
        stack.Push(routine);
        Owner = owner;
        TiedObject = tiedObject;
    }

    public bool IsDone { get; private set; }

    /// <summary>
    /// Ends the routine; it is never stepped again. The iterators it was running are disposed, so
    /// their finally blocks release what they hold (a request in flight, say).
    /// </summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        // A routine stopped from inside its own step is disposed once that step has returned.
        if (!stepping) DisposeStack();
        Owner?.Routines?.Remove(this);
    }

    private void DisposeStack()
    {
        while (stack.Count > 0)
        {
            if (stack.Pop() is not IDisposable iterator) continue;
            try
            {
                iterator.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>False once the owner or tied object is gone or inactive.</summary>
    internal bool OwnerAlive()
    {
        if (Owner is not null)
        {
            if (Owner.IsDestroyed || Owner.Owner is null || !Owner.GameObject.ActiveInHierarchy) return false;
        }
        if (TiedObject is not null && (TiedObject.IsDestroyed || !TiedObject.ActiveInHierarchy)) return false;
        return true;
    }

    internal bool IsReady()
    {
        switch (Kind)
        {
            case WaitKind.NextFrame: return SteppedFrame < Time.FrameCount;
            case WaitKind.GameTime: return Time.GameTime >= WakeTime && SteppedFrame < Time.FrameCount;
            case WaitKind.RealTime: return Time.RealtimeSinceStartupAsDouble >= WakeTime && SteppedFrame < Time.FrameCount;
            case WaitKind.Routine: return WaitingOn is null || WaitingOn.IsDone;
            case WaitKind.Custom: return Custom is null || !Custom.KeepWaiting;
            case WaitKind.Operation: return Operation is null || Operation.IsDone;
            default: return false; // end-of-frame and fixed-step waits are stepped by their own phase
        }
    }

    /// <summary>Runs the routine until it yields a wait or ends.</summary>
    internal void Step()
    {
        if (IsDone) return;
        SteppedFrame = Time.FrameCount;
        stepping = true;
        try
        {
            StepStack();
        }
        finally
        {
            stepping = false;
            if (IsDone) DisposeStack();
        }
    }

    private void StepStack()
    {
        while (stack.Count > 0)
        {
            IEnumerator top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Stop();
                return;
            }
            if (IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            if (Wait(top.Current)) return;
        }
        Stop();
    }

    /// <summary>Interprets a yielded value; false when the routine should go on at once.</summary>
    private bool Wait(object? yielded)
    {
        WaitingOn = null;
        Custom = null;
        Operation = null;
        switch (yielded)
        {
            case null:
                Kind = WaitKind.NextFrame;
                return true;
            case IEnumerator nested:
                stack.Push(nested);
                return false;
            case Coroutine other:
                if (other.IsDone || other == this) return false;
                Kind = WaitKind.Routine;
                WaitingOn = other;
                return true;
            case WaitForSeconds s:
                Kind = WaitKind.GameTime;
                WakeTime = Time.GameTime + s.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                Kind = WaitKind.RealTime;
                WakeTime = Time.RealtimeSinceStartupAsDouble + r.Seconds;
                return true;
            case WaitForEndOfFrame:
                Kind = WaitKind.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                Kind = WaitKind.FixedStep;
                return true;
            case CustomYieldInstruction custom:
                if (!custom.KeepWaiting) return false;
                Kind = WaitKind.Custom;
                Custom = custom;
                return true;
            case AsyncOperation operation:
                if (operation.IsDone) return false;
                Kind = WaitKind.Operation;
                Operation = operation;
                return true;
            default:
                Kind = WaitKind.NextFrame;
                return true;
        }
    }
}
