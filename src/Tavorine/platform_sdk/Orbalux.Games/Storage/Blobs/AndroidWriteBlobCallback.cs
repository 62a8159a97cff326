/*
 * Binds the Java method writeBlob to the parser for its conflict.
 */
namespace Orbalux.Games.Storage.Blobs;

public sealed class AndroidWriteBlobCallback() : AndroidResultCallback<WritePlayerBlobResult>("writeBlob", AndroidBlobStoreParsers.ToWriteResult);
