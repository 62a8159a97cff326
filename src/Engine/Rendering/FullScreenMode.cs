/*
 * Names four window modes, valued 0 to 3 in declaration order.
 */
namespace Engine.Rendering;

public enum FullScreenMode { ExclusiveFullScreen, FullScreenWindow, MaximizedWindow, Windowed }
