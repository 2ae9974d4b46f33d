namespace Zelvaran.Stadium;

/// <summary>What one of the stadium desk's buttons does to the music.</summary>
public enum StadiumAction
{
    PlayPause = 0,
    Next = 1,
    Previous = 2,
    VolumeUp = 3,
    VolumeDown = 4,
}
