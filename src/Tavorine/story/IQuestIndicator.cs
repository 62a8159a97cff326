namespace Tavorine.Story;

/// <summary>A component that shows something from the quest state and redraws it when asked.</summary>
public interface IQuestIndicator
{
    void UpdateIndicator();
}
