namespace Zelvaran.Activities.Rayon;

/// <summary>Loudness, reach and voice pitches of the district's NPCs.</summary>
[Serializable]
public sealed class TolobSoundTable
{
    private float _volume = 0.9f;
    private float _hearDistance = 30f;
    private float _cooldown = 0.6f;
    private float _wrestlerPitch = 105f;
    private float _drunkardPitch = 125f;
    private float _kidPitch = 190f;
    private float _classicPitch = 140f;

    public TolobSoundTable()
    {
    }

    /// <summary>A table with values of its own (scene data); an argument left out keeps its default.</summary>
    public TolobSoundTable(float volume = 0.9f, float hearDistance = 30f, float cooldown = 0.6f, float wrestlerPitch = 105f,
        float drunkardPitch = 125f, float kidPitch = 190f, float classicPitch = 140f)
    {
        _volume = volume;
        _hearDistance = hearDistance;
        _cooldown = cooldown;
        _wrestlerPitch = wrestlerPitch;
        _drunkardPitch = drunkardPitch;
        _kidPitch = kidPitch;
        _classicPitch = classicPitch;
    }

    public float Volume => _volume;

    /// <summary>Metres; a sound farther than this from the listener is not played.</summary>
    public float HearDistance => _hearDistance;

    /// <summary>Seconds between two sounds of one NPC.</summary>
    public float Cooldown => _cooldown;

    /// <summary>The voice pitch of a role in Hz; a value outside the known roles speaks as a classic tough.</summary>
    public float PitchOf(TolobRole role) => role switch
    {
        TolobRole.Kid => _kidPitch,
        TolobRole.Drunkard => _drunkardPitch,
        TolobRole.Wrestler => _wrestlerPitch,
        _ => _classicPitch,
    };
}
