using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Core;

/// <summary>The preference store holds the player's identity: damaged files on disk must never cost it.</summary>
public class PreferencesRecoveryTests : GameTest
{
    private const string Id = "guid:0123456789abcdef0123456789abcdef";
    private const string Good = "{\"Zelvaran.PlayerId\": \"" + Id + "\", \"Zelvaran.PlayerName\": \"Айдар\"}";

    private string PrefsPath => Path.Combine(DataDir, Preferences.FileName);

    public PreferencesRecoveryTests() => Application.SetBatchModeForTests(false);

    public static TheoryData<string, string?, string?, bool, string?> Fixtures => new()
    {
        // case, prefs.json, prefs.json.bak, identity kept, what prefs.json.broken holds afterwards
        { "sound file", Good, null, true, null },
        { "garbage, good backup", "{\"Zelvaran.Pla", Good, true, "{\"Zelvaran.Pla" },
        { "empty after a crash, good backup", "", Good, true, "" },
        { "values of the wrong type, good backup", "{\"Zelvaran.PlayerId\": 5}", Good, true, "{\"Zelvaran.PlayerId\": 5}" },
        { "lost between the steps of a write", null, Good, true, null },
        { "garbage, no backup", "\u0000\u0000\u0000", null, false, "\u0000\u0000\u0000" },
        { "garbage, garbage backup", "{", "[1,2]", false, "{" },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void ADamagedFileNeverReplacesThePlayersIdentity(string fixture, string? main, string? backup, bool kept,
        string? broken)
    {
        Directory.CreateDirectory(DataDir);
        if (main != null) File.WriteAllText(PrefsPath, main);
        if (backup != null) File.WriteAllText(PrefsPath + ".bak", backup);

        string id = PlayerIdentity.Current;
        PlayerNameStore.Save("Бадма"); // something new is written

        Assert.True(kept == (id == Id), fixture);
        if (!kept) Assert.StartsWith("guid:", id);
        Assert.Equal(broken, AtomicFile.TryRead(PrefsPath + Preferences.BrokenSuffix));
        var saved = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(PrefsPath))!;
        Assert.Equal(id, saved[PlayerIdentity.PrefsKey]);
        Assert.Equal("Бадма", saved[PlayerNameStore.PrefsKey]);
        // The damaged file never takes the backup's place: the backup holds the id (written anew with the name
        // that changed).
        if (kept)
            Assert.Equal(Id, System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(
                File.ReadAllText(PrefsPath + ".bak"))![PlayerIdentity.PrefsKey]);
        bool damaged = main != Good;
        Assert.Equal(damaged, Logged.Any(l => l.Kind == LogKind.Warning && l.Text.StartsWith("Preferences: prefs.json unreadable")));
    }

    // What a first run writes, in either order; then the file is damaged (garbage, emptied, cut short) before the
    // next start. The backup was written whenever the id or the name changed, so the id is never lost.
    [Theory]
    [InlineData(true, "{\"Zelvaran.Pla")]
    [InlineData(false, "")]
    [InlineData(true, "\u0000\u0000")]
    [InlineData(false, "[")]
    public void APrefsFileDamagedAfterTheFirstRunKeepsTheIdFromTheBackup(bool nameFirst, string damage)
    {
        Directory.CreateDirectory(DataDir);
        if (nameFirst) PlayerNameStore.Save("Айдар");
        string id = PlayerIdentity.Current;
        if (!nameFirst) PlayerNameStore.Save("Айдар");

        File.WriteAllText(PrefsPath, damage);
        // The next start: the store reads its file again.
        typeof(Preferences).GetMethod("Reset", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .Invoke(null, null);
        Assert.Equal(id, PlayerIdentity.Current);
        Assert.Equal("Айдар", PlayerNameStore.Load());
    }

    [Fact]
    public void AStoreThatCannotMoveTheDamagedFileAsideWritesNothingOverIt()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(PrefsPath, "{ damaged");
        // A folder in the way of the moved-aside name: the move fails.
        Directory.CreateDirectory(PrefsPath + Preferences.BrokenSuffix);
        _ = PlayerIdentity.Current;
        Assert.Equal("{ damaged", File.ReadAllText(PrefsPath));
        Assert.Contains(Logged, l => l.Kind == LogKind.Warning && l.Text.StartsWith("Preferences not saved: prefs.json is damaged"));
    }
}
