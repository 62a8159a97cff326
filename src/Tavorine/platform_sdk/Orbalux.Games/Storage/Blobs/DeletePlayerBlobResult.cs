namespace Orbalux.Games.Storage.Blobs;

/// <summary>Without a conflict the blob was deleted.</summary>
public class DeletePlayerBlobResult
{
    public Conflict? Conflict;

    public DeletePlayerBlobResult(Conflict? conflict)
    {
        Conflict = conflict;
    }
}
