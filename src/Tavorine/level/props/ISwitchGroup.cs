namespace Tavorine.Level.Props;

/// <summary>A group of floor switches on their parent object, told whenever one of them switches by a move.</summary>
public interface ISwitchGroup
{
    void FlagCheckCount();
}
