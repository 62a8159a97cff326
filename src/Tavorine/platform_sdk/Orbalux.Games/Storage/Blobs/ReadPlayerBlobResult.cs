namespace Orbalux.Games.Storage.Blobs;

/// <summary>A read gives either the blob or its conflict, never both.</summary>
public class ReadPlayerBlobResult
{
    public BlobContainer? BlobContainer;
    public Conflict? Conflict;

    public ReadPlayerBlobResult(BlobContainer? blobContainer)
    {
        BlobContainer = blobContainer;
    }

    public ReadPlayerBlobResult(Conflict? conflict)
    {
        Conflict = conflict;
    }
}
