using System.Globalization;
using System.Numerics;

namespace Zelvaran.Player;

/// <summary>Positions as the avatar's log lines show them.</summary>
public static class PlaceText
{
    /// <summary>"(x, y, z)" with two decimals.</summary>
    public static string Of(Vector3 v) => "(" + Coordinates(v) + ")";

    /// <summary>The coordinates without brackets, for lines that bracket them themselves.</summary>
    public static string Coordinates(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "{0:F2}, {1:F2}, {2:F2}", v.X, v.Y, v.Z);
}
