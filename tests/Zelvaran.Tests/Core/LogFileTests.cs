/*
 * Tests the runtime log file, the bug report archive and the switch for the debug panels.
 * RuntimeFileLogger copies messages from Log into its file between Start and Stop. BugReport
 * shortens logs, masks the account name, packs logs and settings into a zip and prunes old
 * archives. These classes and Log are static, so each test has to end what it started, and the
 * file is read as a whole only after Stop.
 */
using System.IO.Compression;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Core;

public class RuntimeFileLoggerTests : GameTest
{
    /// <summary>
    /// Sharing for both reading and writing lets this open the file even while a logger still holds
    /// it for writing, where a plain read can be refused.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void CopiesMessagesButNotItsOwnAndKeepsTheLastError()
    {
        RuntimeFileLogger.Start();
        RuntimeFileLogger.Start(); // already open: nothing happens
        // Messages that begin with the logger's own "[Log]" tag are skipped, so its notices reach
        // the log but not the file.
        Log.Info("[Log] not for the file");
        Log.Info("обычная строка");
        Log.Write("сломалось", LogKind.Error, "at Somewhere()");
        Log.Warning("осторожно");
        RuntimeFileLogger.Stop();
        Log.Error("after stop");

        string[] lines = File.ReadAllLines(RuntimeFileLogger.Path);
        // Three messages make four lines, because the stack trace of the error goes on a line of
        // its own without a time. The "[Log]" message and the one sent after Stop are missing.
        Assert.Equal(4, lines.Length);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d \[Log\] обычная строка$", lines[0]);
        Assert.EndsWith(" [Error] сломалось", lines[1]);
        Assert.Equal("at Somewhere()", lines[2]);
        Assert.EndsWith(" [Warning] осторожно", lines[3]);
        // The last error outlives Stop, and the error sent afterwards does not replace it, since
        // the logger no longer listens.
        Assert.Equal("сломалось", RuntimeFileLogger.LastError);
        Assert.True(WasLogged("[Log] файл лога: " + RuntimeFileLogger.Path, LogKind.Log));
        Assert.DoesNotContain("not for the file", ReadShared(RuntimeFileLogger.Path));
    }

    [Fact]
    public void PastItsCapTheFileRollsOverAndStartsAgainSoItNeverGrowsWithoutEnd()
    {
        RuntimeFileLogger.MaxBytes = 4096;
        RuntimeFileLogger.Start();
        // A line takes roughly 76 bytes in UTF-8, where each Cyrillic letter counts as two, so 400
        // lines come to about 30 KB and pass the 4096-byte cap several times. Numbering the lines
        // lets the test tell that the newest one is in the current file.
        for (int i = 0; i < 400; i++) Log.Info("строка " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + new string('x', 40));
        RuntimeFileLogger.Stop();

        string rolled = Path.Combine(Application.DataPath, RuntimeFileLogger.RolledFileName);
        Assert.True(new FileInfo(RuntimeFileLogger.Path).Length <= 4096);
        Assert.True(new FileInfo(rolled).Length <= 4096);
        // The newest lines are in the file, the ones before them in the roll, and no line is cut.
        Assert.EndsWith("строка 399 " + new string('x', 40), File.ReadAllLines(RuntimeFileLogger.Path)[^1]);
        Assert.All(File.ReadAllLines(rolled), l => Assert.EndsWith(new string('x', 40), l));
    }

    [Fact]
    public void EveryStartOverwritesTheFile()
    {
        RuntimeFileLogger.Start();
        Log.Info("first run");
        RuntimeFileLogger.Stop();
        // Opening again must truncate the file; appending would leave "first run" in it.
        RuntimeFileLogger.Start();
        Log.Info("second run");
        RuntimeFileLogger.Stop();
        string text = File.ReadAllText(RuntimeFileLogger.Path);
        Assert.DoesNotContain("first run", text);
        Assert.Contains("second run", text);
    }

