using System.Collections;

namespace Zelvaran.Engine;

/// <summary>A resumable routine (a C# iterator) run by the frame loop on behalf of a component.
/// Yield null to wait a frame, a <see cref="WaitInstruction"/>, another <see cref="Routine"/>, or a nested
/// iterator, which starts at once and is waited for.</summary>
public sealed class Routine
{
    private readonly IEnumerator _body;
    private object? _waiting;
    private Routine? _waitedBy;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }
    internal int LastStepFrame { get; private set; } = -1;

    public void Stop()
    {
        IsDone = true;
        (_waiting as Routine)?.Stop();
    }

    internal void Resume()
    {
        if (IsDone) return;
        switch (_waiting)
        {
            case WaitInstruction w when w.KeepWaiting: return;
            case Routine r when !r.IsDone: return;
        }
        Step();
    }

    internal void Step()
    {
        if (IsDone) return;
        LastStepFrame = Time.FrameCount;
        _waiting = null;
        while (true)
        {
            bool more;
            try
            {
                more = _body.MoveNext();
            }
            catch (Exception ex)
            {
                IsDone = true;
                Log.Write(Owner.GetType().Name + " routine: " + ex.GetType().Name + ": " + ex.Message, LogKind.Exception,
                    ex.StackTrace ?? string.Empty);
                return;
            }
            if (!more)
            {
                IsDone = true;
                // Whoever waited for this routine goes on in the same frame.
                var parent = _waitedBy;
                _waitedBy = null;
                if (parent is { IsDone: false } && parent._waiting == this) parent.Step();
                return;
            }
            switch (_body.Current)
            {
                case null:
                    return;
                case WaitInstruction w:
                    w.Begin();
                    if (!w.KeepWaiting) continue; // already satisfied: go on in this frame
                    _waiting = w;
                    return;
                case Routine r:
                    if (r.IsDone) continue;
                    _waiting = r;
                    r._waitedBy = this;
                    return;
                case IEnumerator nested:
                    var child = Owner.StartRoutine(nested);
                    if (child.IsDone) continue;
                    _waiting = child;
                    child._waitedBy = this;
                    return;
                default:
                    return; // anything else waits one frame
            }
        }
    }
}
