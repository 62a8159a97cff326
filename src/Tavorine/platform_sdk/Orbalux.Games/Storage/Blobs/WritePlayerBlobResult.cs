namespace Orbalux.Games.Storage.Blobs;

/// <summary>Without a conflict the blob was written.</summary>
public class WritePlayerBlobResult
{
    public Conflict? Conflict;

    public WritePlayerBlobResult(Conflict? conflict)
    {
        Conflict = conflict;
    }
}
