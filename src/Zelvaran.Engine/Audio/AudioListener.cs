namespace Zelvaran.Engine.Audio;

/// <summary>The ears of the scene, normally on the main camera's object. With several, the one enabled last hears.</summary>
public sealed class AudioListener : Component
{
    private static readonly List<AudioListener> Listening = new();
    private static float _volume = 1f;

    /// <summary>The global volume of everything heard, 0..1 (the game sets 0 in batch mode).</summary>
    public static float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) return;
            _volume = Math.Clamp(value, 0f, 1f);
            // Made now if need be, so the engine's shutdown also forgets the volume.
            AudioModule.Current.ApplyListenerVolume();
        }
    }

    /// <summary>The listener that hears, or null when none is enabled.</summary>
    public static AudioListener? Active => Listening.Count > 0 ? Listening[^1] : null;

    protected override void OnEnable()
    {
        Listening.Remove(this);
        Listening.Add(this);
    }

    protected override void OnDisable() => Listening.Remove(this);

    internal static void Reset()
    {
        Listening.Clear();
        _volume = 1f;
    }
}
