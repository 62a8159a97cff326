namespace Orbalux.Games.Storage.Blobs;

/// <summary>The device's and the server's copies of a blob that disagree.</summary>
public class Conflict
{
    public BlobContainer? Local;
    public BlobContainer? Remote;

    public Conflict(BlobContainer? local, BlobContainer? remote)
    {
        Local = local;
        Remote = remote;
    }
}
