/*
 * Turns a quest state into its lower-case name and back, and vets raw numbers before they are cast
 * to a state.
 */
namespace Engine.Dialogue;

/// <summary>The names of quest states as scripts and data write them.</summary>
public static class QuestStates
{
    public static string Name(QuestState state) => state switch
    {
        QuestState.Active => "active",
        QuestState.Success => "success",
        QuestState.Grantable => "grantable",
        _ => "unassigned",
    };

    public static QuestState? Parse(string? name) => name switch
    {
        "unassigned" => QuestState.Unassigned,
        "active" => QuestState.Active,
        "success" => QuestState.Success,
        "grantable" => QuestState.Grantable,
        _ => null,
    };

    /// <summary>
    /// Refuses combined masks: 3 would be 1 + 2, two states at once.
    /// </summary>
    public static bool IsValid(int value) => value is 1 or 2 or 4 or 32;
}
