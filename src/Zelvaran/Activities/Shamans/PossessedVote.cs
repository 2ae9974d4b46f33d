namespace Zelvaran.Activities.Shamans;

/// <summary>The closing vote on the possessed player: a strict majority of the others' votes unmasks him and earns each
/// of them a bonus; otherwise he earns a larger one.</summary>
public static class PossessedVote
{
    public const int TeamBonus = 50;
    public const int PossessedBonus = 100;

    /// <summary>Of the votes not cast by the possessed player, more than half name him.</summary>
    public static bool Guessed(IReadOnlyDictionary<int, int> votes, int possessedId)
    {
        int counted = 0, correct = 0;
        foreach (var (voter, suspect) in votes)
        {
            if (voter == possessedId) continue;
            counted++;
            if (suspect == possessedId) correct++;
        }
        return counted > 0 && correct * 2 > counted;
    }

    public static int BonusFor(int clientId, int possessedId, bool guessed) =>
        clientId == possessedId ? (guessed ? 0 : PossessedBonus) : (guessed ? TeamBonus : 0);

    /// <summary>Every participant but the possessed player has voted.</summary>
    public static bool AllVoted(IReadOnlyDictionary<int, int> votes, IReadOnlyList<int> participants, int possessedId)
    {
        foreach (int client in participants)
            if (client != possessedId && !votes.ContainsKey(client)) return false;
        return true;
    }
}
