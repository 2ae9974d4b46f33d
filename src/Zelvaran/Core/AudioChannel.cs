namespace Zelvaran.Core;

/// <summary>The volume groups of the settings that sound players pick from.</summary>
public enum AudioChannel
{
    Effects = 0,
    Ambient = 1,
    Voice = 2,
    Music = 3,
}
