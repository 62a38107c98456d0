/*
 * Holds the objects of one scene file between parsing and going live. The calls run in order: Open
 * parses the file and checks its header, CreateObjects builds inactive objects in _holding and
 * queues their stored fields, BindFields sets those fields, Commit moves the objects into a loaded
 * scene and Activate turns them on. BindFields must wait until every scene of the group has run
 * CreateObjects, since Find knows only ids registered there. The queued fields point into
 * _document, so Dispose comes after BindFields; Commit and Activate no longer need the document.
 * After a failure before Commit, Destroy removes what was built.
 */
using System.Text.Json;
using static Engine.Serialization.FileKeys;

namespace Engine.Serialization;

/// <summary>
/// One scene file's objects, made inactive in a holding scene that is not loaded, so that no component sees
/// any moment of its life before all its fields and references are set.
/// </summary>
sealed class StagedScene : IDisposable
{
    static readonly string[] s_sceneKeys = [FileKeys.Name, FileKeys.AdditiveScenes, Objects];
    static readonly string[] s_objectKeys = [Id, FileKeys.Name, Layer, Active, Parent, FileKeys.Transform, RectTransform, Components];
    static readonly string[] s_componentKeys = [FileKeys.Type, Id, Enabled, Fields];

    /// <summary>
    /// Active is the flag from the file, kept here because the object itself stays inactive until
    /// Activate.
    /// </summary>
    sealed record StagedObject(SceneObject Object, bool Active);
    /// <summary>
    /// Fields is a view into _document and dies with it. Subject is kept so that an error while
    /// binding can still name the object and component.
    /// </summary>
    sealed record StagedFields(Component Component, JsonElement Fields, string Subject);

    readonly JsonDocument _document;
    readonly ReadContext _sceneContext;
    readonly Scene _holding;
    readonly List<StagedObject> _objects = [];
    readonly List<StagedFields> _fields = [];
    /// <summary>
    /// Scene objects and components share this one set of ids, compared by exact case.
    /// </summary>
    readonly Dictionary<string, EngineObject> _ids = new(StringComparer.Ordinal);
    readonly ContentTree _tree;

    StagedScene(string fullPath, string defaultName, JsonDocument document, ContentTree tree)
    {
        FullPath = fullPath;
        _document = document;
        _tree = tree;
        var root = document.RootElement;
        // The scene's own name is not read yet, so errors up to that point use the default name;
        // _sceneContext then takes over with the final one.
        var fileContext = new ReadContext(fullPath, $"scene '{defaultName}'", scene: null, tree);
        JsonMembers.RequireObject(root, fileContext, $"a scene: {{\"{Objects}\": [...]}}");
        JsonMembers.CheckKeys(root, fileContext, s_sceneKeys);
        Name = JsonMembers.OptionalString(root, FileKeys.Name, fileContext) ?? defaultName;
        _sceneContext = new ReadContext(fullPath, $"scene '{Name}'", scene: null, tree);
        // Needs _sceneContext, which must be set first.
        AdditiveScenes = ReadAdditiveScenes(root);
        _holding = new Scene(Name, fullPath) { IsLoaded = false };
    }

    public string FullPath { get; }

    public string Name { get; }

    /// <summary>Full paths of the scene files to load together with this one.</summary>
    public IReadOnlyList<string> AdditiveScenes { get; }

    public static StagedScene Open(string fullPath, ContentTree tree)
    {
        var defaultName = JsonFile.BaseName(fullPath, ".scene");
        var document = JsonFile.Parse(fullPath, $"scene '{defaultName}'");
        // If the constructor throws, the caller gets no StagedScene to dispose, so the document
        // has to be released here.
        try { return new StagedScene(fullPath, defaultName, document, tree); }
        catch
        {
            document.Dispose();
            throw;
        }
    }

