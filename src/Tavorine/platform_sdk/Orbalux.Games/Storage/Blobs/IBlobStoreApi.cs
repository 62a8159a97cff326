namespace Orbalux.Games.Storage.Blobs;

/// <summary>
/// The player's named byte blobs. Every operation returns at once; its task completes on a worker thread with
/// a result, never an exception, also when the operation fails.
/// </summary>
public interface IBlobStoreApi
{
    Task<OrbaluxResult<List<string>>> GetPlayerBlobs();

    /// <summary>Creates or replaces the blob with the container's bytes (its timestamp is not sent).</summary>
    Task<OrbaluxResult<WritePlayerBlobResult>> WritePlayerBlob(string name, BlobContainer blobContainer);

    Task<OrbaluxResult<ReadPlayerBlobResult>> ReadPlayerBlob(string name);

    Task<OrbaluxResult<DeletePlayerBlobResult>> DeletePlayerBlob(string name);

    Task<OrbaluxResult> ResolveConflict(string name, ConflictResolution resolution);
}
