/*
 * Names the stages of a frame, with Idle as the zero default.
 */
namespace Engine.Core;

public enum FramePhase { Idle, Input, Physics, Update, Tweens, Routines, AfterUpdate, Destroy }
