namespace Engine.Serialization;

/// <summary>
/// Loads scene files. A scene file lists scene objects with their components and stored fields,
/// and may list further scene files that load additively with it:
/// <code>
/// {
///   "name": "Demo",
///   "additiveScenes": ["lights.scene.json"],
///   "objects": [
///     { "id": "world", "name": "World" },
///     { "id": "player", "name": "Player", "layer": "Default", "active": true, "parent": "world",
///       "transform": { "position": [0, 1, 0], "rotation": [0, 90, 0], "scale": [1, 1, 1] },
///       "components": [
///         { "type": "Mover", "id": "mover", "enabled": true,
///           "fields": { "speed": 2, "target": { "ref": "world" }, "settings": { "asset": "mover.asset.json" } } }
///       ] }
///   ]
/// }
/// </code>
/// Every component's fields and references are set before any component of the load is created or enabled.
/// A file that fails to load leaves nothing behind: no scene, no object, no cached asset. Every file it references,
/// additive scenes included, must lie in the content folder given, or else in the folder of the scene loaded.
/// </summary>
public static class SceneLoader
{
    /// <summary>
    /// Loads the scene at <paramref name="path"/> with its additive scenes. Without <paramref name="additive"/> it
    /// replaces every loaded scene: those unload first, then the new objects are enabled, then the new scene becomes active.
    /// </summary>
    /// <returns>The scene of <paramref name="path"/>.</returns>
    public static Scene Load(string path, bool additive = false, string? contentRoot = null)
    {
        var fullPath = Path.GetFullPath(path);
        var tree = ContentTree.Of(fullPath, contentRoot);
        var group = new List<StagedScene>();
        try
        {
            AssetLoader.Atomically(() =>
            {
                Stage(fullPath, tree, group);
                foreach (var staged in group) staged.BindFields(new SceneReferences(staged, group));
                return group;
            });
        }
        catch
        {
            foreach (var staged in group) staged.Destroy();
            throw;
        }
        finally
        {
            foreach (var staged in group) staged.Dispose();
        }
        return Commit(group, additive);
    }

    /// <summary>Stages a file and, depth first, the files it lists; a file listed again is staged once.</summary>
    static void Stage(string fullPath, ContentTree tree, List<StagedScene> group)
    {
        if (group.Exists(s => s.FullPath == fullPath)) return;
        var staged = StagedScene.Open(fullPath, tree);
        group.Add(staged);
        staged.CreateObjects();
        foreach (var additive in staged.AdditiveScenes) Stage(additive, tree, group);
    }

    static Scene Commit(List<StagedScene> group, bool additive)
    {
        var previouslyLoaded = SceneManager.LoadedScenes.ToArray();
        var main = group[0].Commit();
        foreach (var staged in group.Skip(1)) staged.Commit();

        var scenes = PlayerLoop.Current.Scenes;
        Scene? previousActive = null;
        if (!additive)
        {
            previousActive = scenes.ActivateQuietly(main);
            foreach (var old in previouslyLoaded) SceneManager.UnloadScene(old);
        }
        foreach (var staged in group) staged.Activate();
        if (previousActive is not null && previousActive != main) scenes.RaiseActiveSceneChanged(previousActive, main);
        return main;
    }
}
