using Engine.Core;

namespace Tavorine.Persistence;

/// <summary>
/// A component's own piece of its object's saved entry, added by the saver on the same object. The piece must
/// hold no ";" (the saver's separator); "&amp;" separates the parts of a piece.
/// </summary>
public abstract class CustomPropertiesToSave : Component
{
    public abstract void Load(string saved_data);

    /// <summary>
    /// Throws, naming what is wrong, when <see cref="Load"/> would refuse <paramref name="saved_data"/>. The saver asks
    /// before it changes anything, so a piece that does not read leaves the object as it is.
    /// </summary>
    public virtual void Check(string saved_data) { }

    public abstract string Save();
}
