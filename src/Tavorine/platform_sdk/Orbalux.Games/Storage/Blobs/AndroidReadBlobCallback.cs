/*
 * Binds readBlob to the parser that chooses between conflict and container.
 */
namespace Orbalux.Games.Storage.Blobs;

public sealed class AndroidReadBlobCallback() : AndroidResultCallback<ReadPlayerBlobResult>("readBlob", AndroidBlobStoreParsers.ToReadResult);
