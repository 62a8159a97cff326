/*
 * Meets the blob store contract with fixed successes: each method ignores its arguments, so a
 * malformed name or a null container is accepted too, and no call affects a later one.
 */
namespace Orbalux.Games.Storage.Blobs;

/// <summary>Answers at once on a pool thread and stores nothing: every read gives zero bytes.</summary>
public class NoOpBlobStoreApi : IBlobStoreApi
{
    public Task<OrbaluxResult<List<string>>> GetPlayerBlobs() =>
        Task.Run(() => new OrbaluxResult<List<string>>(new List<string>()));

    public Task<OrbaluxResult<WritePlayerBlobResult>> WritePlayerBlob(string name, BlobContainer blobContainer) =>
        Task.Run(() => new OrbaluxResult<WritePlayerBlobResult>(new WritePlayerBlobResult(null)));

    /// <summary>
    /// A name never written still reads as a success with an empty array, not as BlobNameNotFound,
    /// so callers cannot tell a missing blob by the error.
    /// </summary>
    public Task<OrbaluxResult<ReadPlayerBlobResult>> ReadPlayerBlob(string name) =>
        Task.Run(() => new OrbaluxResult<ReadPlayerBlobResult>(
            new ReadPlayerBlobResult(new BlobContainer(Array.Empty<byte>(), null))));

    public Task<OrbaluxResult<DeletePlayerBlobResult>> DeletePlayerBlob(string name) =>
        Task.Run(() => new OrbaluxResult<DeletePlayerBlobResult>(new DeletePlayerBlobResult(null)));

    public Task<OrbaluxResult> ResolveConflict(string name, ConflictResolution resolution) =>
        Task.Run(() => new OrbaluxResult(null));
}
