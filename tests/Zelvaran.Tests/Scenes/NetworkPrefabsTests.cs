/*
 * Checks how the networked avatar is put together: the components of PlayerTemplate first, then
 * the parts handed to EnsureRegistered. Both tests register on the host's Manager, make an avatar
 * through its Prefabs and inspect the components, with AvatarBadge as the extra part.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Scenes;

public class NetworkPrefabsTests : HostTest
{
    /// <summary>A part of a folder above the avatar's own; it records what it found when it woke.</summary>
    private sealed class AvatarBadge : Component
    {
        public bool SawThePlayer { get; private set; }

        /// <summary>
        /// Looks once, on waking, so a badge that woke before the player had its Body would keep
        /// false.
        /// </summary>
        protected override void Awake() => SawThePlayer = GetComponent<NetworkPlayer>()?.Body != null;
    }

    [Fact]
    public void TheAvatarCarriesTheTemplateThenTheHigherFoldersPartsWiredBeforeTheyWake()
    {
        var parts = new Action<GameObject>[] { go => go.AddComponent<AvatarBadge>() };
        NetworkPrefabs.EnsureRegistered(Manager, parts);
        var avatar = Manager.Prefabs.Instantiate(NetworkPrefabs.Player, Vector3.Zero, Quaternion.Identity)!.GameObject;
        var badge = avatar.GetComponent<AvatarBadge>();
        Assert.NotNull(badge);
        Assert.True(badge.SawThePlayer);
        Assert.IsType<AvatarBadge>(avatar.Components.Last());
        // SkipLast drops the badge; the rest must match the template in type and order.
        Assert.Equal(PlayerTemplate.Build().Components.Select(c => c.GetType()),
            avatar.Components.SkipLast(1).Select(c => c.GetType()));
    }

    [Fact]
    public void RegisteringAgainKeepsTheFirstAvatar()
    {
        NetworkPrefabs.EnsureRegistered(Manager);
        // Only this second call brings a badge, so its absence shows that the first registration
        // stands.
        NetworkPrefabs.EnsureRegistered(Manager, new Action<GameObject>[] { go => go.AddComponent<AvatarBadge>() });
        var avatar = Manager.Prefabs.Instantiate(NetworkPrefabs.Player, Vector3.Zero, Quaternion.Identity)!.GameObject;
        Assert.Null(avatar.GetComponent<AvatarBadge>());
        Assert.NotNull(avatar.GetComponent<NetworkPlayer>());
    }
}
