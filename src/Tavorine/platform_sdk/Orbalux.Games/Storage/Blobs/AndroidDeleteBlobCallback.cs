/*
 * Binds the Java method deleteBlob to the parser for its conflict.
 */
namespace Orbalux.Games.Storage.Blobs;

public sealed class AndroidDeleteBlobCallback() : AndroidResultCallback<DeletePlayerBlobResult>("deleteBlob", AndroidBlobStoreParsers.ToDeleteResult);
