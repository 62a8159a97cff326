namespace Orbalux.Games.Storage.Blobs;

/// <summary>
/// A store that can keep a copy of a blob that does not read, beside the blob, so a later save over it loses
/// nothing the player might still get back.
/// </summary>
public interface IDamagedBlobKeeper
{
    /// <summary>
    /// Copies the stored blob aside as "<c>name</c>.damaged-<c>time</c>"; the data is the copy's name. A copy with
    /// the same bytes kept earlier is not made again (its name is the answer).
    /// </summary>
    Task<OrbaluxResult<string>> KeepDamagedCopy(string name);
}
