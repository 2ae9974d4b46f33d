using System.Numerics;

namespace Zelvaran.Activities.Shamans;

/// <summary>What the server's case flow needs of the network, the scene and its neighbours on the activity's object;
/// the activity answers it, tests answer it with plain values.</summary>
public interface IShamanCaseWorld
{
    /// <summary>The configured pack, read and checked afresh; messages appended.</summary>
    ShamanPack? LoadPack(List<string> errors);

    /// <summary>A loaded location scene's root with this id.</summary>
    ShamanLocation? FindLocation(string locationId);

    /// <summary>Whether the location's scene is part of the build.</summary>
    bool IsLocationAvailable(string locationId);

    /// <summary>A case seed from 1 to 2147483646.</summary>
    int NextSeed();

    /// <summary>Where the activity itself stands, for sounds without a hearth.</summary>
    Vector3 OwnPosition { get; }

    void ObserversToast(string key);
    void TargetToast(int clientId, string key);
    void ObserversSound(byte sound, Vector3 position);

    /// <summary>Tells that client alone whether it is possessed; nothing when it is not connected.</summary>
    void TargetPossessed(int clientId, bool possessed);

    void ClearPossessed();

    /// <summary>The investigators' sanity, none when the activity has no sanity component.</summary>
    IShamanSanityStore? Sanity { get; }

    /// <summary>Every participant's sanity back to full.</summary>
    void ResetSanity(IReadOnlyList<int> participants);

    void ForgetSanity(int clientId);

    /// <summary>Every pocketed prop home, the pockets emptied.</summary>
    void ClearPockets();

    /// <summary>The leaving player's pocketed props dropped.</summary>
    void DropPockets(int clientId);

    /// <summary>A case has begun: per-case state of the spirit's doings starts afresh.</summary>
    void CaseBegan();

    /// <summary>The spirit's chosen mischief carried out in the location.</summary>
    void Perform(SpiritAction action);

    /// <summary>A random participant pushed away from the lair with that strength.</summary>
    void PushRandomPlayer(float strength);

    /// <summary>The rampage's props and players thrown about, before the case ends.</summary>
    void RampageEffects();

    /// <summary>A spectral cue drawn at a place on every peer that sees the horror case (nothing where none is drawn).</summary>
    void ObserversSpectralCue(byte cue, System.Numerics.Vector3 position) { }

    /// <summary>The spirit shown for a moment on every peer that sees the horror case.</summary>
    void ObserversGlimpse() { }
}
