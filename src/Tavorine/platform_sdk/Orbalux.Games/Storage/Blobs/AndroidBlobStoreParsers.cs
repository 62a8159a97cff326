/*
 * Turns Java blob answers into C# results; the blob callbacks use the methods here as their
 * converters. Write and delete answers are read just for a conflict, a read answer for a conflict
 * and a container. Both kinds of part go down to ParseBlobContainer, which decodes the Base64
 * payload. No state is kept between calls.
 */
using System.Text;
using Orbalux.Games.JavaBridge;

namespace Orbalux.Games.Storage.Blobs;

/// <summary>Reads the Java layer's blob answers. Anything missing or of the wrong kind throws, and the call's proxy turns that into an error result.</summary>
public static class AndroidBlobStoreParsers
{
    /// <summary>
    /// Equal to QzLog.PayloadLogLength but a separate constant, so change both together.
    /// </summary>
    public const int TEST_LOG_PAYLOAD_LEN = 100;

    /// <summary>
    /// A null list gives an empty one, but a null element fails the whole call rather than leaving
    /// a gap in the names.
    /// </summary>
    public static List<string> ToBlobNames(JavaObject? list)
    {
        var names = new List<string>();
        if (list != null)
        {
            int size = list.Call<int>("size");
            for (int i = 0; i < size; i++)
                names.Add(list.Call<string?>("get", i) ?? throw new JavaBridgeException("getBlobs listed a Java null as a blob name"));
        }
        var line = new StringBuilder("slotIds: ");
        foreach (var n in names) line.Append(n).Append(", ");
        QzLog.Log(line.ToString());
        return names;
    }

    /// <summary>
    /// A null conflict field is the success case and gives a result whose Conflict is null.
    /// </summary>
    public static WritePlayerBlobResult ToWriteResult(JavaObject? data) =>
        new(ParseConflict(AndroidJavaConverter.Require(data, "writeBlob answer").Get<JavaObject?>("conflict")));

    public static DeletePlayerBlobResult ToDeleteResult(JavaObject? data) =>
        new(ParseConflict(AndroidJavaConverter.Require(data, "deleteBlob answer").Get<JavaObject?>("conflict")));

    /// <summary>A conflict wins over a container; an answer with neither is malformed.</summary>
    public static ReadPlayerBlobResult ToReadResult(JavaObject? data)
    {
        var d = AndroidJavaConverter.Require(data, "readBlob answer");
        // Both parts are parsed before either is chosen, so a malformed container fails the read
        // even when there is a conflict.
        var conflict = ParseConflict(d.Get<JavaObject?>("conflict"));
        var container = ParseBlobContainer(d.Get<JavaObject?>("blobContainer"), "blob_container");
        if (conflict != null) return new ReadPlayerBlobResult(conflict);
        if (container != null) return new ReadPlayerBlobResult(container);
        throw new JavaBridgeException("Failed to parse ReadslotResult");
    }

    /// <summary>
    /// A null container gives null, but a container without text gives a BlobContainer with null
    /// bytes, and empty text gives an empty array. Callers can so tell a missing copy from a
    /// missing payload.
    /// </summary>
    public static BlobContainer? ParseBlobContainer(JavaObject? container, string tag)
    {
        string? text = container?.Get<string?>("base64String");
        // The number in brackets is the full text length, though at most 100 characters follow it.
        QzLog.Log(string.IsNullOrEmpty(text)
            ? "\n " + tag + "   : " + text
            : "\n " + tag + ": (" + text.Length + ") " + text[..Math.Min(text.Length, TEST_LOG_PAYLOAD_LEN)]);
        if (container == null) return null;
        string? timestamp = container.Get<string?>("serverSyncTimestamp");
        byte[]? bytes;
        // Bad Base64 is rethrown as the bridge's own exception, with the tag naming the copy that
        // failed.
        try { bytes = text == null ? null : Convert.FromBase64String(text); }
        catch (FormatException) { throw new JavaBridgeException("the " + tag + " is not Base64 text"); }
        return new BlobContainer(bytes, timestamp);
    }

    /// <summary>
    /// The conflict object itself marks a conflict; either copy inside it may still be null.
    /// </summary>
    public static Conflict? ParseConflict(JavaObject? conflict)
    {
        if (conflict == null) return null;
        var local = ParseBlobContainer(conflict.Get<JavaObject?>("local"), "local_data");
        var remote = ParseBlobContainer(conflict.Get<JavaObject?>("remote"), "remote_data");
        LogContainer("Local", local);
        LogContainer("Remote", remote);
        return new Conflict(local, remote);
    }

    private static void LogContainer(string tag, BlobContainer? container)
    {
        if (container == null)
        {
            QzLog.Log(tag + " slotInfo null");
            return;
        }
        // the length is the whole hex text's; only its start is written out (34 bytes make 101 characters)
        var blob = container.Blob;
        // Each byte takes two hex digits with a dash between bytes, so 2 bytes make 5 characters.
        // Zero bytes would give -1, hence the floor at 0; 4 is the length of the word null.
        int length = blob == null ? 4 : Math.Max(0, (3 * blob.Length) - 1);
        // 33 bytes would make 98 characters, too few to fill the cut at 100. Stopping at 34 avoids
        // building hex text for a whole large blob.
        string hex = blob == null ? "null" : BitConverter.ToString(blob, 0, Math.Min(blob.Length, 34));
        QzLog.Log("\n " + tag + ":: timestamp: " + container.ServerSyncTimestamp + ", (" + length + ") " + hex[..Math.Min(hex.Length, TEST_LOG_PAYLOAD_LEN)]);
    }
}
