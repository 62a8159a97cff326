namespace Orbalux.Games.Player.Profiles;

/// <summary>Answers a language change with the text of the Java data object.</summary>
public sealed class AndroidLanguageCallback(string javaMethod) : AndroidResultCallback<string>(javaMethod, data => AndroidJavaConverter.ToText(data)!);
