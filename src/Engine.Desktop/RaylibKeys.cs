/*
 * Translates Raylib key codes into the engine's key values through one lookup table. The table is
 * built once, when the class is first used, and is only read after that; single lookups and the
 * full list of pairs both come from it, so a key added to the builder shows up in both.
 */
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Raylib's keys to the engine's. Keys the engine has no name for (media, super, lock keys) map to nothing.</summary>
public static class RaylibKeys
{
    /// <summary>
    /// The static initialiser runs Build, so the table is complete before a lookup can reach it.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> _toEngine = Build();

    /// <summary>Every mapped pair, for the backend's per-frame sweep.</summary>
    public static IReadOnlyDictionary<KeyboardKey, Key> Pairs => _toEngine;

    /// <summary>
    /// An unmapped key gives null rather than a default Key, so callers must handle the empty case.
    /// </summary>
    public static Key? ToEngine(KeyboardKey key) => _toEngine.TryGetValue(key, out var k) ? k : null;

    private static Dictionary<KeyboardKey, Key> Build()
    {
        // Entries are set through the indexer, so a Raylib key listed twice keeps its last value
        // instead of throwing.
        var map = new Dictionary<KeyboardKey, Key>();
        // This relies on both enums numbering the letters consecutively: i = 25 pairs Z with Z.
        for (int i = 0; i < 26; i++) map[KeyboardKey.A + i] = Key.A + i;
        for (int i = 0; i < 10; i++)
        {
            // One index fills both digit rows: i = 3 pairs Three with Digit3 and Kp3 with Numpad3.
            map[KeyboardKey.Zero + i] = Key.Digit0 + i;
            map[KeyboardKey.Kp0 + i] = Key.Numpad0 + i;
        }
        // Stops at F12 (i = 11); higher function keys get no entry.
        for (int i = 0; i < 12; i++) map[KeyboardKey.F1 + i] = Key.F1 + i;
        map[KeyboardKey.Space] = Key.Space;
        map[KeyboardKey.Enter] = Key.Enter;
        map[KeyboardKey.Escape] = Key.Escape;
        map[KeyboardKey.Backspace] = Key.Backspace;
        map[KeyboardKey.Tab] = Key.Tab;
        map[KeyboardKey.CapsLock] = Key.CapsLock;
        map[KeyboardKey.LeftShift] = Key.LeftShift;
        map[KeyboardKey.RightShift] = Key.RightShift;
        map[KeyboardKey.LeftControl] = Key.LeftCtrl;
        map[KeyboardKey.RightControl] = Key.RightCtrl;
        map[KeyboardKey.LeftAlt] = Key.LeftAlt;
        map[KeyboardKey.RightAlt] = Key.RightAlt;
        map[KeyboardKey.Up] = Key.UpArrow;
        map[KeyboardKey.Down] = Key.DownArrow;
        map[KeyboardKey.Left] = Key.LeftArrow;
        map[KeyboardKey.Right] = Key.RightArrow;
        map[KeyboardKey.Insert] = Key.Insert;
        map[KeyboardKey.Delete] = Key.Delete;
        map[KeyboardKey.Home] = Key.Home;
        map[KeyboardKey.End] = Key.End;
        map[KeyboardKey.PageUp] = Key.PageUp;
        map[KeyboardKey.PageDown] = Key.PageDown;
        map[KeyboardKey.Minus] = Key.Minus;
        map[KeyboardKey.Equal] = Key.Equals;
        map[KeyboardKey.LeftBracket] = Key.LeftBracket;
        map[KeyboardKey.RightBracket] = Key.RightBracket;
        map[KeyboardKey.Semicolon] = Key.Semicolon;
        map[KeyboardKey.Apostrophe] = Key.Quote;
        map[KeyboardKey.Comma] = Key.Comma;
        map[KeyboardKey.Period] = Key.Period;
        map[KeyboardKey.Slash] = Key.Slash;
        map[KeyboardKey.Backslash] = Key.Backslash;
        map[KeyboardKey.Grave] = Key.Backquote;
        map[KeyboardKey.KpEnter] = Key.NumpadEnter;
        map[KeyboardKey.KpAdd] = Key.NumpadPlus;
        map[KeyboardKey.KpSubtract] = Key.NumpadMinus;
        map[KeyboardKey.KpMultiply] = Key.NumpadMultiply;
        map[KeyboardKey.KpDivide] = Key.NumpadDivide;
        map[KeyboardKey.KpDecimal] = Key.NumpadPeriod;
        map[KeyboardKey.PrintScreen] = Key.PrintScreen;
        map[KeyboardKey.Pause] = Key.Pause;
        return map;
    }
}