    [Fact]
    public void AnUnopenableFileIsAWarningAndNothingIsHooked()
    {
        Directory.CreateDirectory(RuntimeFileLogger.Path); // a folder where the file should be
        RuntimeFileLogger.Start();
        Assert.False(RuntimeFileLogger.IsOpen);
        Assert.Contains(Logged, l => l.Kind == LogKind.Warning && l.Text.StartsWith("[Log] не удалось открыть файл лога: "));
        // Had the failed Start still subscribed to the log, this error would show up in LastError.
        Log.Error("boom");
        Assert.Null(RuntimeFileLogger.LastError);
        RuntimeFileLogger.Stop(); // harmless
    }
}

public class BugReportTests : GameTest
{
    [Fact]
    public void TailOfALongLogStartsOnAWholeLineAfterTheTruncationLine()
    {
        int m = 2 * 1024 * 1024;
        string head = new string('h', 1024 * 1024);
        // The closing "\nlast line" is 10 characters, so the last m characters are m - 10 letters
        // and that ending. The cut goes on to the first line feed inside this window, so only
        // "last line" remains under the truncation line.
        string body = head + "\n" + new string('a', m - 10) + "\nlast line";
        string cut = BugReport.TrimTail(body, m);
        string kept = body[^m..];
        kept = kept[(kept.IndexOf('\n') + 1)..];
        Assert.Equal("[... начало журнала обрезано ...]\n" + kept, cut);
        // Text within the limit comes back unchanged, without the truncation line.
        Assert.Equal("short", BugReport.TrimTail("short", m));
        Assert.Equal("", BugReport.TrimTail("", m));
    }

    [Fact]
    public void TailWithoutALineFeedKeepsTheLastCharactersWithoutAHalfPair()
    {
        // There is no line feed to cut at, so exactly the last four characters are kept.
        Assert.Equal("[... начало журнала обрезано ...]\ncdef", BugReport.TrimTail("abcdef", 4));
        // The emoji takes two UTF-16 units, so the last two units are its second half and "z". The
        // orphaned half is dropped, leaving one character fewer than the limit.
        Assert.Equal("[... начало журнала обрезано ...]\nz", BugReport.TrimTail("\U0001F600z", 2));
    }

    /// <summary>
    /// The match ignores case, so "al" is masked for the user "Al". A name of one letter is left
    /// alone, since masking it would hit ordinary letters all over the text.
    /// </summary>
    [Theory]
    [InlineData("C:/Users/Al/log and al too", "Al", "C:/Users/<user>/log and <user> too")]
    [InlineData("path of I and i", "I", "path of I and i")]
    [InlineData("", "Bob", "")]
    [InlineData("no user", "", "no user")]
    public void RedactMasksTheAccountNameOfTwoOrMoreCharacters(string text, string user, string expected) =>
        Assert.Equal(expected, BugReport.Redact(text, user));

    /// <summary>
    /// The suffix goes before the extension, or at the end when there is none. An empty or null
    /// path has no previous log and gives null.
    /// </summary>
    [Theory]
    [InlineData("/d/Player.log", "/d/Player-prev.log")]
    [InlineData("/d/x", "/d/x-prev")]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void PreviousLog(string? path, string? expected) => Assert.Equal(expected, BugReport.PreviousLogPath(path));

    [Fact]
    public void PrepareDescribesMissingFilesWithTheNameMasked()
    {
        // The notice contains the path, and a home path carries the account name, so the notice is
        // masked as well.
        Assert.Equal("(нет файла: /home/<user>/x.log)", BugReport.Prepare("/home/zed/x.log", "ZED"));
        Assert.Equal("(нет файла: ?)", BugReport.Prepare(null, "zed"));
    }

