using System.Collections;

namespace Zelvaran.AutoPlay;

/// <summary>Runs a scenario and the routines it nests as one routine of the frame loop. A routine that throws
/// ends as a failed step would: the throw is counted as one failure, the outcome is false, and the routine that
/// called it goes on and recovers, so that a crash can never end a run as a success nor leave it hanging.</summary>
public sealed class ScenarioRoutine : IEnumerator
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly AutoTestContext _context;

    public ScenarioRoutine(AutoTestContext context, IEnumerator root)
    {
        _context = context;
        _stack.Push(root);
    }

    public bool IsDone => _stack.Count == 0;

    /// <summary>True when the outermost routine itself threw (the caller must then finish the run).</summary>
    public bool RootFailed { get; private set; }

    public object? Current => null;

    /// <summary>Advances to the next frame; false once the outermost routine has ended.</summary>
    public bool MoveNext()
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                _context.Fail("исключение: " + ex.GetType().Name + ": " + ex.Message);
                _context.Ok = false;
                _stack.Pop();
                if (_stack.Count == 0) RootFailed = true;
                continue;
            }
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            return true;
        }
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
