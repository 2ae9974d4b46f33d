using System.Text;
using Zelvaran.Activities.Quiz;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Quiz;

public class QuizPackArchiveTests : GameTest
{
    private readonly PackTree _tree = new();
    private readonly StandInConverter _converter = new();

    public override void Dispose()
    {
        _tree.Dispose();
        base.Dispose();
    }

    /// <summary>Stands in for the SIGame import: an archive holds its pack id as text; conversion writes a pack.</summary>
    private sealed class StandInConverter : IQuizArchiveConverter
    {
        /// <summary>
        /// Holds the reads made by the scan and also those made inside Convert, so a full
        /// conversion adds two entries.
        /// </summary>
        public readonly List<string> IdReads = new();
        public readonly List<string> Conversions = new();
        /// <summary>
        /// When set, Convert reports a warning and an error and leaves before it writes any file.
        /// </summary>
        public bool Fail;

        public string PackIdFor(string archivePath)
        {
            // Recorded before the file is opened, so a read that throws is counted too.
            IdReads.Add(Path.GetFileName(archivePath));
            return File.ReadAllText(archivePath).Trim();
        }

        public bool Convert(string archivePath, string outputFolder, List<string> warnings, List<string> errors)
        {
            Conversions.Add(Path.GetFileName(archivePath));
            // Added before the failure check, so the warning accompanies both outcomes.
            warnings.Add(Path.GetFileName(archivePath) + ": предупреждение конвертера");
            if (Fail)
            {
                errors.Add(Path.GetFileName(archivePath) + ": не сконвертирован");
                return false;
            }
            Directory.CreateDirectory(outputFolder);
            // The manifest takes its id from the same text the scan read, so the cache folder's
            // name and the pack's id agree. This call is the second entry in IdReads.
            File.WriteAllText(Path.Combine(outputFolder, "manifest.json"), PackTree.Manifest(PackIdFor(archivePath), title: "Архив"));
            File.WriteAllText(Path.Combine(outputFolder, "questions.json"), PackTree.OneQuestion);
            return true;
        }
    }

    private QuizPackLibrary Library(bool withConverter = true) =>
        new(_tree.At("builtin"), _tree.At("mods"), _tree.At("cache")) { ArchiveConverter = withConverter ? _converter : null };

    private string Archive(string name, string id)
    {
        // An archive may be placed before any scan has made the user folder.
        Directory.CreateDirectory(_tree.At("mods"));
        string path = _tree.At("mods", name);
        File.WriteAllText(path, id, new UTF8Encoding(false));
        return path;
    }

    [Fact]
    public void An_archive_is_converted_once_and_later_scans_load_the_cached_folder()
    {
        Archive("pack.siq", "siq.one");
        var library = Library();
        library.Rescan();
        var info = Assert.Single(library.Packs);
        Assert.Equal(("siq.one", QuizPackSource.SiGame, _tree.At("cache", "siq.one"), "Архив"), (info.Id, info.Source, info.Folder, info.Title));
        // The marker holds the archive's file name, and its write time is what later scans compare
        // with the archive.
        Assert.Equal("pack.siq", File.ReadAllText(_tree.At("cache", "siq.one", QuizPackLibrary.SourceMarker)));
        Assert.True(WasLogged("[Activity] паки: «pack.siq» сконвертирован из SIGame.", LogKind.Log));
        Assert.Equal(new[] { "pack.siq: предупреждение конвертера" }, library.Warnings);

        library.Rescan();
        Assert.Single(library.Packs);
        Assert.Equal(new[] { "pack.siq" }, _converter.Conversions);
        // The warning came from the conversion, so a scan that uses the cache starts with an empty
        // list and has nothing to add.
        Assert.Empty(library.Warnings);
    }