    [Fact]
    public void SaveWritesTheFourEntriesMaskedAndInOrder()
    {
        Directory.CreateDirectory(DataDir);
        string user = Application.UserName;
        // Opens a real log file in the data folder, so that the archive has a Player.log with a
        // line naming the user.
        Log.OpenPlayerLog(DataDir);
        Log.Info("log line of " + user);
        try
        {
            File.WriteAllText(SettingsService.DefaultPath, "{\"_language\": \"en\"}");
            string archive = BugReport.Save();
            Assert.Equal(Path.Combine(DataDir, BugReport.Folder), Path.GetDirectoryName(archive));
            Assert.Matches(@"Zelvaran-report-\d{8}-\d{6}\.zip$", archive);
            using var zip = ZipFile.OpenRead(archive);
            Assert.Equal(new[] { "info.txt", "Player.log", "Player-prev.log", "settings.json" },
                zip.Entries.Select(e => e.FullName));
            string Read(string name) => new StreamReader(zip.GetEntry(name)!.Open()).ReadToEnd();
            string info = Read("info.txt");
            Assert.StartsWith("Игра: " + Application.ProductName + " ", info);
            Assert.Contains("\nСцена: ", info);
            Assert.Contains("\nЭкран: 1920x1080\n", info);
            // The number of lines in info.txt is fixed here, so adding or removing one means
            // changing this count.
            Assert.Equal(9, info.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
            string log = Read("Player.log");
            Assert.Contains("log line of ", log);
            // Names shorter than two characters are not masked, so on a machine with such an
            // account the masking cannot be checked.
            if (user.Length >= 2)
            {
                Assert.DoesNotContain(user, log, StringComparison.OrdinalIgnoreCase);
                Assert.Contains("<user>", log);
            }
            // No previous log exists in this test; its entry is still written and holds the
            // notice, which keeps the archive's layout the same.
            Assert.StartsWith("(нет файла: ", Read("Player-prev.log"));
            Assert.Equal("{\"_language\": \"en\"}", Read("settings.json"));
        }
        finally
        {
            // The log is static and holds its file open, so it must be closed even when an
            // assertion fails, or it would reach into later tests.
            Log.ClosePlayerLog();
        }
    }

    [Fact]
    public void PruningKeepsTheFiveNewestByCreationTime()
    {
        string folder = Path.Combine(DataDir, BugReport.Folder);
        Directory.CreateDirectory(folder);
        var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Names in another order than their times, so the sort must be by time.
        int[] hours = { 5, 0, 3, 1, 4, 2 };
        for (int i = 0; i < hours.Length; i++)
        {
            string p = Path.Combine(folder, "Zelvaran-report-" + (char)('a' + i) + ".zip");
            File.WriteAllText(p, "");
            // Files made in one loop get nearly equal creation times, so they are set by hand, an
            // hour apart.
            File.SetCreationTimeUtc(p, start.AddHours(hours[i]));
        }
        File.WriteAllText(Path.Combine(folder, "other.zip"), "");
        BugReport.DeleteOld(folder);
        // Report b has hour 0, which makes it the oldest of the six and the only one over the
        // limit of five.
        Assert.False(File.Exists(Path.Combine(folder, "Zelvaran-report-b.zip")));
        // Five reports and other.zip remain. The latter does not have the name of a report, so it
        // is neither counted nor deleted.
        Assert.Equal(6, Directory.GetFiles(folder).Length);
    }
}

public class DebugPanelsTests : GameTest
{
    [Theory]
    [InlineData("-netdebug", true)]
    [InlineData("-NETDEBUG", false)]
    [InlineData("-other", false)]
    public void CommandLineTurnsThePanelsOnInExactCase(string arg, bool expected)
    {
        // Has to come before the first read of Visible, because that read takes the starting value
        // from the command line.
        Application.SetCommandLine(new[] { "game", arg });
        Assert.Equal(expected, DebugPanels.Visible);
        DebugPanels.Toggle();
        Assert.Equal(!expected, DebugPanels.Visible);
        Application.SetCommandLine(new[] { "game" });
        Assert.Equal(!expected, DebugPanels.Visible); // read once, then only switched
    }
}
