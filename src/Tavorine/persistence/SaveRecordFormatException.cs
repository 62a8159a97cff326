namespace Tavorine.Persistence;

/// <summary>A save blob whose bytes are not a record of its kind. The message names the blob and the field.</summary>
public sealed class SaveRecordFormatException : Exception
{
    public SaveRecordFormatException(string? blobName, string recordName, string problem, Exception? inner = null)
        : base($"Save blob {blobName ?? "(unnamed)"} is not a valid {recordName}: {problem}", inner)
    {
        BlobName = blobName;
        RecordName = recordName;
    }

    public string? BlobName { get; }
    public string RecordName { get; }
}
