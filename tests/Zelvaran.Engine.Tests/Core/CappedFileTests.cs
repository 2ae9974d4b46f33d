/*
 * Tries CappedFile on ordinary files, links, folders and system files, through both TryReadText,
 * which returns the text, and TryOpen, which returns a stream. Each case builds one kind of path
 * in a fresh temp folder and checks that content comes with a null refusal, or null content with a
 * reason. The last test shows that the cap also holds while an opened stream is being read.
 */
using Zelvaran.Engine;

namespace Zelvaran.Engine.Tests.Core;

/// <summary>Files a user or a peer put here are read as regular files within a cap, whatever they claim.</summary>
public sealed class CappedFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zvr-capped-" + Guid.NewGuid().ToString("N"));

    public CappedFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // What the path is, and whether it is read (null: refused, with the word the refusal holds).
    [Theory]
    [InlineData("small file", "read", null)]
    [InlineData("file at the cap", "read", null)]
    [InlineData("file over the cap", null, "больше предела")]
    [InlineData("link to a small file", "read", null)]
    [InlineData("link to /dev/zero", null, "не обычный файл, а системный")]
    [InlineData("link to a folder", null, "не обычный файл")]
    [InlineData("folder", null, "не обычный файл")]
    [InlineData("missing", null, "не обычный файл")]
    public void Only_a_regular_file_within_the_cap_is_read(string what, string? read, string? refusalHas)
    {
        const long cap = 1000;
        string path = Path.Combine(_dir, "f.json");
        string small = Path.Combine(_dir, "small.json");
        // Written in every case, as the target for the link that must be followed and read.
        File.WriteAllText(small, "read");
        // "missing" has no branch here, so nothing is created at the path.
        switch (what)
        {
            case "small file": File.WriteAllText(path, "read"); break;
            // 4 letters and 996 spaces make exactly 1000 bytes, as ASCII takes one byte per
            // character in UTF-8. The cap is inclusive, so this is read and 1001 bytes are not.
            case "file at the cap": File.WriteAllText(path, "read" + new string(' ', (int)cap - 4)); break;
            case "file over the cap": File.WriteAllText(path, new string('x', (int)cap + 1)); break;
            case "link to a small file": File.CreateSymbolicLink(path, small); break;
            // Reading this device never reaches an end, so it has to be refused by its kind and
            // not by counting bytes.
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to a folder": File.CreateSymbolicLink(path, _dir); break;
            case "folder": Directory.CreateDirectory(path); break;
        }
        string? text = CappedFile.TryReadText(path, cap, out string? refusal);
        // Trim removes the padding of the file at the cap, so both readable sizes compare equal to
        // "read".
        Assert.Equal(read, text?.Trim());
        if (refusalHas == null) Assert.Null(refusal);
        else Assert.Contains(refusalHas, refusal);
    }

    // What the path is, and what a reader of the opened stream gets (null: refused, with the word the refusal holds).
    [Theory]
    [InlineData("small file", "read", null)]
    [InlineData("file over the cap", null, "больше предела")]
    [InlineData("link to /dev/zero", null, "не обычный файл, а системный")]
    [InlineData("link to /proc", null, "не обычный файл, а системный")]
    [InlineData("folder", null, "не обычный файл")]
    public void Only_a_regular_file_within_the_cap_is_opened(string what, string? read, string? refusalHas)
    {
        const long cap = 1000;
        string path = Path.Combine(_dir, "f.ogg");
        switch (what)
        {
            case "small file": File.WriteAllText(path, "read"); break;
            case "file over the cap": File.WriteAllText(path, new string('x', (int)cap + 1)); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // Files under /proc report a length of zero although they have content, so a check of
            // the length alone would let this one through.
            case "link to /proc": File.CreateSymbolicLink(path, "/proc/self/status"); break;
            case "folder": Directory.CreateDirectory(path); break;
        }
        using var stream = CappedFile.TryOpen(path, cap, out string? refusal);
        // The stream is read to its end, which shows that a file within the cap comes through
        // whole.
        Assert.Equal(read, stream == null ? null : new StreamReader(stream).ReadToEnd());
        if (refusalHas == null) Assert.Null(refusal);
        else Assert.Contains(refusalHas, refusal);
    }

    [Fact]
    public void An_opened_file_that_grows_past_the_cap_ends_in_an_error()
    {
        const long cap = 4096;
        string path = Path.Combine(_dir, "growing.ogg");
        File.WriteAllText(path, "small");
        using var stream = CappedFile.TryOpen(path, cap, out _)!;
        // The file holds 5 bytes when it is opened and 8005 afterwards, so the check at opening
        // passes and the limit has to be enforced during the copy.
        File.AppendAllText(path, new string('x', 8000));
        var error = Assert.Throws<IOException>(() => stream.CopyTo(Stream.Null));
        // The message gives the cap in kilobytes: 4096 / 1024 = 4.
        Assert.Equal("больше предела 4 КБ", error.Message);
    }
}
