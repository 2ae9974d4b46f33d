namespace Zelvaran.Activities.Quiz;

/// <summary>What the pack library needs of the SIGame archive import: an archive's pack id and its conversion into
/// a pack folder. The library scans archives only when it has one.</summary>
public interface IQuizArchiveConverter
{
    /// <summary>Reads the whole archive; a read failure passes to the caller.</summary>
    string PackIdFor(string archivePath);

    /// <summary>True when the pack folder was written; false after adding one error. Warnings go in either way.</summary>
    bool Convert(string archivePath, string outputFolder, List<string> warnings, List<string> errors);
}
