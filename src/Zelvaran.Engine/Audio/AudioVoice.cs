namespace Zelvaran.Engine.Audio;

/// <summary>One playing of a clip on a source: its play cursor and state, kept by the engine itself so that
/// batch mode, with no device, answers the same as a machine with one; the native voice only follows it.</summary>
internal sealed class AudioVoice
{
    public AudioVoice(AudioClip clip, bool oneShot, float volumeScale, double cursor)
    {
        Clip = clip;
        IsOneShot = oneShot;
        VolumeScale = volumeScale;
        Cursor = cursor;
    }

    public AudioClip Clip { get; }
    public bool IsOneShot { get; }
    public float VolumeScale { get; }

    /// <summary>Seconds into the clip.</summary>
    public double Cursor { get; set; }

    public bool Paused { get; set; }
    public bool Ended { get; private set; }

    /// <summary>The frame a voice starts in does not count towards its cursor: it began part way through it.</summary>
    public bool Fresh { get; set; } = true;

    public NativeVoice? Native { get; set; }
    public int NativeGeneration { get; set; }

    public bool IsSounding => !Ended && !Paused;

    /// <summary>Moves the cursor by <paramref name="seconds"/> of real time at <paramref name="rate"/>; a voice that
    /// does not loop ends at the clip's end.</summary>
    public void Advance(double seconds, double rate, bool loop)
    {
        if (Ended || Paused) return;
        if (Fresh)
        {
            Fresh = false;
            return;
        }
        double length = Clip.LengthSeconds;
        Cursor += seconds * rate;
        if (Cursor < length) return;
        if (loop && length > 0) Cursor %= length;
        else End();
    }

    public void End()
    {
        Ended = true;
        Cursor = 0;
    }
}
