/*
 * Binds the Java method getBlobs to the parser for blob names.
 */
namespace Orbalux.Games.Storage.Blobs;

public sealed class AndroidGetBlobsCallback() : AndroidResultCallback<List<string>>("getBlobs", AndroidBlobStoreParsers.ToBlobNames);
