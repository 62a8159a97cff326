namespace Engine.Animation;

/// <summary>A bool keeps its value; a trigger stays set until a transition that needs it fires (or it is reset).</summary>
public enum AnimatorParameterType { Bool, Trigger }
