/*
 * Keeps blobs in a dictionary for as long as the instance lives and answers with tasks that are
 * already completed, so a caller blocking on one does not wait. Names are matched by exact
 * characters, and a lock on the dictionary guards its use.
 */
using Orbalux.Games;
using Orbalux.Games.Storage.Blobs;

namespace Tavorine.Development.FakeJava;

/// <summary>The fake's blobs when it has no folder: a name-to-bytes table.</summary>
internal sealed class MemoryBlobs : IBlobStoreApi
{
    private readonly Dictionary<string, byte[]> _blobs = new(StringComparer.Ordinal);

    public Task<OrbaluxResult<List<string>>> GetPlayerBlobs()
    {
        lock (_blobs) return Task.FromResult(new OrbaluxResult<List<string>>(_blobs.Keys.Order(StringComparer.Ordinal).ToList()));
    }

    public Task<OrbaluxResult<WritePlayerBlobResult>> WritePlayerBlob(string name, BlobContainer blobContainer)
    {
        // A null blob is stored as an empty array, so the name exists afterwards; an existing name
        // is overwritten.
        lock (_blobs) _blobs[name] = blobContainer.Blob ?? [];
        return Task.FromResult(new OrbaluxResult<WritePlayerBlobResult>(new WritePlayerBlobResult(null)));
    }

    public Task<OrbaluxResult<ReadPlayerBlobResult>> ReadPlayerBlob(string name)
    {
        lock (_blobs)
        {
            // A missing name is reported as an error result, not an exception.
            return Task.FromResult(_blobs.TryGetValue(name, out var b)
                ? new OrbaluxResult<ReadPlayerBlobResult>(new ReadPlayerBlobResult(new BlobContainer(b, "fake")))
                : new OrbaluxResult<ReadPlayerBlobResult>(ErrorCodes.BlobStore.BlobNameNotFound, "No blob named " + name + "."));
        }
    }

    public Task<OrbaluxResult<DeletePlayerBlobResult>> DeletePlayerBlob(string name)
    {
        lock (_blobs)
        {
            // Deleting the same name twice succeeds first, then answers BlobNameNotFound.
            return Task.FromResult(_blobs.Remove(name)
                ? new OrbaluxResult<DeletePlayerBlobResult>(new DeletePlayerBlobResult(null))
                : new OrbaluxResult<DeletePlayerBlobResult>(ErrorCodes.BlobStore.BlobNameNotFound, "No blob named " + name + "."));
        }
    }

    public Task<OrbaluxResult> ResolveConflict(string name, ConflictResolution resolution) => Task.FromResult(new OrbaluxResult(null));
}
