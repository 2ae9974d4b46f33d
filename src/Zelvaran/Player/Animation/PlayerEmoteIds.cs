namespace Zelvaran.Player;

/// <summary>The emotes' animator parameters, indices, animator states and titles.</summary>
public static class PlayerEmoteIds
{
    public const string IsEmotingParam = "IsEmoting";
    public const string EmoteIndexParam = "EmoteIndex";
    public const string EmoteStartParam = "EmoteStart";

    public const int Dance = 0;
    public const int Sit = 1;
    public const int Talk = 2;
    public const int Squat = 3;
    public const int Count = 4;

    /// <summary>Animator state per emote index.</summary>
    public static readonly IReadOnlyList<string> StateNames = new[] { "Emote_Dance", "Emote_SitIdle", "Emote_Talk", "Emote_Squat" };

    /// <summary>Display title per emote index.</summary>
    public static readonly IReadOnlyList<string> Titles = new[] { "Танец", "Сесть", "Базарить", "На корточки" };

    public static bool IsValid(int index) => index >= 0 && index < Count;

    /// <summary>The emote the key plays after <paramref name="lastIndex"/> (−1 before the first).</summary>
    public static int Next(int lastIndex) => ((lastIndex + 1) % Count + Count) % Count;
}
