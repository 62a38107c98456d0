/*
 * Holds the manager's shared state and its lifetime. Instance creates the manager on demand, and
 * OnCreate claims the static reference and subscribes to scene events. Release is the common way
 * back to an empty state, used on disable, scene unload, scene change, destruction and quit. After
 * it nothing is drawn until handlers register again, which a change of the active scene starts
 * through ForceReinitialize.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace BRG;

/// <summary>
/// Owns everything the instanced batch renderer draws: the registry of handlers with their instance
/// copies, one entry per distinct mesh and material with its instance total, and the GPU buffers of
/// every entry. One live manager at a time, made on first use and kept across scene loads.
/// </summary>
public sealed partial class BRG_RenderManager : Component
{
    const string ObjectName = "BRG_RenderManager";

    static BRG_RenderManager? _instance;
    static bool _applicationQuitting;

    /// <summary>
    /// Keyed by the handler's InstanceId. The records own native memory, so they need ReleaseArrays
    /// before they are removed.
    /// </summary>
    readonly Dictionary<int, HandlerRenderData> _handlerDataMap = [];
    /// <summary>
    /// An entry's position in this list is also its slot index in the four buffer arrays.
    /// </summary>
    readonly List<RenderData> _uniqueRenderDatas = [];
    readonly Dictionary<RenderData, int> _renderDataInstanceCounts = new(TotalsKeyComparer.Instance);
    /// <summary>
    /// Scratch space reused for every entry, so an update needs no new array.
    /// </summary>
    readonly uint[] _args = new uint[5];
    GraphicsBuffer?[]? _argsBuffers;
    GraphicsBuffer?[]? _positionBuffers;
    GraphicsBuffer?[]? _rotationBuffers;
    GraphicsBuffer?[]? _scaleBuffers;
    /// <summary>
    /// True once RebuildBuffers has run with at least one entry; single slots can still be null.
    /// </summary>
    bool _isInitialized;
    Camera? _mainCamera;
    readonly Plane[] _cameraFrustumPlanes = new Plane[6];

    /// <summary>The live manager, made on first use; none once the application quits.</summary>
    public static BRG_RenderManager? Instance
    {
        get
        {
            // A destroyed manager is replaced by a new one, except during quitting, when creating
            // an object would leave it behind in the teardown.
            if (!_instance.IsAlive() && !_applicationQuitting)
            {
                var obj = new SceneObject(ObjectName);
                var manager = obj.AddComponent<BRG_RenderManager>();
                _instance = manager;
                obj.DontDestroyOnLoad();
            }
            return _instance.IsAlive() ? _instance : null;
        }
    }

    internal IReadOnlyList<RenderData> Entries => _uniqueRenderDatas;

    internal IReadOnlyDictionary<RenderData, int> Totals => _renderDataInstanceCounts;

    /// <summary>
    /// Null when the handler is not registered.
    /// </summary>
    internal HandlerRenderData? RecordOf(BRG_Handler handler) => _handlerDataMap.GetValueOrDefault(handler.InstanceId);

    internal GraphicsBuffer? ArgsBuffer(int entry) => SlotBuffer(_argsBuffers, entry);

    internal GraphicsBuffer? PositionBuffer(int entry) => SlotBuffer(_positionBuffers, entry);

    internal GraphicsBuffer? RotationBuffer(int entry) => SlotBuffer(_rotationBuffers, entry);

    internal GraphicsBuffer? ScaleBuffer(int entry) => SlotBuffer(_scaleBuffers, entry);

    [StartupHook]
    static void ResetStatics()
    {
        // Resets both statics together: a quitting flag left set would keep Instance from creating
        // a manager.
        _instance = null;
        _applicationQuitting = false;
    }

    protected override void OnCreate()
    {
        // A second manager destroys its object and returns before subscribing, so the first keeps
        // the reference and the scene events.
        if (_instance.IsAlive() && _instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        _instance = this;
        _mainCamera = Camera.Main;
        _applicationQuitting = false;
        SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
        SceneManager.SceneUnloaded += OnSceneUnloaded;
    }

    /// <summary>
    /// Drops the registrations as well as the buffers, so enabling the component again does not
    /// bring the instances back by itself.
    /// </summary>
    protected override void OnDisable() => Release();

    protected override void OnDestroy()
    {
        // A duplicate must not clear the reference to the live manager.
        if (_instance != this) return;
        Unsubscribe();
        Release();
        _instance = null;
    }

    protected override void OnApplicationQuit()
    {
        // Set first, so that code reading Instance during the teardown does not create a new
        // manager.
        _applicationQuitting = true;
        if (_instance != this) return;
        CleanupAndDestroy();
        _instance = null;
    }

    void OnSceneUnloaded(Scene scene) => Release();

    void OnActiveSceneChanged(Scene previous, Scene next) => CleanupOnSceneChange();

    void CleanupOnSceneChange()
    {
        // Everything is released before the handlers are reinitialized, so they start from an
        // empty registry and none keeps an old record.
        Release();
        _mainCamera = Camera.Main;
        // The handlers are gathered in full before the first is reinitialized, which keeps the
        // search apart from whatever that work changes.
        var kept = new List<BRG_Handler>();
        foreach (var handler in SceneManager.FindObjectsOfType<BRG_Handler>())
            if (handler.IsAlive() && handler.Enabled && handler.SceneObject.ActiveInHierarchy && handler.brgData.IsAlive())
                kept.Add(handler);
        foreach (var handler in kept) handler.ForceReinitialize();
    }

    void CleanupAndDestroy()
    {
        // Should destroying the object lead to OnDestroy, its repeated unsubscribing and release
        // find nothing left to do.
        Unsubscribe();
        Release();
        if (SceneObject.IsAlive()) DestroyImmediate(SceneObject);
    }

    void Unsubscribe()
    {
        SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
    }

    /// <summary>Frees every GPU buffer and every record's arrays and empties the registry.</summary>
    void Release()
    {
        CleanupBuffers();
        // The native arrays are disposed before Clear, which drops the map's references to the
        // records that own them.
        foreach (var record in _handlerDataMap.Values) record.ReleaseArrays();
        _handlerDataMap.Clear();
        _uniqueRenderDatas.Clear();
        _renderDataInstanceCounts.Clear();
        _isInitialized = false;
    }
}
