/*
 * Runs one interactive rebind as a small state machine: configured by the chained setters, begun
 * by Start, ended once by completion or cancellation. Start registers it with InputSystem, whose
 * poll then calls Update each frame with the current and previous device states. Update tracks the
 * best candidate and hands over to Complete, which writes the override into the action. Both
 * endings set their flag and unregister before running the callback, so a callback sees a finished
 * operation.
 */
namespace Zelvaran.Engine.Input;

/// <summary>Listens for the next control the player actuates and makes it the override of one binding.
/// Excluded controls are ignored, the cancel control ends it without a change; after a match it waits a
/// moment for a stronger one.</summary>
public sealed class InputRebindOperation : IDisposable
{
    private readonly List<string> _excluded = new();
    private readonly List<string> _canceling = new();
    private float _waitSeconds;
    private Action<InputRebindOperation>? _onComplete;
    private Action<InputRebindOperation>? _onCancel;
    private InputControl? _candidate;
    private float _candidateMagnitude;
    private double _candidateTime;

    internal InputRebindOperation(InputAction action, int bindingIndex)
    {
        Action = action;
        BindingIndex = bindingIndex;
    }

    public InputAction Action { get; }
    public int BindingIndex { get; }
    public bool Started { get; private set; }
    public bool Completed { get; private set; }
    public bool Canceled { get; private set; }
    public bool IsRunning => Started && !Completed && !Canceled;
    /// <summary>The control the operation settled on (after completion).</summary>
    public InputControl? Selected { get; private set; }

    public InputRebindOperation WithControlsExcluding(string path)
    {
        if (!string.IsNullOrEmpty(path)) _excluded.Add(path);
        return this;
    }

    public InputRebindOperation WithCancelingThrough(string path)
    {
        if (!string.IsNullOrEmpty(path)) _canceling.Add(path);
        return this;
    }

    public InputRebindOperation OnMatchWaitForAnother(float seconds)
    {
        // NaN and infinity become 0 and negatives are clamped to 0, so the wait in Update can end.
        _waitSeconds = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }

    public InputRebindOperation OnComplete(Action<InputRebindOperation> callback)
    {
        _onComplete = callback;
        return this;
    }

    public InputRebindOperation OnCancel(Action<InputRebindOperation> callback)
    {
        _onCancel = callback;
        return this;
    }

    public InputRebindOperation Start()
    {
        if (Started) return this;
        Started = true;
        InputSystem.Register(this);
        return this;
    }

    public void Cancel()
    {
        if (!IsRunning) return;
        Canceled = true;
        InputSystem.Unregister(this);
        Invoke(_onCancel);
    }

    public void Dispose()
    {
        // Disposing a running operation counts as a cancellation and runs the cancel callback;
        // once it has ended, Cancel returns at once.
        Cancel();
        InputSystem.Unregister(this);
    }

    internal void Update(InputDeviceState current, InputDeviceState previous)
    {
        // InputSystem iterates over a copy of its list, so an operation ended earlier in the same
        // pass can still arrive here.
        if (!IsRunning) return;
        foreach (var c in InputControlPath.All)
        {
            float now = c.Magnitude(current);
            // Only a crossing of the press point counts, so a button already held when listening
            // began is not picked until it is released and pressed again.
            if (now < InputAction.PressPoint || c.Magnitude(previous) >= InputAction.PressPoint) continue;
            if (_canceling.Any(p => InputControlPath.Matches(c.Path, p)))
            {
                Cancel();
                return;
            }
            if (_excluded.Any(p => InputControlPath.Matches(c.Path, p))) continue;
            // A tie keeps the earlier control; a stronger one takes over and restarts the wait.
            if (_candidate == null || now > _candidateMagnitude)
            {
                _candidate = c;
                _candidateMagnitude = now;
                _candidateTime = Time.UnscaledTimeAsDouble;
            }
        }
        // The tolerance absorbs float rounding: 0.1f widens to about 0.1000000015, so an elapsed
        // 0.1 would otherwise miss by a hair and cost another frame. With no wait, the match
        // completes in this same call.
        if (_candidate != null && Time.UnscaledTimeAsDouble - _candidateTime >= _waitSeconds - 1e-6) Complete();
    }

    private void Complete()
    {
        Selected = _candidate;
        var binding = Action.Bindings[BindingIndex];
        // Choosing the path the binding already has passes null rather than an override equal to
        // it.
        Action.ApplyBindingOverride(BindingIndex,
            string.Equals(binding.Path, _candidate!.Path, StringComparison.OrdinalIgnoreCase) ? null : _candidate.Path);
        Completed = true;
        InputSystem.Unregister(this);
        Invoke(_onComplete);
    }

    private void Invoke(Action<InputRebindOperation>? callback)
    {
        // A throwing callback is logged here, so it cannot break off InputSystem's pass over the
        // other operations.
        try
        {
            callback?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
