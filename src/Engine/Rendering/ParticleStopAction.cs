namespace Engine.Rendering;

/// <summary>What an emitter does once it and its child emitters have stopped and their last particle died.</summary>
public enum ParticleStopAction { None, Disable, Destroy }
