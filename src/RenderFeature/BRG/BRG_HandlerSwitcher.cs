/*
 * Runs the panel from the component's life cycle. OnCreate reads the device data, which OnStart
 * needs for the device label; OnStart also hooks up the button and calculates the memory report
 * once. OnUpdate feeds the frame-rate window, and a click flips _useJobs, which decides the
 * handler's Enabled state, the mode name and the button caption.
 */
using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace BRG;

/// <summary>
/// Diagnostics panel of the instanced renderer: shows the mode, frame rate and frame time, the device's rendering
/// capabilities and the memory that one handler's instanced rendering uses, and switches that handler off and on.
/// </summary>
public sealed partial class BRG_HandlerSwitcher : Component
{
    [Header("Handler References")]
    public BRG_Handler? jobsHandler;

    [Header("UI Elements")]
    public Button? switchButton;
    public Text? performanceText;
    public Text? buttonText;
    public Text? deviceInfoText;
    public Text? memoryInfoText;

    /// <summary>Seconds of frame time in one frame-rate measuring window.</summary>
    const float UPDATE_INTERVAL = 0.5f;

    const string JobsMode = "Jobs";
    const string GpuInstancingMode = "GPUInstancing";

    bool _useJobs = true;
    /// <summary>
    /// Time and frame count describe the same window, so they must be reset together.
    /// </summary>
    float _accumulatedTime;
    int _frameCount;
    InstanceMemoryUsage _memoryUsage;

    bool _supportsInstancing;
    bool _supportsComputeShaders;
    bool _supportsGeometryShaders;
    bool _supportsRayTracing;
    int _maxComputeWorkGroupSize;
    string _graphicsDeviceName = "";
    string _graphicsDeviceVersion = "";
    string _graphicsDeviceVendor = "";
    int _maxTextureSize;
    int _maxComputeBufferInputsVertex;
    int _maxComputeBufferInputsFragment;
    int _maxComputeBufferInputsGeometry;
    GraphicsTier _graphicsTier;

    long _gpuMemorySize;
    bool _isGpuMemoryTracking;
    int _maxComputeBufferElements;

    readonly List<BufferStats> _bufferStats = [];

    string ModeName => _useJobs ? JobsMode : GpuInstancingMode;

    protected override void OnCreate()
    {
        // This target applies to the whole application, not just the panel, and so bears on the
        // frame rates shown.
        Application.TargetFrameRate = 120;
        DetectDeviceCapabilities();
        _memoryUsage = default;
        InitializeGPUInfo();
    }

    protected override void OnStart()
    {
        _useJobs = true;
        if (switchButton.IsAlive())
        {
            switchButton!.OnClick.AddListener(OnSwitchButtonClicked);
            UpdateButtonText();
        }
        UpdateDeviceInfoText();
        // The figures need the groups that BuildRuntimeData makes; if the asset is not expanded by
        // now, a warning is logged in place of a report.
        if (jobsHandler.IsAlive() && jobsHandler!.brgData.IsAlive())
        {
            if (CalculateMemoryUsage(jobsHandler.brgData!)) UpdateMemoryInfoText(HasAbnormalGroup());
            else Log.Warning($"BRG_HandlerSwitcher '{SceneObject.Name}': the instance data '{jobsHandler.brgData!.Name}' of handler " +
                             $"'{jobsHandler.SceneObject.Name}' is not expanded yet, so no memory figures are shown");
        }
    }

    protected override void OnUpdate() => UpdatePerformanceStats();

    protected override void OnDestroy()
    {
        // The button may outlive this component, so the listener added in OnStart is taken off.
        if (switchButton.IsAlive()) switchButton!.OnClick.RemoveListener(OnSwitchButtonClicked);
    }

    // Unscaled frame time: a paused game (time scale 0) still has a frame rate to show.
    void UpdatePerformanceStats()
    {
        if (!performanceText.IsAlive()) return;
        _accumulatedTime += GameTime.UnscaledDeltaTime;
        _frameCount++;
        if (_accumulatedTime < UPDATE_INTERVAL) return;
        // Frames over total time gives the mean of the window: 30 frames in 0.5 s are 60 FPS and
        // 16.7 ms. The divisors cannot be zero, as the time has reached the interval and this
        // frame is counted.
        float fps = _frameCount / _accumulatedTime;
        float frameMilliseconds = _accumulatedTime * 1000f / _frameCount;
        performanceText!.Value = string.Format(CultureInfo.CurrentCulture,
            "Mode: {0}\nFPS: {1:F1}\nFrame Time: {2:F1}ms", ModeName, fps, frameMilliseconds);
        _accumulatedTime = 0f;
        _frameCount = 0;
    }

    void OnSwitchButtonClicked()
    {
        if (!_supportsInstancing) Log.Warning("GPU Instancing is not supported on this device. Performance may be poor.");
        // The flip comes first because both calls below read the new mode.
        _useJobs = !_useJobs;
        SwitchHandler();
        UpdateButtonText();
    }

    // Enabling a handler does not register it again: its instances return once it is re-initialised.
    void SwitchHandler()
    {
        if (!jobsHandler.IsAlive())
        {
            Log.Warning("BRG_HandlerSwitcher: Missing handler references!");
            return;
        }
        // Switching off makes the handler leave the manager through its OnDisable while the
        // application is playing.
        jobsHandler!.Enabled = _useJobs;
        // A new window starts, so frames drawn in the previous mode do not enter the next figure.
        _accumulatedTime = 0f;
        _frameCount = 0;
        Log.Info($"Switched to {ModeName} version");
    }

    void UpdateButtonText()
    {
        // The caption names the mode a click leads to, the opposite of ModeName.
        if (buttonText.IsAlive()) buttonText!.Value = _useJobs ? "Switch to " + GpuInstancingMode : "Switch to " + JobsMode;
    }
}
