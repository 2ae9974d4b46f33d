namespace Zelvaran.Activities.Shamans;

/// <summary>The office's questions about a pack's cases: where a case is, which locations can be offered, the next
/// case of the same location and the first case of the next location. Cases are addressed by their index in file order;
/// nothing here fails, an answer is −1 or a valid index.</summary>
public static class ShamanCaseChoice
{
    /// <summary>The case's location; none, or a null or empty location, means the default one.</summary>
    public static string LocationOf(ShamanCase? c) =>
        string.IsNullOrEmpty(c?.Location) ? ShamanIds.DefaultLocation : c.Location;

    public static int CountIn(IReadOnlyList<ShamanCase>? cases, string? location)
    {
        if (cases == null) return 0;
        int count = 0;
        foreach (var c in cases)
            if (string.Equals(LocationOf(c), location, StringComparison.Ordinal)) count++;
        return count;
    }

    public static bool HasCases(IReadOnlyList<ShamanCase>? cases, string? location) => CountIn(cases, location) > 0;

    /// <summary>The built-in locations that have a case, in their own order, then the pack's other locations in order
    /// of first appearance; each only when <paramref name="available"/> (if given) accepts it.</summary>
    public static List<string> Locations(IReadOnlyList<ShamanCase>? cases, Func<string, bool>? available)
    {
        var result = new List<string>();
        if (cases == null) return result;
        foreach (string id in ShamanIds.AllLocations)
            if (HasCases(cases, id) && (available == null || available(id))) result.Add(id);
        foreach (var c in cases)
        {
            string id = LocationOf(c);
            if (result.Contains(id) || IsBuiltIn(id)) continue;
            if (available == null || available(id)) result.Add(id);
        }
        return result;
    }

    /// <summary>The next case after <paramref name="current"/> in the same location, wrapping; a location with one case
    /// keeps it. A current index outside the list gives 0.</summary>
    public static int NextCase(IReadOnlyList<ShamanCase>? cases, int current)
    {
        if (cases == null || cases.Count == 0) return -1;
        if (current < 0 || current >= cases.Count) return 0;
        string location = LocationOf(cases[current]);
        int n = cases.Count;
        for (int step = 1; step <= n; step++)
        {
            int index = (current + step) % n;
            if (string.Equals(LocationOf(cases[index]), location, StringComparison.Ordinal)) return index;
        }
        return current;
    }

    /// <summary>The first case of the location after the current one among <see cref="Locations"/>, wrapping.</summary>
    public static int NextLocation(IReadOnlyList<ShamanCase>? cases, int current, Func<string, bool>? available)
    {
        if (cases == null || cases.Count == 0) return -1;
        bool valid = current >= 0 && current < cases.Count;
        var locations = Locations(cases, available);
        if (locations.Count == 0) return valid ? current : 0;
        string? location = valid ? LocationOf(cases[current]) : null;
        int position = location == null ? -1 : locations.IndexOf(location);
        string next = locations[(position + 1) % locations.Count];
        if (string.Equals(next, location, StringComparison.Ordinal)) return current;
        for (int i = 0; i < cases.Count; i++)
            if (string.Equals(LocationOf(cases[i]), next, StringComparison.Ordinal)) return i;
        return valid ? current : 0;
    }

    private static bool IsBuiltIn(string id)
    {
        foreach (string built in ShamanIds.AllLocations)
            if (string.Equals(built, id, StringComparison.Ordinal)) return true;
        return false;
    }
}
