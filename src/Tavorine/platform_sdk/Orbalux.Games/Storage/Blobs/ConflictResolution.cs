/*
 * Which copy survives a conflict; Java receives the number, so keep the values.
 */
namespace Orbalux.Games.Storage.Blobs;

public enum ConflictResolution
{
    KeepLocal = 0,
    KeepRemote = 1,
}
