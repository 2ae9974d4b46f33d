namespace Zelvaran.Player;

/// <summary>Tuning of the avatar's view.</summary>
public sealed class PlayerCameraConfig
{
}