    /// <summary>Makes the objects, their parents, transforms and components. Fields wait for <see cref="BindFields"/>.</summary>
    public void CreateObjects()
    {
        if (JsonMembers.Optional(_document.RootElement, Objects) is not { } list) return;
        var context = _sceneContext.Member(Objects);
        if (list.ValueKind != JsonValueKind.Array) throw context.Error($"expected an array of scene objects, got {JsonNumbers.Describe(list)}");

        // Each step runs over all entries before the next begins. All ids of objects are therefore
        // known when parents are looked up, and a child may be listed before its parent.
        var entries = new List<(SceneObject Object, JsonElement Json, ReadContext Context)>();
        int index = 0;
        foreach (var json in list.EnumerateArray())
        {
            JsonMembers.RequireObject(json, context.Element(index++), "a scene object");
            entries.Add(CreateObject(json));
        }
        SetParents(entries);
        foreach (var (obj, json, objectContext) in entries) TransformReader.Read(obj, json, objectContext);
        foreach (var (obj, json, objectContext) in entries) AddComponents(obj, json, objectContext);
    }

    /// <summary>Sets every component's stored fields; references resolve against <paramref name="references"/>.</summary>
    public void BindFields(ISceneReferences references)
    {
        // This context carries the scene references, unlike the others made in this class, so here
        // {"ref": id} can be resolved.
        foreach (var (component, fields, subject) in _fields)
            FieldBinder.Bind(component, fields, new ReadContext(FullPath, subject, references, _tree));
    }

    public EngineObject? Find(string id) => _ids.GetValueOrDefault(id);

    /// <summary>Moves the objects into a newly loaded scene, still inactive.</summary>
    public Scene Commit()
    {
        // Only now does a loaded scene come into being; until here a failure leaves the loaded
        // scenes untouched by this class.
        var scene = SceneManager.CreateScene(Name, FullPath);
        _holding.MoveAllRoots(scene);
        return scene;
    }

    /// <summary>Turns on the objects stored as active: their components are created and enabled.</summary>
    public void Activate()
    {
        // Activating one object can run component code that destroys a later one, hence the check
        // that it is still alive.
        foreach (var (obj, active) in _objects)
            if (active && obj.IsAlive()) obj.SetActive(true);
    }

    /// <summary>Destroys every object made so far; none of their components has seen a moment of its life.</summary>
    public void Destroy()
    {
        // Works on a copy of the roots, as destroying them may change the list being walked.
        foreach (var root in _holding.RootObjects.ToArray()) EngineObject.DestroyImmediate(root);
    }

    public void Dispose() => _document.Dispose();

