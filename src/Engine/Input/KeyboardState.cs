namespace Engine.Input;

/// <summary>Raw keyboard state as the backend last wrote it.</summary>
public sealed class KeyboardState
{
    internal readonly bool[] Down = new bool[KeyNames.Count];

    public bool Connected { get; set; } = true;

    public void SetKey(Key key, bool down) => Down[(int)key] = down;

    public bool IsDown(Key key) => Down[(int)key];

    public void ReleaseAll() => Array.Clear(Down);
}
