/*
 * Application.DeviceType reports Desktop unless DeviceOverride supplies a value.
 */
namespace Engine;

public enum DeviceType { Desktop, Handheld }
