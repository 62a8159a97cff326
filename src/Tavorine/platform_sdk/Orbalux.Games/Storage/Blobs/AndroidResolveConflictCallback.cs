/*
 * Binds resolveConflict without a parser, since its result carries no typed data.
 */
namespace Orbalux.Games.Storage.Blobs;

public sealed class AndroidResolveConflictCallback() : AndroidUntypedResultCallback("resolveConflict");