    IReadOnlyList<string> ReadAdditiveScenes(JsonElement root)
    {
        if (JsonMembers.Optional(root, FileKeys.AdditiveScenes) is not { } list) return [];
        var context = _sceneContext.Member(FileKeys.AdditiveScenes);
        if (list.ValueKind != JsonValueKind.Array) throw context.Error($"expected an array of scene file paths, got {JsonNumbers.Describe(list)}");
        var paths = new List<string>();
        int index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var itemContext = context.Element(index++);
            if (item.ValueKind != JsonValueKind.String) throw itemContext.Error($"expected a scene file path, got {JsonNumbers.Describe(item)}");
            var path = itemContext.ResolvePath(item.GetString()!);
            // Runs during Open, so a missing additive scene is reported before any object of this
            // file is made.
            if (!File.Exists(path)) throw itemContext.Error($"scene file '{item.GetString()}' not found");
            paths.Add(path);
        }
        return paths;
    }

    (SceneObject, JsonElement, ReadContext) CreateObject(JsonElement json)
    {
        var name = JsonMembers.OptionalString(json, FileKeys.Name, _sceneContext.Member(Objects)) ?? "SceneObject";
        var context = new ReadContext(FullPath, $"object '{name}'", scene: null, _tree);
        JsonMembers.CheckKeys(json, context, s_objectKeys);

        var obj = new SceneObject(name, rectTransform: TransformReader.IsRect(json, context));
        // The new object starts as a root of another scene and is moved to _holding at once, so
        // Destroy finds it even if a later line here throws.
        obj.Scene.RemoveRoot(obj);
        _holding.AddRoot(obj);
        // Must come before AddComponents runs, so that components are added to an inactive object
        // and do not start their life early.
        obj.SetActive(false);
        // An object without the key counts as active.
        bool active = JsonMembers.Optional(json, Active) is not { } flag || (bool)ValueReader.Read(typeof(bool), flag, null, context.Member(Active))!;
        _objects.Add(new StagedObject(obj, active));

        if (JsonMembers.OptionalString(json, Id, context) is { } id) Register(id, obj, context.Member(Id));
        if (JsonMembers.Optional(json, Layer) is { } layer) obj.Layer = ReadLayer(layer, context.Member(Layer));
        return (obj, json, context);
    }

    static int ReadLayer(JsonElement json, ReadContext context)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            int layer = Layers.NameToLayer(json.GetString()!);
            return layer >= 0 ? layer : throw context.Error($"no layer is named '{json.GetString()}'");
        }
        // The cast turns a negative number into a large one, -1 into 4294967295, so one comparison
        // checks both ends of the range.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int number) && (uint)number < Layers.Count) return number;
        throw context.Error($"expected a layer name or a number from 0 to {Layers.Count - 1}, got {JsonNumbers.Describe(json)}");
    }

    void Register(string id, EngineObject obj, ReadContext context)
    {
        // Ids must be unique within this file only; another file of the group may use the same id,
        // and SceneReferences then prefers the file's own.
        if (!_ids.TryAdd(id, obj)) throw context.Error($"the id '{id}' is already used by '{_ids[id].Name}'");
    }

    /// <summary>
    /// Links every object to its parent in linear time, however deep the hierarchy: parent loops are found first, in one
    /// walk up from each object that stops at an object already known to reach a root.
    /// </summary>
    void SetParents(List<(SceneObject Object, JsonElement Json, ReadContext Context)> entries)
    {
        // Compares by reference, so each object maps to its own entry whatever equality
        // SceneObject defines.
        var index = new Dictionary<SceneObject, int>(entries.Count, ReferenceEqualityComparer.Instance);
        for (int i = 0; i < entries.Count; i++) index[entries[i].Object] = i;
        var parents = new int[entries.Count];
        for (int i = 0; i < entries.Count; i++) parents[i] = ParentIndex(entries[i].Json, entries[i].Context, index);

        const byte Unknown = 0, OnWalk = 1, ReachesRoot = 2;
        var state = new byte[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            int j = i;
            // Walks up until it passes a root (j is -1) or meets an entry already marked. Parents
            // [1, 2, -1] mark 0, 1 and 2 in the first walk, and the later walks stop at once.
            for (; j >= 0 && state[j] == Unknown; j = parents[j]) state[j] = OnWalk;
            // Meeting a mark of the current walk means a loop. Parents [1, 0] mark 0 and 1 and
            // come back to 0; an object that is its own parent is caught the same way.
            if (j >= 0 && state[j] == OnWalk)
            {
                var (obj, _, context) = entries[j];
                throw context.Member(Parent).Error($"'{obj.Name}' cannot become a child of its own descendant '{entries[parents[j]].Object.Name}'");
            }
            // Clears the walk's OnWalk marks, which a later walk joining this path would otherwise
            // take for a loop.
            for (j = i; j >= 0 && state[j] == OnWalk; j = parents[j]) state[j] = ReachesRoot;
        }

        // Links are made only after all entries have passed the loop check, so no loop ever enters
        // the hierarchy.
        for (int i = 0; i < entries.Count; i++)
            if (parents[i] >= 0) entries[i].Object.Transform.AttachStaged(entries[parents[i]].Object.Transform);
        // CreateObject made every object a root; those that now have a parent leave the root list
        // here, in one call for the whole file.
        _holding.RemoveChildRoots();
    }

    /// <summary>The entry of the object's parent, or -1.</summary>
    int ParentIndex(JsonElement json, ReadContext context, Dictionary<SceneObject, int> index)
    {
        if (JsonMembers.OptionalString(json, Parent, context) is not { } parentId) return -1;
        var parent = Find(parentId) switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => throw context.Member(Parent).Error($"no scene object of this file has the id '{parentId}'"),
        };
        // The lookup cannot miss, because the ids registered at this stage all belong to objects
        // in entries.
        return index[parent];
    }

    void AddComponents(SceneObject obj, JsonElement json, ReadContext objectContext)
    {
        if (JsonMembers.Optional(json, Components) is not { } list) return;
        var context = objectContext.Member(Components);
        if (list.ValueKind != JsonValueKind.Array) throw context.Error($"expected an array of components, got {JsonNumbers.Describe(list)}");
        // Lasts for one object: components that came along with an earlier entry and that no entry
        // has claimed yet.
        var implicitlyAdded = new List<Component>();
        int index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var entryContext = context.Element(index++);
            JsonMembers.RequireObject(entry, entryContext, "a component");
            var typeName = JsonMembers.RequiredString(entry, FileKeys.Type, entryContext);
            var componentContext = new ReadContext(FullPath, $"{objectContext.Subject} component '{typeName}'", scene: null, _tree);
            JsonMembers.CheckKeys(entry, componentContext, s_componentKeys);
            var component = AddComponent(obj, ResolveComponentType(typeName, componentContext), implicitlyAdded, componentContext);
            if (JsonMembers.Optional(entry, Enabled) is { } enabled)
                component.Enabled = (bool)ValueReader.Read(typeof(bool), enabled, null, componentContext.Member(Enabled))!;
            if (JsonMembers.OptionalString(entry, Id, componentContext) is { } id) Register(id, component, componentContext.Member(Id));
            // Fields are queued, not set, since they may refer to objects or components that do
            // not exist yet, in this file or another.
            if (JsonMembers.Optional(entry, Fields) is { } fields) _fields.Add(new StagedFields(component, fields, componentContext.Subject!));
        }
    }

    static Type ResolveComponentType(string typeName, ReadContext context)
    {
        Type type;
        // An unknown name is rethrown with the file, object and key, which the registry's own
        // exception does not know.
        try { type = TypeRegistry.FindComponent(typeName); }
        catch (KeyNotFoundException e) { throw context.Member(FileKeys.Type).Error(e.Message); }
        if (typeof(Engine.Transform).IsAssignableFrom(type))
            throw context.Member(FileKeys.Type).Error($"the transform is set by the object's \"{FileKeys.Transform}\" or \"{RectTransform}\" key");
        return type;
    }

    /// <summary>
    /// Adds a component; one that an earlier component required and so was added already is taken instead,
    /// so that files may list required components too.
    /// </summary>
    static Component AddComponent(SceneObject obj, Type type, List<Component> implicitlyAdded, ReadContext context)
    {
        // If adding Mover also adds a required Body, a later Body entry takes that one and its
        // fields apply to it. It then leaves the list, so a second Body entry adds a new
        // component. Only the exact type matches, not a subclass.
        int earlier = implicitlyAdded.FindIndex(c => c.GetType() == type);
        if (earlier >= 0)
        {
            var taken = implicitlyAdded[earlier];
            implicitlyAdded.RemoveAt(earlier);
            return taken;
        }
        int before = obj.Components.Count;
        Component component;
        try { component = obj.AddComponent(type); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Reflection wraps what a constructor throws, so the inner message, where there is
            // one, tells the real cause.
            throw context.Member(FileKeys.Type).Error($"cannot add the component: {(e.InnerException ?? e).Message}", e);
        }
        // Whatever lies past the old count came with this call; all but the requested component
        // were added implicitly. This relies on new components being appended at the end.
        for (int i = before; i < obj.Components.Count; i++)
            if (obj.Components[i] != component) implicitlyAdded.Add(obj.Components[i]);
        return component;
    }
}
