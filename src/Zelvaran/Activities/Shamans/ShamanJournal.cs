namespace Zelvaran.Activities.Shamans;

/// <summary>Which of a case's suspects the evidence found so far still allows.</summary>
public static class ShamanJournal
{
    /// <summary>The case's suspects, in its order, that the pack knows and that show every found kind; with nothing
    /// found, every known suspect.</summary>
    public static List<SpiritDefinition> Candidates(ShamanPack? pack, ShamanCase? c, IReadOnlyList<ShamanEvidence>? found)
    {
        var result = new List<SpiritDefinition>();
        Candidates(pack, c, found, result);
        return result;
    }

    /// <summary>As above, into a list the caller keeps.</summary>
    public static void Candidates(ShamanPack? pack, ShamanCase? c, IReadOnlyList<ShamanEvidence>? found, List<SpiritDefinition> result)
    {
        result.Clear();
        if (pack == null || c?.Spirits == null) return;
        foreach (string? id in c.Spirits)
        {
            var spirit = pack.FindSpirit(id);
            if (spirit != null && ShowsAll(spirit, found)) result.Add(spirit);
        }
    }

    private static bool ShowsAll(SpiritDefinition spirit, IReadOnlyList<ShamanEvidence>? found)
    {
        if (found == null) return true;
        for (int i = 0; i < found.Count; i++)
        {
            string name = ShamanIds.NameOf(found[i]);
            if (spirit.Evidence == null || !Contains(spirit.Evidence, name)) return false;
        }
        return true;
    }

    private static bool Contains(List<string> ids, string name)
    {
        foreach (string id in ids)
            if (string.Equals(id, name, StringComparison.Ordinal)) return true;
        return false;
    }
}
