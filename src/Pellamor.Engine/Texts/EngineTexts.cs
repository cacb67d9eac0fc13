/*
 * Strings.KeysOf reads these keys from assembly metadata, skipping fields that are not const, and
 * Strings.Load, given them as required, throws when English lacks one.
 */
namespace Pellamor.Engine;

/// <summary>The string table's keys of the texts the engine itself shows.</summary>
[TextKeys]
public static class EngineTexts
{
    public const string LinkNotOpened = "notice.linkNotOpened";
    public const string FileUnusable = "notice.fileUnusable";
    public const string ProgressNotSaved = "store.progressNotSaved";
    public const string ProgressKeptAside = "store.progressKeptAside";
    public const string ProgressUnreadable = "store.progressUnreadable";
    /// <summary>
    /// A Said with such a key can fill another text's placeholder, as {why}; Strings.Format words
    /// the inner one first.
    /// </summary>
    public const string DiskFull = "why.diskFull";
    public const string JournalIsFolder = "why.journalFolder";
    public const string FolderReadOnly = "why.readOnly";
    public const string CannotWrite = "why.cannotWrite";
    public const string CannotCreate = "why.cannotCreate";
    public const string CannotMoveAside = "why.cannotMoveAside";
    public const string NewNotMade = "why.newNotMade";
}
