using System.Runtime.CompilerServices;

namespace Engine.Scenes;

/// <summary>Wires the scene layer into the core the moment the engine assembly loads, so Instantiate always works.</summary>
internal static class EngineSetup
{
#pragma warning disable CA2255 // the engine is the library that owns the cloner slot; nothing else may fill it first
    [ModuleInitializer]
    internal static void Init() => ObjectCloning.Install();
#pragma warning restore CA2255
}
