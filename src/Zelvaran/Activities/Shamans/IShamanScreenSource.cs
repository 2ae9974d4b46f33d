namespace Zelvaran.Activities.Shamans;

/// <summary>What the investigation's screens read of a case on this peer: the published values and this peer's own
/// copy of the pack.</summary>
public interface IShamanScreenSource
{
    bool HorrorActive { get; }
    string HorrorJournal { get; }
    HorrorSummary HorrorSummaryNow { get; }
    ShamanPack? ClientPack { get; }
    ShamanCase? CurrentCase { get; }
    IReadOnlyList<ShamanEvidenceMark> Found { get; }
    byte RiteStep { get; }
    float Anger { get; }
    SpiritMood Mood { get; }
    byte Outcome { get; }
    string RevealedSpirit { get; }
    int PossessedReveal { get; }
    byte VoteResult { get; }
    byte FakeEvidence { get; }
    byte TeaLeft { get; }
}

/// <summary>The horror mode's two members the HUD calls: the use key's request and a tool's charges left. The horror
/// mode fills this; until then nothing is sent and no tool has charges.</summary>
public interface IShamanHorrorControls
{
    void RequestHorrorUse(bool pressed, bool held);

    int HorrorProbesLeft(string toolId);
}
