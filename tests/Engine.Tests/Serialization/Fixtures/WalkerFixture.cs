/*
 * Offers scene tests one component with many kinds of stored field, and notes in OnCreate how
 * often and with what values it was created.
 */
using System.Numerics;

namespace Engine.Tests.Serialization.Fixtures;

/// <summary>A component with every kind of stored field; it records what it saw when it was created.</summary>
public sealed class WalkerFixture : Component
{
    /// <summary>
    /// Shared by all instances and only ever counted up here, so tests set it to 0 first.
    /// </summary>
    public static int CreatedCount;

    /// <summary>
    /// Private, but stored under its own name because of the attribute.
    /// </summary>
    [SerializeField] float moveSpeed = 2;
    public List<WalkStep> steps = [];
    public WalkStep[] stepArray = [];
    public IdleRange idle = new() { min = 1, max = 3 };
    public Mood mood = Mood.Curious;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public Matrix4x4 basis = Matrix4x4.Identity;
    public Bounds area;
    public float[] samples = [];
    public LayerMask blockers;
    public TargetFixture? target;
    public SceneObject? follow;
    public Transform? anchor;
    public SettingsFixture? settings;
    public SettingsFixture? inlineSettings;

    public float MoveSpeed => moveSpeed;

    /// <summary>
    /// Stays null until OnCreate runs, which shows that a component has not been created yet.
    /// </summary>
    public string? SeenWhenCreated { get; private set; }

    protected internal override void OnCreate()
    {
        CreatedCount++;
        // A missing target or settings asset leaves its place in the text empty.
        SeenWhenCreated = $"speed {moveSpeed}, target {target?.SceneObject.Name}, level {settings?.level}";
    }
}
