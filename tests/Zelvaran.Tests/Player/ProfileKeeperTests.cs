/*
 * Checks how one player's name, falls, place and facing are kept and given back. A keeper is bound
 * to an id with Begin, writes through the static profile store with Save and reads back with
 * TryRestore. Clock values and dates are passed in as arguments, so no test waits for real time.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

/// <summary>The server's keeping of one player's profile, through the store's file.</summary>
public class ProfileKeeperTests : GameTest
{
    private const string Id = "guid:0123456789abcdef0123456789abcdef";
    private const string Scene = "KeeperWorld";
    private static readonly DateTime Now = new(2026, 12, 28, 22, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The store is static, so its path is turned to this test's data folder before any keeper
    /// touches it.
    /// </summary>
    public ProfileKeeperTests() => PlayerProfileStore.PathOverride = Path.Combine(DataDir, "profiles.json");

    private static ProfileKeeper Keeper() => new(NetworkPlayer.ProfileSaveSeconds, NetworkPlayer.MinSavedPlaceY);

    /// <summary>
    /// Facings come back within one turn: -40 + 360 = 320 and 500 - 360 = 140. NaN becomes 0, so a
    /// broken angle does not spoil the place saved with it.
    /// </summary>
    [Theory]
    [InlineData(140f, 140f)]
    [InlineData(-40f, 320f)]
    [InlineData(500f, 140f)]
    [InlineData(float.NaN, 0f)]
    public void The_facing_is_saved_with_the_place_and_comes_back_with_it(float facing, float restored)
    {
        var keeper = Keeper();
        Assert.True(keeper.Begin(Id, 0));
        keeper.Save("Вера", 2, Scene, new Vector3(6f, 1f, 7f), facing, Now, 0);
        PlayerProfileStore.Reset();

        // A second keeper holds nothing from the first, so the values must come through the store.
        var next = Keeper();
        Assert.True(next.Begin(Id, 0));
        Assert.True(next.TryRestore(Scene, Now.AddMinutes(5), out int falls, out var place));
        Assert.Equal(2, falls);
        Assert.NotNull(place);
        Assert.Equal(new Vector3(6f, 1f, 7f), place.Value.Position);
        Assert.Equal(restored, place.Value.Yaw, 3);
    }

    [Fact]
    public void Below_the_world_the_place_and_facing_stored_before_stay_and_another_scene_gives_back_only_the_falls()
    {
        var keeper = Keeper();
        keeper.Begin(Id, 0);
        keeper.Save("Вера", 1, Scene, new Vector3(6f, 1f, 7f), 140f, Now, 0);
        // The fall count is updated to 3 although the place is refused; the next save, 2000 m out,
        // is refused its place in the same way.
        keeper.Save("Вера", 3, Scene, new Vector3(6f, -40f, 7f), 10f, Now, 0);
        keeper.Save("Вера", 3, Scene, new Vector3(2000f, 1f, 7f), 10f, Now, 0);

        Assert.True(keeper.TryRestore(Scene, Now, out int falls, out var place));
        Assert.Equal((3, new Vector3(6f, 1f, 7f), 140f), (falls, place!.Value.Position, place.Value.Yaw));
        // Still a success: the falls belong to the player, the place to the scene it was saved in.
        Assert.True(keeper.TryRestore("OtherWorld", Now, out falls, out place));
        Assert.Equal(3, falls);
        Assert.Null(place);
    }

    [Fact]
    public void Only_a_valid_id_is_kept_the_save_is_due_a_period_later_and_a_forgotten_profile_saves_nothing()
    {
        var keeper = Keeper();
        Assert.False(keeper.Begin("has blank", 5));
        Assert.False(keeper.HasProfile);
        Assert.False(keeper.IsSaveDue(1e9));

        Assert.True(keeper.Begin(Id, 5));
        // The period runs from the time given to Begin, here 5.
        Assert.False(keeper.IsSaveDue(5 + NetworkPlayer.ProfileSaveSeconds - 0.01));
        Assert.True(keeper.IsSaveDue(5 + NetworkPlayer.ProfileSaveSeconds));
        // A valid id with nothing stored yet gives no restore.
        Assert.False(keeper.TryRestore(Scene, Now, out _, out _));

        keeper.Forget();
        keeper.Save("Вера", 1, Scene, Vector3.Zero, 0f, Now, 0);
        Assert.False(PlayerProfileStore.TryGet(Id, out _));
    }
}