    [Fact]
    public void An_archive_written_after_its_mark_is_converted_again()
    {
        string archive = Archive("pack.siq", "siq.one");
        var library = Library();
        library.Rescan();
        // Times are set by hand, since two quick writes could share a timestamp. The marker is two
        // hours old and the archive one, so the archive is newer and must be converted again.
        File.SetLastWriteTimeUtc(_tree.At("cache", "siq.one", QuizPackLibrary.SourceMarker), DateTime.UtcNow.AddHours(-2));
        File.SetLastWriteTimeUtc(archive, DateTime.UtcNow.AddHours(-1));
        library.Rescan();
        Assert.Equal(new[] { "pack.siq", "pack.siq" }, _converter.Conversions);
        Assert.Single(library.Packs);
    }

    [Fact]
    public void An_archive_id_is_kept_while_path_size_and_time_stay_the_same()
    {
        string archive = Archive("pack.siq", "siq.one");
        var library = Library();
        library.Rescan();
        library.Rescan();
        library.Rescan();
        Assert.Equal(new[] { "pack.siq", "pack.siq" }, _converter.IdReads); // the scan's own, and the stand-in's manifest
        // "siq.two" is as long as "siq.one", so path and size stay the same and only the new write
        // time can make the scan read the id again.
        File.WriteAllText(archive, "siq.two");
        File.SetLastWriteTimeUtc(archive, DateTime.UtcNow.AddMinutes(1));
        library.Rescan();
        Assert.Equal("siq.two", Assert.Single(library.Packs).Id);
        // Two reads from the first conversion and two from the second; the repeated scans in
        // between added none.
        Assert.Equal(4, _converter.IdReads.Count);
    }

    [Fact]
    public void A_failed_conversion_skips_the_archive_with_the_converters_messages()
    {
        Archive("bad.siq", "siq.bad");
        _converter.Fail = true;
        var library = Library();
        library.Rescan();
        Assert.Empty(library.Packs);
        Assert.Equal(new[] { "bad.siq: не сконвертирован" }, library.Errors);
        Assert.Equal(new[] { "bad.siq: предупреждение конвертера" }, library.Warnings);
        // A marker left after a failure would make the cache look finished, so none may exist.
        Assert.False(File.Exists(_tree.At("cache", "siq.bad", QuizPackLibrary.SourceMarker)));
    }

    [Fact]
    public void An_unreadable_archive_is_an_error_and_the_others_are_scanned()
    {
        string locked = Archive("a.siq", "siq.a");
        Archive("b.siq", "siq.b");
        var library = Library();
        // The exclusive handle makes the read of the first archive fail for the length of this
        // scan. The second must still be reached.
        using (new FileStream(locked, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            library.Rescan();
        Assert.Equal("siq.b", Assert.Single(library.Packs).Id);
        Assert.StartsWith("a.siq: не читается (", Assert.Single(library.Errors));
    }

    [Fact]
    public void Archives_come_after_user_packs_and_lose_to_an_id_listed_before()
    {
        string own = _tree.Pack("mods", "own", PackTree.Manifest("siq.one"));
        Archive("pack.siq", "siq.one");
        var library = Library();
        library.Rescan();
        // The archive is converted all the same, as its warning below shows; only then is the
        // cached pack dropped, because the user folder already holds its id.
        Assert.Equal(QuizPackSource.Mods, Assert.Single(library.Packs).Source);
        Assert.Equal(new[] { "pack.siq: предупреждение конвертера", "пак «siq.one» уже есть (" + own + ") — " + _tree.At("cache", "siq.one") + " пропущен" },
            library.Warnings);
    }

    [Fact]
    public void Without_the_import_archives_are_passed_by_without_a_message()
    {
        Archive("pack.siq", "siq.one");
        var library = Library(withConverter: false);
        library.Rescan();
        Assert.Empty(library.Packs);
        Assert.Empty(library.Errors);
        Assert.Empty(library.Warnings);
        Assert.Empty(_converter.IdReads);
        // With no converter the scan doesn't even create the cache folder.
        Assert.False(Directory.Exists(_tree.At("cache")));
    }
}
