namespace Zelvaran.Core;

/// <summary>The places that report their status, in order of registration.</summary>
public static class PlaceStatusRegistry
{
    private static readonly List<IPlaceStatus> Places = new();

    public static IReadOnlyList<IPlaceStatus> All => Places;

    public static void Register(IPlaceStatus? place)
    {
        if (place == null || Places.Contains(place)) return;
        Places.Add(place);
    }

    public static void Unregister(IPlaceStatus? place)
    {
        if (place != null) Places.Remove(place);
    }

    public static string Describe(IPlaceStatus place) =>
        place.IsActive ? Loc.T("place.active", place.PlaceName, place.Detail) : Loc.T("place.idle", place.PlaceName);

    internal static void ResetForTests() => Places.Clear();
}
