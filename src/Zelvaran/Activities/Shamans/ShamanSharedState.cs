/*
 * Holds one investigation's published values as network variables with their starting values; it
 * neither registers nor changes them itself. The fields are readonly, so the objects the activity
 * registers remain the ones the case flow writes and the views read, and only their contents
 * change. Adding, removing or reordering a registration has to happen alike on every peer.
 */
using System.Numerics;
using Zelvaran.Net;

namespace Zelvaran.Activities.Shamans;

/// <summary>The values the server publishes for the investigation, in the order the activity registers them on the
/// wire. The case flow writes the same objects the wire carries and the views read.</summary>
public sealed class ShamanSharedState
{
    /// <summary>
    /// Marks "none" in a byte that has no negative values, so no evidence kind may use 255.
    /// </summary>
    public const byte NoEvidence = 255;

    // The horror mode.
    public readonly SyncVar<uint> HuntOpenDoors = new(0xFFFFFFFFu);
    /// <summary>
    /// While true, ShamanRiteButton refuses every button except the drive button.
    /// </summary>
    public readonly SyncVar<bool> HorrorActive = new(false);
    public readonly SyncVar<byte> HorrorThreat = new(0);
    public readonly SyncVar<byte> HorrorClues = new(0);
    public readonly SyncVar<byte> HorrorSeal = new(0);
    public readonly SyncVar<byte> HorrorBeats = new(0);
    public readonly SyncVar<byte> HorrorFlour = new(0);
    public readonly SyncVar<byte> HorrorMirror = new(0);
    public readonly SyncVar<byte> StatHunts = new(0);
    public readonly SyncVar<byte> StatDowns = new(0);
    public readonly SyncVar<byte> StatLairMoves = new(0);
    public readonly SyncVar<byte> StatOffBeats = new(0);
    public readonly SyncVar<byte> StatWasted = new(0);
    /// <summary>
    /// A ushort reaches 65535 seconds, about 18 hours; a byte would run out after 255.
    /// </summary>
    public readonly SyncVar<ushort> StatSeconds = new(0);
    public readonly SyncVar<float> HorrorIncense = new(0f);
    public readonly SyncVar<Vector3> HorrorPosition = new(Vector3.Zero);
    public readonly SyncVar<Vector3> HorrorLair = new(Vector3.Zero);
    public readonly SyncVar<byte> SpectralKind = new(0);
    public readonly SyncVar<uint> SpectralRevision = new(0u);
    public readonly SyncVar<byte> RemoteToolProbe = new(0);
    public readonly SyncVar<bool> RemoteToolProbeSettled = new(false);

    // The case.
    public readonly SyncVar<string> CaseId = new(string.Empty);
    public readonly SyncVar<string> ChosenCaseId = new(string.Empty);
    public readonly SyncVar<float> Anger = new(0f);
    /// <summary>
    /// Rite buttons work only while this equals ShamanActivity.OutcomeNone; any other value stops
    /// the drive button too.
    /// </summary>
    public readonly SyncVar<byte> Outcome = new(0);
    public readonly SyncVar<string> RevealedSpirit = new(string.Empty);
    public readonly SyncVar<bool> LightsOut = new(false);
    public readonly SyncVar<byte> RiteStep = new(0);
    public readonly SyncVar<byte> TeaLeft = new(0);
    /// <summary>
    /// Marks are readonly records, so changing one means replacing its list entry.
    /// </summary>
    public readonly SyncList<ShamanEvidenceMark> Found = new();
    public readonly SyncVar<int> PossessedReveal = new(-1);
    public readonly SyncVar<byte> FakeEvidence = new(NoEvidence);
    public readonly SyncVar<bool> Voting = new(false);
    public readonly SyncVar<float> VoteLeft = new(0f);
    public readonly SyncVar<byte> VoteResult = new(0);
}
