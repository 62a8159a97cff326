namespace Engine.Input;

/// <summary>A button is held past its press point; a value is read as a number or a 2D vector.</summary>
public enum InputActionKind { Button, Value }
