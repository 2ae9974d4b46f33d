namespace Zelvaran.Networking;

/// <summary>Which spawn marker a player takes: arrivals walk the markers in order and wrap around.</summary>
public static class SpawnMath
{
    public static int PointIndex(int playerNumber, int pointCount)
    {
        if (pointCount <= 0) return -1;
        if (playerNumber < 0) return 0;
        return playerNumber % pointCount;
    }
}
