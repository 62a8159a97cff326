namespace Tavorine.Persistence;

public partial class SaveManager2
{
    /// <summary>What a slot holds, as the slot page tells it.</summary>
    public enum SlotCondition
    {
        Empty,
        Saved,
        /// <summary>Its general record, or the record of the scene it continues in, does not read; a copy is kept aside.</summary>
        Damaged,
        /// <summary>The store did not give its records back (an error or no answer); nothing of it is touched.</summary>
        Unreadable,
    }
}
