namespace Zelvaran.Engine.Tests.Core;

public class LogSafetyTests : EngineTest
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zvr-log-" + Guid.NewGuid().ToString("N"));
    private readonly TextWriter _previousError = Console.Error;
    private readonly StringWriter _errorStream = new();

    public LogSafetyTests() => Console.SetError(_errorStream);

    public override void Dispose()
    {
        Log.ClosePlayerLog();
        Log.PlayerLogMaxBytes = Log.DefaultPlayerLogMaxBytes;
        Console.SetError(_previousError);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
        base.Dispose();
    }

    /// <summary>A stream that takes <paramref name="room"/> bytes and then fails as a full disk does.</summary>
    private sealed class FullDiskStream(long room) : Stream
    {
        private long _written;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _written;
        public override long Position { get => _written; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (_written + count > room) throw new IOException("No space left on device");
            _written += count;
        }
    }

    public static TheoryData<string, Func<string, Stream>> FullDisks => new()
    {
        // The device every Linux machine has for this: each write fails with "no space left".
        { "/dev/full", _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write) },
        { "room for one line", _ => new FullDiskStream(60) },
    };

    [Theory]
    [MemberData(nameof(FullDisks))]
    public void AFullDiskStopsTheFileSaysSoOnceAndLoggingGoesOn(string disk, Func<string, Stream> open)
    {
        Assert.NotNull(disk);
        int heard = 0;
        Action<string, string, LogKind> count = (_, _, _) => Interlocked.Increment(ref heard);
        Log.MessageReceived += count;
        Log.OpenPlayerLog(_dir, open);
        for (int i = 0; i < 50; i++)
        {
            var error = Record.Exception(() => Log.Warning("line " + i + " with some text to fill the disk"));
            Assert.Null(error);
        }
        // Writers on other threads (the network library's receive thread among them) are just as safe.
        var others = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 100; i++) Log.Error("thread " + t + " line " + i);
        })).ToArray();
        foreach (var thread in others) thread.Start();
        // Joined on this thread rather than awaited: the window tests' kept-open window belongs to the thread the
        // tests run on, and an await would carry the tests after this one onto a pool thread.
        Assert.All(others, thread => Assert.True(thread.Join(TimeSpan.FromSeconds(30)), "a writer finished"));
        Assert.Equal(1, CountOf(_errorStream.ToString(), "Player log stopped: "));
        Assert.Contains("No space left on device", _errorStream.ToString());
        Log.MessageReceived -= count;
        Assert.Equal(450, heard);
        Log.ClosePlayerLog(); // nothing left to flush, nothing thrown
    }

    [Fact]
    public void AtItsCapThePlayerLogRollsIntoItsOwnFileAndKeepsThePreviousRun()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "Player.log"), "previous run\n");
        File.WriteAllText(Path.Combine(_dir, Log.RolledPlayerLogFileName), "rolled by an older run\n");
        Log.PlayerLogMaxBytes = 1000;
        Log.OpenPlayerLog(_dir);
        Assert.False(File.Exists(Log.RolledPlayerLogPath)); // an older run's roll does not pass for this run's
        string line = new string('x', 90); // 91 bytes a line with its line feed
        for (int i = 0; i < 25; i++) Log.Info(i.ToString("D2") + line);
        Log.ClosePlayerLog();

        string current = File.ReadAllText(Path.Combine(_dir, "Player.log"));
        string rolled = File.ReadAllText(Path.Combine(_dir, "Player-rolled.log"));
        Assert.Equal("previous run\n", File.ReadAllText(Path.Combine(_dir, "Player-prev.log")));
        Assert.True(new FileInfo(Path.Combine(_dir, "Player.log")).Length <= 1000);
        Assert.True(new FileInfo(Path.Combine(_dir, "Player-rolled.log")).Length <= 1000);
        // 93 bytes a line: ten fit under the cap, so the file rolled after lines 9 and 19, and the second roll
        // replaced the first. Every line is whole, in one file; the newest are in the current one.
        var currentLines = current.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var rolledLines = rolled.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(Enumerable.Range(20, 5).Select(i => i.ToString("D2") + line), currentLines);
        Assert.Equal(Enumerable.Range(10, 10).Select(i => i.ToString("D2") + line), rolledLines);
        Assert.Empty(_errorStream.ToString());
    }

    [Fact]
    public void AFailingListenerNeverReachesTheCaller()
    {
        Action<string, string, LogKind> bad = (_, _, _) => throw new InvalidOperationException("listener");
        Log.MessageReceived += bad;
        try
        {
            Assert.Null(Record.Exception(() => Log.Error("x")));
        }
        finally
        {
            Log.MessageReceived -= bad;
        }
    }

    [Theory]
    [InlineData("WorldNew", "WorldNew")]
    [InlineData("a\nb\r\nc", "a?b??c")] // a forged second line
    [InlineData("ok\u202Eevil\u202C", "ok?evil?")] // a direction override turning the line around
    [InlineData("\u2066x\u2069\u200F\u061C", "?x???")] // isolates and marks of direction
    [InlineData("zero\u200Bwidth\u2028sep", "zero?width?sep")]
    [InlineData("\u0000\u001B[31m", "??[31m")] // a terminal colour escape
    [InlineData("Бадма 😀", "Бадма 😀")]
    [InlineData(null, "")]
    public void PeerTextIsMadeFitForOneLogLine(string? text, string expected) =>
        Assert.Equal(expected, PeerText.ForLog(text));

    [Theory]
    [InlineData(128, 128, false)]
    [InlineData(129, 128, true)]
    [InlineData(65536, 128, true)]
    public void PeerTextIsCutTo128WithAMark(int length, int expectedLength, bool marked)
    {
        string cut = PeerText.ForLog(new string('a', length));
        Assert.Equal(expectedLength, cut.Length);
        Assert.Equal(marked, cut.EndsWith(PeerText.CutMark));
    }

    [Fact]
    public void PeerTextNeverCutsAPairInHalfNorKeepsALoneHalf()
    {
        string text = new string('a', 126) + "😀" + "tail"; // the emoji's halves are units 127 and 128
        string cut = PeerText.ForLog(text);
        Assert.Equal(new string('a', 126) + PeerText.CutMark, cut);
        Assert.Equal("x?y", PeerText.ForLog("x" + (char)0xD800 + "y"));
    }

    private static int CountOf(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
