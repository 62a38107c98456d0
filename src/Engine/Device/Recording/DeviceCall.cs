namespace Engine.Device;

/// <summary>One call made on a <see cref="RecordingDevice"/>, kept in call order.</summary>
public abstract record DeviceCall;
