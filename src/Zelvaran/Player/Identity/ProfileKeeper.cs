using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Player;

/// <summary>The server's keeping of one avatar's profile: whose profile it is, what of the stored one comes back
/// (the falls always, the place and facing only in the same scene and while fresh), and the record to store
/// periodically and when the avatar goes.</summary>
public sealed class ProfileKeeper
{
    private readonly float _saveSeconds;
    private readonly float _minSavedPlaceY;
    private double _nextSave;

    public ProfileKeeper(float saveSeconds, float minSavedPlaceY)
    {
        _saveSeconds = saveSeconds;
        _minSavedPlaceY = minSavedPlaceY;
    }

    /// <summary>The player id whose profile is kept, or none.</summary>
    public string? ProfileId { get; private set; }

    public bool HasProfile => !string.IsNullOrEmpty(ProfileId);

    /// <summary>A place to come back to: where the avatar stood and which way the player faced.</summary>
    public readonly record struct Place(Vector3 Position, float Yaw);

    /// <summary>Starts keeping the profile of a valid id; the first periodic save is due a period after
    /// <paramref name="realNow"/>. False (and nothing kept) for an invalid id.</summary>
    public bool Begin(string playerId, double realNow)
    {
        if (!PlayerIdentity.IsValid(playerId)) return false;
        ProfileId = playerId;
        _nextSave = realNow + _saveSeconds;
        return true;
    }

    /// <summary>The player plays on without a profile.</summary>
    public void Forget() => ProfileId = null;

    public bool IsSaveDue(double realNow) => HasProfile && realNow >= _nextSave;

    /// <summary>What the stored profile gives back: its falls, and its place when the store lets it be restored in
    /// <paramref name="scene"/> at <paramref name="nowUtc"/>. False without a stored profile.</summary>
    public bool TryRestore(string scene, DateTime nowUtc, out int falls, out Place? place)
    {
        falls = 0;
        place = null;
        if (!HasProfile || !PlayerProfileStore.TryGet(ProfileId, out var stored) || stored == null) return false;
        falls = stored.Falls;
        if (PlayerProfileStore.CanRestorePlace(stored, scene, nowUtc)) place = new Place(stored.Position, stored.Yaw);
        return true;
    }

    /// <summary>Stores the profile now. The place is the avatar's when it stands above the lowest saved height in
    /// the world, with the player's facing; otherwise the place stored before (if any) is kept.</summary>
    public void Save(string name, int falls, string scene, Vector3 root, float facingYaw, DateTime nowUtc, double realNow)
    {
        if (!HasProfile) return;
        var profile = new PlayerProfile
        {
            Id = ProfileId!,
            Name = name,
            Falls = falls,
            SavedAtUtc = nowUtc,
        };
        if (root.Y > _minSavedPlaceY && PlayerProfileStore.IsWorldPlace(root))
        {
            profile.Scene = scene;
            profile.Position = root;
            profile.Yaw = MathEx.IsFinite(facingYaw) ? MathEx.Wrap360(facingYaw) : 0f;
        }
        else if (PlayerProfileStore.TryGet(ProfileId, out var previous) && previous != null)
        {
            profile.Scene = previous.Scene;
            profile.Position = previous.Position;
            profile.Yaw = previous.Yaw;
        }
        PlayerProfileStore.Put(profile);
        _nextSave = realNow + _saveSeconds;
    }
}
