namespace Tavorine.Shell.Menus;

/// <summary>The pages of the menu canvas; each has one page object on the controller.</summary>
public enum MenuType
{
    MAIN = 0,
    PAUSE = 1,
    SLOTS = 2,
    PLAY = 3,
    SETTINGS = 4,
    VIDEO = 5,
    AUDIO = 6,
    GAMEPLAY = 7,
    LANGUAGE = 8,
    CONTROLS = 9,
    FAST_TRAVEL = 10,
    CREDITS = 11,
    GAMEPAD = 12,
    KEYBOARD = 13,
    GAMEPLAY_ASSIST = 14,
    GAMEPLAY_STATS = 15,
    GAMEPLAY_OTHER = 16,
    VIDEO_SCREEN = 17,
    VIDEO_INGAME = 18,
    NEWGAME_STATS = 19,
}
