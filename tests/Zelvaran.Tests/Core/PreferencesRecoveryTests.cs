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
        // A good backup stays the backup: the damaged file never takes its place.
        if (backup == Good) Assert.Equal(Good, File.ReadAllText(PrefsPath + ".bak"));
        bool damaged = main != Good;
        Assert.Equal(damaged, Logged.Any(l => l.Kind == LogKind.Warning && l.Text.StartsWith("Preferences: prefs.json unreadable")));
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
