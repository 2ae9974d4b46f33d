using System.Collections;
using System.Numerics;
using Zelvaran.Engine;

namespace Zelvaran.Interaction;

/// <summary>The plain world button: counts the press, raises <see cref="Pressed"/> for whatever the scene wired
/// to it, and dips its cap. It acts on this peer only and sends nothing.</summary>
public sealed class PushButton : Component, IInteractable
{
    public const string DefaultPrompt = "нажать";

    private float _pressDepth = 0.04f;
    private float _pressDuration = 0.15f;
    private float _cooldown = 0.3f;
    private Vector3 _capRestPosition;
    private float _readyTime;
    private Routine? _pressRoutine;

    public string PromptText { get; set; } = DefaultPrompt;

    /// <summary>The movable part; without it there is no animation.</summary>
    public Transform? Cap { get; set; }

    public float PressDepth
    {
        get => _pressDepth;
        set => _pressDepth = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public float PressDuration
    {
        get => _pressDuration;
        set => _pressDuration = float.IsFinite(value) ? MathF.Max(0.01f, value) : 0.01f;
    }

    public float Cooldown
    {
        get => _cooldown;
        set => _cooldown = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public int PressCount { get; private set; }

    public event Action? Pressed;

    public string Prompt => PromptText;

    public bool CanInteract(InteractionContext context) => Time.TimeSeconds >= _readyTime;

    protected override void Start()
    {
        if (Cap != null) _capRestPosition = Cap.LocalPosition;
    }

    public void Interact(InteractionContext context)
    {
        PressCount++;
        _readyTime = Time.TimeSeconds + _cooldown;
        Pressed?.Invoke();
        if (Cap == null || !IsActiveAndEnabled) return;
        if (_pressRoutine != null) StopRoutine(_pressRoutine);
        _pressRoutine = StartRoutine(Press(Cap));
    }

    /// <summary>How far down the cap is, 0..1, at a time into the press: down in the first half, up in the second.</summary>
    public static float PressDepthAt(float t, float duration)
    {
        float half = duration / 2f;
        if (half <= 0f) return 0f;
        float k = t < half ? t / half : 1f - (t - half) / half;
        return Math.Clamp(k, 0f, 1f);
    }

    private IEnumerator Press(Transform cap)
    {
        var pressed = _capRestPosition + new Vector3(0f, -1f, 0f) * _pressDepth;
        float t = 0f;
        while (t < _pressDuration)
        {
            cap.LocalPosition = Vector3.Lerp(_capRestPosition, pressed, PressDepthAt(t, _pressDuration));
            yield return null;
            t += Time.DeltaTime;
        }
        cap.LocalPosition = _capRestPosition;
        _pressRoutine = null;
    }
}
