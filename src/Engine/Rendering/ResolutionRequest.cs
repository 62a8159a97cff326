namespace Engine.Rendering;

/// <summary>What the game asked of <see cref="Screen.SetResolution"/>; the backend applies it.</summary>
public readonly record struct ResolutionRequest(int Width, int Height, bool FullScreen, int RefreshRate);
