namespace Zelvaran.Player;

/// <summary>Tuning of the avatar's step sounds.</summary>
public sealed class FootstepConfig
{
    public string Name { get; set; } = "FootstepConfig";

    private bool _enabled = true;
    private float _strideLength = 1.4f;
    private float _minSpeed = 0.5f;
    private float _volume = 0.12f;
    private float _pitchVariation = 0.1f;
    private float _crouchVolumeMultiplier = 0.4f;
    private int _variants = 4;
    private float _libraryVolumeScale = 3f;

    public bool Enabled { get => _enabled; init => _enabled = value; }

    /// <summary>Metres walked per step.</summary>
    public float StrideLength { get => _strideLength; init => _strideLength = value; }

    /// <summary>Horizontal speed in m/s below which no steps sound.</summary>
    public float MinSpeed { get => _minSpeed; init => _minSpeed = value; }

    /// <summary>Base volume of a step.</summary>
    public float Volume { get => _volume; init => _volume = value; }

    /// <summary>Each step's pitch is 1 plus or minus up to this.</summary>
    public float PitchVariation { get => _pitchVariation; init => _pitchVariation = value; }

    /// <summary>Factor on the volume while crouched.</summary>
    public float CrouchVolumeMultiplier { get => _crouchVolumeMultiplier; init => _crouchVolumeMultiplier = value; }

    /// <summary>Number of thuds synthesized when there is no sound library.</summary>
    public int Variants { get => _variants; init => _variants = value; }

    /// <summary>Factor on the volume of recorded library clips, which are mastered quieter than the thuds.</summary>
    public float LibraryVolumeScale { get => _libraryVolumeScale; init => _libraryVolumeScale = value; }
}
