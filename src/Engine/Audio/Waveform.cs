namespace Engine.Audio;

/// <summary>The oscillator shapes a recipe layer can use.</summary>
internal enum Waveform { Sine, Square, Triangle, Saw, Noise }
