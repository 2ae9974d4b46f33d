/*
 * Exercises the record of the last game session: when it still allows a return, and how
 * LastSessionStore writes, reloads and recovers it. The return rules are checked on records built
 * in memory against a fixed clock. The disk tests first call UseFile, which points the static
 * store at a file in the test's data folder. Remember and MarkLeft change the record, Reset drops
 * the cached copy, and the next read of Current loads from disk, so a check of what was saved
 * needs a Reset in between.
 */
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Core;

public class LastSessionTests : GameTest
{
    private static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Creates the folder itself, because some tests write the file by hand before the store has
    /// saved anything. It must run before the store is used, or the store would work on its usual
    /// path.
    /// </summary>
    private string UseFile()
    {
        Directory.CreateDirectory(DataDir);
        string p = Path.Combine(DataDir, "ls.json");
        LastSessionStore.PathOverride = p;
        return p;
    }

    private static LastSession Session(LastSessionRole role, string address, double minutesAgo, bool active = true)
    {
        var s = new LastSession { Role = role, Address = address, Active = active };
        // Subtracting makes positive values lie in the past; -4 gives a record saved at 12:04,
        // four minutes ahead of Now.
        s.SavedAtUtc = Now.AddMinutes(-minutesAgo);
        return s;
    }

    /// <summary>
    /// The rows bracket each limit: 719 minutes is accepted and 721 is not, and a save time 4
    /// minutes in the future is tolerated while 6 is not. A host can return without an address, but
    /// a client with a blank one cannot.
    /// </summary>
    [Theory]
    [InlineData(LastSessionRole.Host, "", 11 * 60 + 59, true, true)]
    [InlineData(LastSessionRole.Host, "", 12 * 60 + 1, true, false)]
    [InlineData(LastSessionRole.Client, "10.0.0.2", -4, true, true)]
    [InlineData(LastSessionRole.Client, "10.0.0.2", -6, true, false)]
    [InlineData(LastSessionRole.Client, "   ", 1, true, false)]
    [InlineData(LastSessionRole.Client, "10.0.0.2", 1, false, false)]
    [InlineData(LastSessionRole.None, "", 1, true, false)]
    public void ReturnIsOfferedOnlyForARecentActiveSession(LastSessionRole role, string address, double minutesAgo,
        bool active, bool expected)
    {
        Assert.Equal(expected, Session(role, address, minutesAgo, active).CanReturn(Now, LastSessionStore.MaxAge));
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-5L)]
    public void ZeroOrNegativeTimestampIsInvalid(long ticks)
    {
        var s = new LastSession { Role = LastSessionRole.Host, Active = true, SavedAtUtcTicks = ticks };
        Assert.False(s.HasValidTimestamp);
        // Negative ticks would make the DateTime constructor throw, so the getter has to answer
        // with the default value instead.
        Assert.Equal(default, s.SavedAtUtc);
        Assert.False(s.CanReturn(Now, LastSessionStore.MaxAge));
    }

    [Fact]
    public void RememberStoresAnAddressOnlyForClientsAndSurvivesAReload()
    {
        UseFile();
        LastSessionStore.Remember(LastSessionRole.Host, NetworkRoute.Direct, "1.2.3.4");
        Assert.Equal("", LastSessionStore.Current.Address);
        LastSessionStore.Remember(LastSessionRole.Client, NetworkRoute.Direct, "1.2.3.4");
        // Without this the checks below would read the cached record and prove nothing about the
        // file.
        LastSessionStore.Reset();
        var s = LastSessionStore.Current;
        Assert.Equal(LastSessionRole.Client, s.Role);
        Assert.Equal("1.2.3.4", s.Address);
        Assert.True(s.Active);
        // Remember takes no time argument and stamps the record itself, so the real clock is
        // needed here rather than Now.
        Assert.True(s.CanReturn(DateTime.UtcNow, LastSessionStore.MaxAge));
    }

    [Fact]
    public void MarkLeftWritesOnlyWhenActive()
    {
        string p = UseFile();
        // With no file the current record is the inactive default, so there is nothing to mark and
        // no file may appear.
        LastSessionStore.MarkLeft();
        Assert.False(File.Exists(p));
        LastSessionStore.Remember(LastSessionRole.Host, NetworkRoute.Direct, null);
        LastSessionStore.MarkLeft();
        LastSessionStore.Reset();
        Assert.False(LastSessionStore.Current.Active);
        Assert.Equal(LastSessionRole.Host, LastSessionStore.Current.Role);
    }

    [Fact]
    public void UnparsableMainFileFallsBackToTheBackupRecord()
    {
        string p = UseFile();
        LastSessionStore.Remember(LastSessionRole.Client, NetworkRoute.Direct, "a.example");
        // The second save moves the first record into ls.json.bak, which is why the recovery below
        // yields a.example and not b.example.
        LastSessionStore.Remember(LastSessionRole.Client, NetworkRoute.Direct, "b.example");
        File.WriteAllText(p, "{ not json");
        LastSessionStore.Reset();
        Assert.Equal("a.example", LastSessionStore.Current.Address);
        Assert.Equal("[Session] ls.json не читается — взята резервная копия ls.json.bak.",
            Assert.Single(Logged, l => l.Kind == LogKind.Warning).Text);
    }

    [Fact]
    public void TheSaveAfterARecoveryKeepsTheGoodBackup()
    {
        string p = UseFile();
        LastSessionStore.Remember(LastSessionRole.Client, NetworkRoute.Direct, "a.example");
        LastSessionStore.Remember(LastSessionRole.Client, NetworkRoute.Direct, "b.example");
        // An empty file counts as unreadable too, so the next read of Current comes from the
        // backup.
        File.WriteAllText(p, "");
        LastSessionStore.Reset();
        // This save follows a recovery. If it copied the main file to .bak as usual, the empty
        // file would replace the only good record.
        LastSessionStore.MarkLeft();
        Assert.Contains("a.example", File.ReadAllText(p + ".bak"));
        Assert.Contains("\"_active\": false", File.ReadAllText(p));
    }

    [Fact]
    public void BothFilesUnusableGiveTheDefaultRecord()
    {
        string p = UseFile();
        // Both texts are valid JSON but neither is an object, so parsing without an error is not
        // enough for a record to be accepted.
        File.WriteAllText(p, "[1, 2]");
        File.WriteAllText(p + ".bak", "null");
        Assert.False(LastSessionStore.Current.Active);
        Assert.Equal(LastSessionRole.None, LastSessionStore.Current.Role);
    }

    [Fact]
    public void NullAddressInTheFileReadsAsEmpty()
    {
        string p = UseFile();
        // Written by hand to pin the stored field names and the number 2 for Client. An explicit
        // null replaces any initial value of the field, so the empty string must come from the
        // reading side.
        File.WriteAllText(p, "{\"_role\":2,\"_address\":null,\"_active\":true,\"_savedAtUtcTicks\":1}");
        Assert.Equal("", LastSessionStore.Current.Address);
        Assert.Equal(LastSessionRole.Client, LastSessionStore.Current.Role);
    }

    [Fact]
    public void ChangingThePathLoadsAgain()
    {
        UseFile();
        LastSessionStore.Remember(LastSessionRole.Host, NetworkRoute.Direct, null);
        // Assigning the path drops the cached record without a Reset; other.json does not exist,
        // so the inactive default comes back.
        LastSessionStore.PathOverride = Path.Combine(DataDir, "other.json");
        Assert.False(LastSessionStore.Current.Active);
    }

    [Fact]
    public void BatchModeKeepsNoFile()
    {
        Application.SetBatchModeForTests(true);
        Assert.Null(LastSessionStore.FilePath);
        LastSessionStore.Remember(LastSessionRole.Host, NetworkRoute.Direct, null);
        Assert.True(LastSessionStore.Current.Active);
        // Enumerating a missing folder throws, so its existence is tested first; a folder without
        // files passes as well.
        Assert.False(Directory.Exists(DataDir) && Directory.EnumerateFiles(DataDir).Any());
    }
}
