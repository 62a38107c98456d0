/*
 * Turns and moves its object each frame from the input in GameInput.Current, and does nothing
 * while that is null. Looking comes before moving, so a step already follows the new heading.
 */
using System.Numerics;
using Engine;
using Engine.Host;

namespace Game;

/// <summary>Flies its object: WASD to move (Shift faster, Q and E down and up), the mouse with the right button held to look.</summary>
public sealed class FreeFlyCamera : Component
{
    [field: SerializeField]
    public float Speed { get; set; } = 5f;

    [field: SerializeField]
    public float LookDegreesPerPixel { get; set; } = 0.2f;

    protected override void OnUpdate()
    {
        var input = GameInput.Current;
        if (input is null) return;
        if (input.IsMouseButtonDown(MouseButton.Right))
        {
            var euler = Transform.EulerAngles;
            var delta = input.MouseDelta * LookDegreesPerPixel;
            // Normalize makes the pitch signed before the clamp: 350 becomes -10, where the raw
            // value would jump to 89.
            float pitch = Math.Clamp(Normalize(euler.X) + delta.Y, -89f, 89f);
            Transform.EulerAngles = new Vector3(pitch, euler.Y + delta.X, 0f);
        }
        var move = Vector3.Zero;
        if (input.IsKeyDown(Key.W)) move += Transform.Forward;
        if (input.IsKeyDown(Key.S)) move -= Transform.Forward;
        if (input.IsKeyDown(Key.D)) move += Transform.Right;
        if (input.IsKeyDown(Key.A)) move -= Transform.Right;
        if (input.IsKeyDown(Key.E)) move += Vector3.UnitY;
        if (input.IsKeyDown(Key.Q)) move -= Vector3.UnitY;
        // Opposite keys cancel out, and normalizing a zero vector would put NaN into the position.
        if (move == Vector3.Zero) return;
        float speed = Speed * (input.IsKeyDown(Key.LeftShift) ? 3f : 1f);
        // Normalizing keeps a diagonal such as W with D as fast as a single key.
        Transform.Position += Vector3.Normalize(move) * speed * GameTime.UnscaledDeltaTime;
    }

    static float Normalize(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
