namespace Engine;

/// <summary>The loaded scenes, the active one, and the scene events.</summary>
public static class SceneManager
{
    const string PersistentSceneName = "DontDestroyOnLoad";

    static PlayerLoop Loop => PlayerLoop.Current;

    /// <summary>Raised after a scene was unloaded and its objects destroyed.</summary>
    public static event Action<Scene>? SceneUnloaded
    {
        add => Loop.Scenes.SceneUnloaded += value;
        remove => Loop.Scenes.SceneUnloaded -= value;
    }

    /// <summary>Raised with the previous and the new active scene.</summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged
    {
        add => Loop.Scenes.ActiveSceneChanged += value;
        remove => Loop.Scenes.ActiveSceneChanged -= value;
    }

    public static Scene ActiveScene => Loop.Scenes.Active;

    /// <summary>Loaded scenes in load order; the scene of objects kept across loads is not among them.</summary>
    public static IReadOnlyList<Scene> LoadedScenes => Loop.Scenes.Loaded;

    public static Scene CreateScene(string name, string path = "") => Loop.Scenes.Create(name, path);

    public static void SetActiveScene(Scene scene) => Loop.Scenes.SetActive(scene);

    public static void UnloadScene(Scene scene) => Loop.Scenes.Unload(scene);

    internal static void MoveToPersistentScene(SceneObject obj) => Loop.Scenes.MoveToPersistent(obj);

    /// <summary>Every scene object of the loaded scenes, inactive ones included, scenes in load order and objects depth first.</summary>
    public static List<SceneObject> GetAllSceneObjects()
    {
        var results = new List<SceneObject>();
        GetAllSceneObjects(results);
        return results;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every scene object of the loaded scenes, in the same order.</summary>
    public static void GetAllSceneObjects(List<SceneObject> results)
    {
        results.Clear();
        var loaded = Loop.Scenes.Loaded;
        for (int i = 0; i < loaded.Count; i++) loaded[i].CollectObjects(results);
        Loop.Scenes.Persistent?.CollectObjects(results);
    }

    /// <summary>All components of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var obj in GetAllSceneObjects())
            if (includeInactive || obj.ActiveInHierarchy) obj.AppendComponents(results);
        return results;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var obj in GetAllSceneObjects())
            if ((includeInactive || obj.ActiveInHierarchy) && obj.GetComponent<T>() is { } found) return found;
        return null;
    }

    internal sealed class State
    {
        const string ActiveSceneChangedStep = "the active-scene-changed event";

        readonly List<Scene> _loaded = [];
        Scene? _persistent;

        public State() => Active = Create("Untitled", "");

        public event Action<Scene>? SceneUnloaded;
        public event Action<Scene, Scene>? ActiveSceneChanged;

        public Scene Active { get; private set; }

        public IReadOnlyList<Scene> Loaded => _loaded;

        /// <summary>The scene of the objects kept across loads, once one was kept.</summary>
        public Scene? Persistent => _persistent;

        public IEnumerable<Scene> AllWithPersistent()
        {
            foreach (var s in _loaded) yield return s;
            if (_persistent is not null) yield return _persistent;
        }

        public Scene Create(string name, string path)
        {
            var scene = new Scene(name, path);
            _loaded.Add(scene);
            return scene;
        }

        public void SetActive(Scene scene)
        {
            if (!scene.IsLoaded || !_loaded.Contains(scene))
                throw new InvalidOperationException($"scene '{scene.Name}' is not loaded");
            if (scene == Active) return;
            var previous = Active;
            Active = scene;
            ComponentCalls.Raise(ActiveSceneChanged, previous, scene, ActiveSceneChangedStep);
        }

        /// <summary>Makes <paramref name="scene"/> active without raising the event; the caller raises it once the scene is ready.</summary>
        public Scene ActivateQuietly(Scene scene)
        {
            if (!scene.IsLoaded || !_loaded.Contains(scene))
                throw new InvalidOperationException($"scene '{scene.Name}' is not loaded");
            var previous = Active;
            Active = scene;
            return previous;
        }

        public void RaiseActiveSceneChanged(Scene previous, Scene next) => ComponentCalls.Raise(ActiveSceneChanged, previous, next, ActiveSceneChangedStep);

        public void Unload(Scene scene)
        {
            if (!_loaded.Remove(scene)) throw new InvalidOperationException($"scene '{scene.Name}' is not loaded");
            if (scene == Active)
            {
                var next = _loaded.Count > 0 ? _loaded[0] : Create("Untitled", "");
                var previous = Active;
                Active = next;
                ComponentCalls.Raise(ActiveSceneChanged, previous, next, ActiveSceneChangedStep);
            }
            foreach (var root in scene.RootObjects.ToArray()) root.DestroyNow();
            scene.IsLoaded = false;
            ComponentCalls.Raise(SceneUnloaded, scene, "the scene-unloaded event");
        }

        public void MoveToPersistent(SceneObject obj)
        {
            if (obj.Transform.Parent is not null)
                throw new InvalidOperationException($"only a root object can survive scene loads, and '{obj.Name}' has a parent");
            _persistent ??= new Scene(PersistentSceneName);
            if (obj.Scene == _persistent) return;
            var from = obj.Scene;
            from.RemoveRoot(obj);
            _persistent.AddRoot(obj);
            from.MoveHierarchy(obj.Transform, _persistent);
        }
    }
}
