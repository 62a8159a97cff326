/*
 * Runs GameTypes.Register as the module initializer; a later explicit call returns early without
 * registering again.
 */
using System.Runtime.CompilerServices;

namespace Tavorine;

internal static class GameModule
{
#pragma warning disable CA2255 // the game assembly registers its own types the moment anything of it is used
    [ModuleInitializer]
    internal static void Init() => GameTypes.Register();
#pragma warning restore CA2255
}
