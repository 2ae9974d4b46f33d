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

    /// <summary>The place's line for the boards and menus, which show rich text: a place's detail (a film's title,
    /// which any client may choose) is shown as written, control characters as blanks.</summary>
    public static string Describe(IPlaceStatus place) =>
        place.IsActive ? Loc.T("place.active", place.PlaceName, Shown(place.Detail)) : Loc.T("place.idle", place.PlaceName);

    private static string Shown(string? detail)
    {
        if (string.IsNullOrEmpty(detail)) return string.Empty;
        var chars = detail.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i])) chars[i] = ' ';
        }
        return Zelvaran.Engine.Text.RichText.Escape(new string(chars));
    }

    internal static void ResetForTests() => Places.Clear();
}
