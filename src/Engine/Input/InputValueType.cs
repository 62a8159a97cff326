/*
 * Shape of an action's value; InputRebind rejects non-part bindings of Vector2 Value actions.
 */
namespace Engine.Input;

public enum InputValueType { Float, Vector2 }
