/*
 * Distinguishes a newly added device from one that returns after disconnecting.
 */
namespace Engine.Input;

public enum DeviceChange { Added, Disconnected, Reconnected }
