namespace Zelvaran.Core;

/// <summary>The venues a car radio can tune to: every place of the status registry that broadcasts, by key.
/// Wave 0 is the car's own music; waves 1 … n are these stations in key order.</summary>
public static class RadioStations
{
    /// <summary>A new list of the registered stations, sorted by <see cref="IRadioStation.RadioKey"/> ordinally.</summary>
    public static List<IRadioStation> Available()
    {
        var list = new List<IRadioStation>();
        foreach (var place in PlaceStatusRegistry.All)
            if (place is IRadioStation station) list.Add(station);
        list.Sort((a, b) => string.CompareOrdinal(a.RadioKey, b.RadioKey));
        return list;
    }

    /// <summary>The wave after this one: own music, every station, own music again; 0 without stations.</summary>
    public static int NextWave(int current, int stationCount)
    {
        if (stationCount <= 0) return 0;
        int n = stationCount + 1;
        int next = (int)(((long)current + 1) % n);
        return next < 0 ? next + n : next;
    }
}
