/*
 * Tests who the player is and what is remembered about them: the identifier, the display name and
 * the saved profiles. Identifier and name come from the registered platform service or from
 * Preferences, and batch mode keeps them in memory, so tests set the mode before they read either.
 * The profile store caches its file like the session store does: Put saves, Reset drops the cache,
 * and the next lookup loads the main file or its .bak.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Core;

public class PlayerIdentityTests : GameTest
{
    /// <summary>
    /// Answers with its constructor arguments, so a test can combine online state, account number
    /// and name freely.
    /// </summary>
    private sealed class OnlinePlatform(bool online, ulong id, string name) : IPlatformService
    {
        public string Name => "Test";
        public bool IsOnline => online;
        public string PlayerName => name;
        public ulong PlayerId => id;
        public IReadOnlyList<PlatformFriend> GetFriends() => Array.Empty<PlatformFriend>();
    }

    [Fact]
    public void DesktopIdIsCreatedOnceAndKeptInThePreferences()
    {
        // Only outside batch mode does the identifier go to Preferences, so the mode is set before
        // the first read creates one.
        Application.SetBatchModeForTests(false);
        string id = PlayerIdentity.Current;
        Assert.Matches(new Regex("^guid:[0-9a-f]{32}$"), id);
        Assert.Equal(id, PlayerIdentity.Current);
        Assert.Equal(id, Preferences.GetString(PlayerIdentity.PrefsKey));
        // The file is there right after the first read, so a crash later in the run would not cost
        // the player the identifier.
        Assert.True(File.Exists(Path.Combine(DataDir, Preferences.FileName)));
    }

    [Fact]
    public void BatchIdLivesInMemoryOnly()
    {
        Application.SetBatchModeForTests(true);
        string id = PlayerIdentity.Current;
        Assert.StartsWith("guid:", id);
        Assert.Equal(id, PlayerIdentity.Current);
        Assert.False(Preferences.HasKey(PlayerIdentity.PrefsKey));
    }

    /// <summary>
    /// The platform's account is used only when it is online and the number is not zero; in other
    /// cases a generated identifier serves.
    /// </summary>
    [Theory]
    [InlineData(true, 42UL, "steam:42")]
    [InlineData(false, 42UL, null)]
    [InlineData(true, 0UL, null)]
    public void OnlinePlatformAccountTakesPrecedence(bool online, ulong account, string? expected)
    {
        Application.SetBatchModeForTests(true);
        ServiceLocator.Register<IPlatformService>(new OnlinePlatform(online, account, "Steamer"));
        string id = PlayerIdentity.Current;
        if (expected != null) Assert.Equal(expected, id);
        else Assert.StartsWith("guid:", id);
    }

    [Fact]
    public void NameStoreSanitizesAndPrefersTheStoredName()
    {
        Application.SetBatchModeForTests(false);
        Assert.Equal("", PlayerNameStore.Stored);
        Assert.Equal("Игрок", PlayerNameStore.Load());
        // The platform is registered only after the checks above, which need a state with neither
        // a stored name nor a platform.
        ServiceLocator.Register<IPlatformService>(new OnlinePlatform(true, 1, "  Steam  Name "));
        Assert.Equal("Steam Name", PlayerNameStore.LoadOrPlatform());
        // Save returns the name it stored, after cleaning, so the caller can show exactly that.
        Assert.Equal("Аня", PlayerNameStore.Save("  Аня\t"));
        Assert.Equal("Аня", Preferences.GetString(PlayerNameStore.PrefsKey));
        // The platform is still registered here, so this shows that a stored name wins over it.
        Assert.Equal("Аня", PlayerNameStore.LoadOrPlatform());
    }

    /// <summary>
    /// A stored name of blanks counts as none, so the platform is asked next, and the default name
    /// comes last.
    /// </summary>
    [Theory]
    [InlineData("", "Plat", "Plat")]
    [InlineData("  ", null, "Игрок")]
    [InlineData("Mine", "Plat", "Mine")]
    public void ResolveChoosesStoredThenPlatform(string stored, string? platform, string expected)
    {
        Assert.Equal(expected, PlayerNameStore.Resolve(stored, platform));
    }

    [Fact]
    public void OfflinePlatformNameIsStoredOneAndNotOnline()
    {
        Application.SetBatchModeForTests(true);
        ServiceLocator.Register<IPlatformService>(new NullPlatformService());
        // In batch mode the name is kept in memory: it can be read back below although Preferences
        // has no key for it.
        PlayerNameStore.Save("Kolya");
        Assert.Equal("Kolya", PlayerNameStore.LoadOrPlatform());
        Assert.False(Preferences.HasKey(PlayerNameStore.PrefsKey));
        var p = ServiceLocator.Get<IPlatformService>();
        Assert.Equal(("Офлайн", false, "Kolya", 0UL), (p.Name, p.IsOnline, p.PlayerName, p.PlayerId));
        Assert.Empty(p.GetFriends());
    }
}

public class PlayerProfileStoreTests : GameTest
{
    private static readonly DateTime Now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    private string UseFile()
    {
        Directory.CreateDirectory(DataDir);
        string p = Path.Combine(DataDir, "profiles.json");
        PlayerProfileStore.PathOverride = p;
        return p;
    }

    /// <summary>
    /// The defaults describe a place that can be restored, so a test that changes one value knows
    /// which rule refused it.
    /// </summary>
    private static PlayerProfile Profile(string id, DateTime saved, string scene = "WorldNew", Vector3? pos = null) => new()
    {
        Id = id, Name = "n" + id, Scene = scene, Position = pos ?? new Vector3(10, 1, 20), Yaw = 90, SavedAtUtc = saved,
    };

    [Fact]
    public void PutWritesAndReplacesByIdAndAReloadFindsIt()
    {
        string path = UseFile();
        PlayerProfileStore.Put(new PlayerProfile { Id = "guid:a", Falls = 3 });
        PlayerProfileStore.Put(new PlayerProfile { Id = "guid:a", Falls = 5, Position = new Vector3(1, 2, 3) });
        // Forces the lookup below to read the file instead of the profile just put in.
        PlayerProfileStore.Reset();
        Assert.True(PlayerProfileStore.TryGet("guid:a", out var p));
        Assert.Equal(5, p!.Falls);
        Assert.Equal(new Vector3(1, 2, 3), p.Position);
        string text = File.ReadAllText(path);
        Assert.Contains("\"Profiles\"", text);
        Assert.Contains("\"_position\": {", text);
        Assert.Contains("\"x\": 1", text);
        // A single element proves that the second Put replaced the first profile instead of adding
        // another with the same identifier.
        Assert.Single(System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("Profiles").EnumerateArray());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("bad id")]
    public void InvalidIdsAreRefused(string? id)
    {
        string path = UseFile();
        PlayerProfileStore.Put(new PlayerProfile { Id = id! });
        PlayerProfileStore.Put(null);
        // A refused profile must not cause a save either, so the file is never created.
        Assert.False(File.Exists(path));
        Assert.False(PlayerProfileStore.TryGet(id, out _));
    }

    [Fact]
    public void NegativeFallsAreStoredAsZero()
    {
        string path = UseFile();
        // Values loaded from JSON need their own correction: the negative count must read as 0 and
        // the null name as empty.
        File.WriteAllText(path, "{\"Profiles\":[{\"_id\":\"guid:x\",\"_falls\":-4,\"_name\":null}]}");
        Assert.True(PlayerProfileStore.TryGet("guid:x", out var p));
        Assert.Equal(0, p!.Falls);
        Assert.Equal("", p.Name);
        p.Falls = -1;
        Assert.Equal(0, p.Falls);
    }

    [Fact]
    public void The201stProfileRemovesTheOldest()
    {
        UseFile();
        // Fills the store to its limit of 200. Number 37 alone gets a time before Now, so the test
        // tells removal by save time from removal by position, which would take p0.
        for (int i = 0; i < 200; i++) PlayerProfileStore.Put(Profile("guid:p" + i, Now.AddMinutes(i == 37 ? -1000 : i)));
        PlayerProfileStore.Put(Profile("guid:new", Now));
        Assert.False(PlayerProfileStore.TryGet("guid:p37", out _));
        Assert.True(PlayerProfileStore.TryGet("guid:p0", out _));
        Assert.True(PlayerProfileStore.TryGet("guid:new", out _));
        // The removal must reach the file too, or the profile would return with the next load.
        PlayerProfileStore.Reset();
        Assert.False(PlayerProfileStore.TryGet("guid:p37", out _));
        Assert.True(PlayerProfileStore.TryGet("guid:p199", out _));
    }

    [Fact]
    public void UnusableFilesFallBackToBackupThenToNothingWithAWarning()
    {
        string path = UseFile();
        PlayerProfileStore.Put(new PlayerProfile { Id = "guid:a" });
        PlayerProfileStore.Put(new PlayerProfile { Id = "guid:b" });
        // Valid JSON without the Profiles list counts as unreadable, not as an empty store, so the
        // backup is used. That holds the state before the second Put, with only guid:a in it.
        File.WriteAllText(path, "{\"NoProfiles\": 1}");
        PlayerProfileStore.Reset();
        Assert.True(PlayerProfileStore.TryGet("guid:a", out _));
        Assert.False(PlayerProfileStore.TryGet("guid:b", out _));
        // With both files unusable the store starts empty and says so in a warning, rather than
        // throwing.
        File.WriteAllText(path + ".bak", "garbage");
        PlayerProfileStore.Reset();
        Assert.False(PlayerProfileStore.TryGet("guid:a", out _));
        Assert.True(WasLogged("[Profiles] profiles.json не читается (ни основной файл, ни .bak) — профили забыты.",
            LogKind.Warning));
    }

    [Fact]
    public void TheSaveAfterARecoveryKeepsTheGoodBackup()
    {
        string path = UseFile();
        PlayerProfileStore.Put(new PlayerProfile { Id = "guid:a" });
        PlayerProfileStore.Put(new PlayerProfile { Id = "guid:b" });
        string good = File.ReadAllText(path + ".bak");
        File.WriteAllText(path, "{ half-writ");
        PlayerProfileStore.Reset();
        // Saves while the main file is still broken. Copying that file to .bak first would destroy
        // the backup that the profiles were just recovered from.
        PlayerProfileStore.Put(new PlayerProfile { Id = "guid:c" });
        Assert.Equal(good, File.ReadAllText(path + ".bak"));
        Assert.True(WasLogged("[Profiles] profiles.json не читается — взята резервная копия profiles.json.bak.",
            LogKind.Warning));
        PlayerProfileStore.Reset();
        // guid:a came from the backup and was written back to the main file together with guid:c.
        Assert.True(PlayerProfileStore.TryGet("guid:a", out _));
        Assert.True(PlayerProfileStore.TryGet("guid:c", out _));
    }

    [Fact]
    public void BatchModeKeepsProfilesInMemory()
    {
        Application.SetBatchModeForTests(true);
        Assert.Null(PlayerProfileStore.FilePath);
        PlayerProfileStore.Put(new PlayerProfile { Id = "guid:a" });
        Assert.True(PlayerProfileStore.TryGet("guid:a", out _));
        Assert.False(File.Exists(Path.Combine(DataDir, PlayerProfileStore.FileName)));
    }

    /// <summary>
    /// Columns are the current scene, the seconds since the save, the position and the expected
    /// answer. The age limit lies within a second of seven days, and a save time may be 4 minutes
    /// ahead but not 6. The remaining rows refuse another scene, heights of 500 and -50, a spot
    /// outside the world and a coordinate that is no number.
    /// </summary>
    public static TheoryData<string, double, float, float, float, bool> Places => new()
    {
        { "WorldNew", 7 * 24 * 3600 - 1, 10, 1, 20, true },
        { "WorldNew", 7 * 24 * 3600 + 1, 10, 1, 20, false },
        { "WorldNew", -4 * 60, 10, 1, 20, true },
        { "WorldNew", -6 * 60, 10, 1, 20, false },
        { "World", 60, 10, 1, 20, false },
        { "WorldNew", 60, 10, 500, 20, false },
        { "WorldNew", 60, 10, -50, 20, false },
        { "WorldNew", 60, -1500, 1, 20, false },
        { "WorldNew", 60, 10, 1, 1499.9f, true },
        { "WorldNew", 60, float.NaN, 1, 20, false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void PlaceIsRestoredOnlyWhenFreshSaneAndInTheSameScene(string scene, double secondsAgo, float x, float y,
        float z, bool expected)
    {
        // The profile is always saved in WorldNew; the scene from the row is the one the player is
        // in now.
        var p = Profile("guid:a", Now.AddSeconds(-secondsAgo), "WorldNew", new Vector3(x, y, z));
        Assert.Equal(expected, PlayerProfileStore.CanRestorePlace(p, scene, Now));
    }

    [Fact]
    public void NoPlaceWithoutSceneOrTimestamp()
    {
        Assert.False(PlayerProfileStore.CanRestorePlace(null, "WorldNew", Now));
        // The two empty scene names are equal, yet they must not pass as the same scene.
        Assert.False(PlayerProfileStore.CanRestorePlace(Profile("guid:a", Now, ""), "", Now));
        var noTime = Profile("guid:a", Now);
        // Zero ticks mean that no save time is known, and then the position is not trusted.
        noTime.SavedAtUtcTicks = 0;
        Assert.False(noTime.HasPlace);
        Assert.False(PlayerProfileStore.CanRestorePlace(noTime, "WorldNew", Now));
        var yawNaN = Profile("guid:a", Now);
        // The position is fine here; an infinite yaw alone is enough to refuse the place.
        yawNaN.Yaw = float.PositiveInfinity;
        Assert.False(PlayerProfileStore.CanRestorePlace(yawNaN, "WorldNew", Now));
    }

    /// <summary>
    /// The limit of 1500 applies to x and z and is itself outside. A height of 9999 passes, so this
    /// check ignores y and the height rule has to come from CanRestorePlace.
    /// </summary>
    [Theory]
    [InlineData(1499, 0, true)]
    [InlineData(0, -1500, false)]
    [InlineData(1500, 0, false)]
    public void WorldPlaceBounds(float x, float z, bool expected) =>
        Assert.Equal(expected, PlayerProfileStore.IsWorldPlace(new Vector3(x, 9999, z)));
}
