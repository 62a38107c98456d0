/*
 * Takes a snapshot of the graphics device's abilities and limits and turns it into text for the
 * log and the panel. OnCreate calls DetectDeviceCapabilities, which fills the fields and logs
 * them, then InitializeGPUInfo, which reads the memory figures. OnStart calls UpdateDeviceInfoText
 * later, so the label shows the same stored values as the log. The two Line helpers also build the
 * memory report.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.Rendering;

namespace BRG;

public sealed partial class BRG_HandlerSwitcher
{
    /// <summary>
    /// Typed long so that megabytes times this is computed in 64 bits: 8192 MB gives 8589934592
    /// bytes, beyond the range of int.
    /// </summary>
    const long BytesPerMegabyte = 1024 * 1024;

    /// <summary>The label colour of a device that lacks GPU instancing or compute shaders.</summary>
    static readonly Color LimitedDeviceColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    void DetectDeviceCapabilities()
    {
        _supportsInstancing = SystemInfo.SupportsInstancing;
        _supportsComputeShaders = SystemInfo.SupportsComputeShaders;
        _supportsGeometryShaders = SystemInfo.SupportsGeometryShaders;
        _supportsRayTracing = SystemInfo.SupportsRayTracing;
        _maxComputeWorkGroupSize = SystemInfo.MaxComputeWorkGroupSize;
        _graphicsDeviceName = SystemInfo.GraphicsDeviceName;
        _graphicsDeviceVersion = SystemInfo.GraphicsDeviceVersion;
        _graphicsDeviceVendor = SystemInfo.GraphicsDeviceVendor;
        _maxTextureSize = SystemInfo.MaxTextureSize;
        _maxComputeBufferInputsVertex = SystemInfo.MaxComputeBufferInputsVertex;
        _maxComputeBufferInputsFragment = SystemInfo.MaxComputeBufferInputsFragment;
        _maxComputeBufferInputsGeometry = SystemInfo.MaxComputeBufferInputsGeometry;
        _graphicsTier = SystemInfo.GraphicsTier;

        // Missing instancing gets its own warning; missing compute shaders show in the snapshot
        // and in the label colour.
        if (!_supportsInstancing) Log.Warning("This device does not support GPU Instancing! Performance will be severely impacted.");
        Log.Info(DeviceText());
    }

    void InitializeGPUInfo()
    {
        _gpuMemorySize = SystemInfo.GraphicsMemorySize * BytesPerMegabyte;
        // A reported size of 0 counts as unknown, and the memory report then leaves out its total
        // GPU memory line.
        _isGpuMemoryTracking = SystemInfo.GraphicsMemorySize > 0;
        _maxComputeBufferElements = SystemInfo.MaxComputeBufferInputsVertex;
    }

    /// <summary>
    /// Needs the fields DetectDeviceCapabilities fills: before it runs the names are empty and the
    /// flags false, which would colour the label as limited.
    /// </summary>
    void UpdateDeviceInfoText()
    {
        if (!deviceInfoText.IsAlive()) return;
        deviceInfoText!.Value = DeviceText();
        if (!_supportsInstancing || !_supportsComputeShaders) deviceInfoText.Color = LimitedDeviceColor;
    }

    /// <summary>The capability snapshot, fourteen lines, each ending with a line break.</summary>
    string DeviceText()
    {
        var text = new StringBuilder();
        Line(text, "Device Rendering Capabilities:");
        // Device names are joined on, not passed through a format, so a brace in a name cannot be
        // read as a placeholder.
        Line(text, "Graphics Device: " + _graphicsDeviceName);
        Line(text, "Vendor: " + _graphicsDeviceVendor);
        Line(text, "Graphics API: " + _graphicsDeviceVersion);
        Line(text, "Graphics Tier: {0}", _graphicsTier);
        Line(text, "Supports Instancing: {0}", _supportsInstancing);
        Line(text, "Supports Compute Shaders: {0}", _supportsComputeShaders);
        Line(text, "Supports Geometry Shaders: {0}", _supportsGeometryShaders);
        Line(text, "Supports Ray Tracing: {0}", _supportsRayTracing);
        Line(text, "Max Compute Work Group Size: {0}", _maxComputeWorkGroupSize);
        Line(text, "Max Texture Size: {0}", _maxTextureSize);
        Line(text, "Max Compute Buffer Inputs (Vertex): {0}", _maxComputeBufferInputsVertex);
        Line(text, "Max Compute Buffer Inputs (Fragment): {0}", _maxComputeBufferInputsFragment);
        Line(text, "Max Compute Buffer Inputs (Geometry): {0}", _maxComputeBufferInputsGeometry);
        return text.ToString();
    }

    static void Line(StringBuilder text, string line) => text.Append(line).Append('\n');

    /// <summary>A line with one value in its plain form.</summary>
    static void Line<T>(StringBuilder text, string format, T value) =>
        text.AppendFormat(CultureInfo.InvariantCulture, format, value).Append('\n');
}
