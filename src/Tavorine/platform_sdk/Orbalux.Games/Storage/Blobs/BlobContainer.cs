namespace Orbalux.Games.Storage.Blobs;

/// <summary>The bytes of one blob and, where the store has one, when its server last synchronised this copy.</summary>
public class BlobContainer
{
    public byte[]? Blob;
    public string? ServerSyncTimestamp;

    public BlobContainer(byte[]? blob) : this(blob, null) { }

    public BlobContainer(byte[]? blob, string? serverSyncTimestamp)
    {
        Blob = blob;
        ServerSyncTimestamp = serverSyncTimestamp;
    }
}
