namespace Engine.Dialogue;

/// <summary>Quest and quest-entry states; flags, so a mask can select several (8 and 16 are unused).</summary>
[Flags]
public enum QuestState
{
    Unassigned = 1,
    Active = 2,
    Success = 4,
    Grantable = 32,
}
