using Orbalux.Games.JavaBridge;

namespace Orbalux.Games;

/// <summary>Java calls whose answer the game does not wait for: a bridge failure is logged and the game goes on.</summary>
public static class AndroidJavaCalls
{
    public static void Fire(JavaObject sdk, string javaMethod, params object?[] args)
    {
        try { sdk.Call(javaMethod, args); }
        catch (Exception ex) { Engine.Core.Log.Warning(javaMethod + " failed in the Java bridge: " + ex.Message); }
    }
}
