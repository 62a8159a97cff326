/*
 * Serializable paging state without entries: a flag and cursor for each end.
 */
namespace Orbalux.Games.SerializableLeaderboardsModels;

[Serializable]
public class PageInfo
{
    public bool hasNextPage;
    public bool hasPrevPage;
    public string? startCursor;
    public string? endCursor;
}
