using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Host;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The game's stand-in for an editor selection: G shows or hides the overlay, Tab selects the next scene object whose
/// components draw gizmos (the label says which of how many). The selected object's gizmo lines are projected through
/// the main camera over the frame.
/// </summary>
sealed class GizmoOverlay(GameWindow window)
{
    const float FontSize = 18;
    static readonly Color LabelColor = Color.White;
    static readonly Dictionary<Type, bool> s_drawsGizmos = [];

    readonly Gizmos _gizmos = new();
    readonly List<SceneObject> _objects = [];
    SceneObject? _selected;
    string _label = "";
    bool _visible;

    public void Draw()
    {
        if (window.IsKeyPressed(Key.G)) _visible = !_visible;
        if (!_visible) return;
        if (window.IsKeyPressed(Key.Tab) || !_selected.IsAlive()) SelectNext();
        if (!_selected.IsAlive())
        {
            DrawLabel("Gizmos: no object draws any");
            return;
        }
        _gizmos.Clear();
        PlayerLoop.Current.RunGizmos(_selected!, _gizmos);
        var lines = _gizmos.Lines;
        if (Camera.Main is { } camera)
            for (int i = 0; i < lines.Count; i++) DrawLine(camera, lines[i]);
        DrawLabel(_label);
    }

    void DrawLabel(string text)
    {
        float scale = UiScale.Of(window);
        window.DrawText(text, new Vector2(10 * scale, window.Height - 28 * scale), UiScale.Pixels(FontSize, scale), LabelColor);
    }

    void SelectNext()
    {
        _objects.Clear();
        foreach (var obj in SceneManager.GetAllSceneObjects())
            if (obj.Components.Any(c => DrawsGizmos(c.GetType()))) _objects.Add(obj);
        int next = _selected is null ? 0 : _objects.IndexOf(_selected) + 1;
        _selected = _objects.Count == 0 ? null : _objects[next % _objects.Count];
        // The label is built when the selection changes, not every frame.
        if (_selected is not null) _label = $"Gizmos: {_selected.Name} ({next % _objects.Count + 1} of {_objects.Count}; Tab next, G hide)";
    }

    static bool DrawsGizmos(Type type)
    {
        if (!s_drawsGizmos.TryGetValue(type, out var draws))
        {
            var method = type.GetMethod("OnDrawGizmosSelected", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            s_drawsGizmos[type] = draws = method is not null && method.DeclaringType != typeof(Component);
        }
        return draws;
    }

    /// <summary>Projects a world-space line, cut at the near plane, into window pixels from the top left.</summary>
    void DrawLine(Camera camera, GizmoLine line)
    {
        var from = camera.WorldToScreenPoint(line.From);
        var to = camera.WorldToScreenPoint(line.To);
        float near = camera.NearClipPlane;
        if (from.Z < near && to.Z < near) return;
        if (from.Z < near || to.Z < near)
        {
            float t = (near - from.Z) / (to.Z - from.Z);
            var cut = camera.WorldToScreenPoint(Vector3.Lerp(line.From, line.To, t));
            if (from.Z < near) from = cut;
            else to = cut;
        }
        window.DrawLine(new Vector2(from.X, window.Height - from.Y), new Vector2(to.X, window.Height - to.Y), line.Color);
    }
}
