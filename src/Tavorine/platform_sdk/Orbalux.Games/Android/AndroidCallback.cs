using Orbalux.Games.JavaBridge;

namespace Orbalux.Games;

/// <summary>The plugin callback registered with the Java SDK object: platform events arrive here as JSON text.</summary>
public sealed class AndroidCallback : JavaProxy
{
    public const string InterfaceNameOfPlugin = "com.orbalux.druvo.api.OrbaluxPluginCallback";

    public AndroidCallback() : base(InterfaceNameOfPlugin) { }

    public override object? Invoke(string methodName, object?[] args)
    {
        if (methodName != "onQzEvent" || args.Length != 1) throw UnknownMethod(methodName);
        onQzEvent(args[0] as string);
        return null;
    }

    // the event text is the platform's and may name the player: only its start is logged
    public void onQzEvent(string? eventMessage) => QzLog.Log("OrbaluxAndroidCallback onQzEvent " + QzLog.TruncatePayload(eventMessage));
}
