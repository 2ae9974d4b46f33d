using System.Collections.ObjectModel;

namespace Zelvaran.Activities.Shamans;

/// <summary>One concrete investigation drawn from a case: the true spirit, its lair, where each of its evidence kinds
/// shows and who, if anybody, is possessed. The same seed, case, anchors and players give the same set-up.</summary>
public sealed class ShamanCaseSetup
{
    public const int MinPlayersForPossessed = 3;

    private ShamanCaseSetup(string spiritId, int lairAnchor, IReadOnlyDictionary<ShamanEvidence, int> evidenceAnchors, int possessedIndex)
    {
        SpiritId = spiritId;
        LairAnchor = lairAnchor;
        EvidenceAnchors = evidenceAnchors;
        EvidenceInOrder = evidenceAnchors.ToArray();
        PossessedIndex = possessedIndex;
    }

    public string SpiritId { get; }

    /// <summary>Index of the location's anchor that holds the lair.</summary>
    public int LairAnchor { get; }

    /// <summary>For each evidence kind of the true spirit, the anchor where it shows.</summary>
    public IReadOnlyDictionary<ShamanEvidence, int> EvidenceAnchors { get; }

    /// <summary>The same pairs in the spirit's order of evidence, for walks by index that allocate nothing.</summary>
    public IReadOnlyList<KeyValuePair<ShamanEvidence, int>> EvidenceInOrder { get; }

    /// <summary>Index into the case's participants; −1 = nobody.</summary>
    public int PossessedIndex { get; }

    /// <summary>The set-up, or null with <paramref name="error"/> saying why. Draws, in this order: the spirit among the
    /// suspects, the lair, the anchor of each evidence kind but cold and reflection (they show at the lair), and the
    /// possessed player when the case allows one and there are enough players.</summary>
    public static ShamanCaseSetup? Generate(ShamanPack pack, ShamanCase c, int seed, int anchorCount, int playerCount, out string? error)
    {
        ArgumentNullException.ThrowIfNull(pack);
        ArgumentNullException.ThrowIfNull(c);
        error = null;
        if (anchorCount <= 0)
        {
            error = "в локации нет точек для улик";
            return null;
        }
        var suspects = new List<SpiritDefinition>();
        if (c.Spirits != null)
            foreach (string id in c.Spirits)
            {
                var spirit = pack.FindSpirit(id);
                if (spirit != null) suspects.Add(spirit);
            }
        if (suspects.Count == 0)
        {
            error = "в деле «" + c.Id + "» нет существующих духов";
            return null;
        }

        var random = new ShamanRandom(seed);
        var chosen = suspects[random.Next(suspects.Count)];
        int lair = random.Next(anchorCount);
        var anchors = new Dictionary<ShamanEvidence, int>();
        if (chosen.Evidence != null)
            foreach (string name in chosen.Evidence)
            {
                if (!ShamanIds.TryParseEvidence(name, out var evidence)) continue;
                anchors[evidence] = evidence is ShamanEvidence.Cold or ShamanEvidence.Reflection ? lair : random.Next(anchorCount);
            }
        int possessed = playerCount >= MinPlayersForPossessed && c.Possessed ? random.Next(playerCount) : -1;
        return new ShamanCaseSetup(chosen.Id ?? string.Empty, lair, new ReadOnlyDictionary<ShamanEvidence, int>(anchors), possessed);
    }
}
