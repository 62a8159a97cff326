/*
 * Sends blob calls to the Java SDK object, each through a new callback object that knows its Java
 * method and, where there is data to read, its parser. Bytes travel as Base64 text, which the read
 * parser decodes again. A read, write or delete may come back with a conflict, and ResolveConflict
 * then tells Java by blob name which copy to keep.
 */
using Orbalux.Games.JavaBridge;

namespace Orbalux.Games.Storage.Blobs;

/// <summary>The player's blobs through the platform SDK's Java layer. Every call returns its future at once and that future always completes.</summary>
public sealed class AndroidBlobStore : IBlobStoreApi
{
    public readonly JavaObject qzgSdk;

    public AndroidBlobStore(JavaObject sdk)
    {
        qzgSdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
    }

    public Task<OrbaluxResult<List<string>>> GetPlayerBlobs()
    {
        QzLog.Log("GetBlobs:");
        return new AndroidGetBlobsCallback().Start(qzgSdk);
    }

    public Task<OrbaluxResult<WritePlayerBlobResult>> WritePlayerBlob(string name, BlobContainer blobContainer)
    {
        QzLog.Log("WriteBlob name: " + name);
        // A null container or null Blob sends null, while an empty array sends empty text, so the
        // two stay distinct. The bytes 1, 2, 3 are sent as AQID.
        string? base64 = blobContainer?.Blob == null ? null : Convert.ToBase64String(blobContainer.Blob);
        // the read side shows no more of a payload either
        if (base64 != null) QzLog.Log("  base64String :" + QzLog.TruncatePayload(base64));
        return new AndroidWriteBlobCallback().Start(qzgSdk, name, base64);
    }

    public Task<OrbaluxResult<ReadPlayerBlobResult>> ReadPlayerBlob(string name)
    {
        QzLog.Log("ReadBlob name: " + name);
        return new AndroidReadBlobCallback().Start(qzgSdk, name);
    }

    public Task<OrbaluxResult<DeletePlayerBlobResult>> DeletePlayerBlob(string name)
    {
        QzLog.Log("DeleteBlob name: " + name);
        return new AndroidDeleteBlobCallback().Start(qzgSdk, name);
    }

    public Task<OrbaluxResult> ResolveConflict(string name, ConflictResolution resolution)
    {
        QzLog.Log("ResolveConflict name: " + name + ", resolution: " + (resolution == ConflictResolution.KeepRemote ? "KeepRemote" : "KeepLocal"));
        // KeepLocal goes as 0 and KeepRemote as 1.
        return new AndroidResolveConflictCallback().Start(qzgSdk, name, (int)resolution);
    }
}
