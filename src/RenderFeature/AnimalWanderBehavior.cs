/*
 * Runs a small state machine on isMoving, isBouncing and currentActionTime. OnStart records the
 * home position and the unscaled sizes that later frames build on, then enters the first idle
 * phase. When the timer runs out, OnUpdate switches phase: SetNewWanderTarget picks a reachable
 * point and SetupMovement starts the walk, while SetNewIdleState ends it. MoveToTarget advances a
 * walk and may end it early. The flip writes only the X scale and the pulses only the Y scale, so
 * the two can share one frame.
 */
using System.Numerics;
using Engine;

namespace RenderFeature;

/// <summary>
/// An animal that wanders around the point where it stood before its first frame, in the plane of its parent:
/// idle pauses alternate with walks toward random points of a circle, the X scale mirrors to face the walking
/// side, the Y scale pulses, and now and then a larger pulse freezes everything else.
/// </summary>
public sealed class AnimalWanderBehavior : Component
{
    const float TwoPi = 6.2831855f;
    const int MaxTargetAttempts = 10;

    [Header("Wandering Settings")]
    [SerializeField] float wanderRadius = 3f;
    [SerializeField] float moveSpeed = 2f;
    [SerializeField] float minWanderTime = 2f;
    [SerializeField] float maxWanderTime = 5f;
    [SerializeField] float minIdleTime = 1f;
    [SerializeField] float maxIdleTime = 3f;
    [SerializeField] bool controlRotation = false;
    [SerializeField] bool flipDirection = false;
    [SerializeField] bool enableCollisionCheck = true;
    [SerializeField] LayerMask collisionLayer = 0;

    [Header("Animation Settings")]
    [SerializeField] float scaleFlipSpeed = 8f;
    [SerializeField] float bounceSpeed = 10f;
    [SerializeField] float bounceHeight = 0.03f;
    [SerializeField] float specialBounceHeight = 0.15f;
    [SerializeField] float specialBounceChance = 0.2f;

    /// <summary>
    /// World position, set once in OnStart; targets are spread around it and not around the
    /// animal's current place.
    /// </summary>
    Vector3 startPosition;
    Vector3 targetPosition;
    bool isMoving;
    bool isBouncing;
    /// <summary>
    /// Seconds left in the current idle or walking phase; it stands still during a special pulse.
    /// </summary>
    float currentActionTime;
    float originalScaleY;
    float originalScaleX;
    /// <summary>
    /// Signed multiplier of originalScaleX that eases toward targetScaleFactor, which is 1 or -1;
    /// its sign is the side the animal faces.
    /// </summary>
    float currentScaleFactor = -1f;
    float targetScaleFactor = -1f;
    Vector3 parentScale = Vector3.One;
    /// <summary>
    /// Random per animal, so that several of them do not pulse in step.
    /// </summary>
    float bounceTimeOffset;
    float bounceSpeedOffset;
    float secondaryBounceOffset;
    Vector3 movementPlaneNormal;
    Vector3 movementPlaneRight;

    /// <summary>Invoked each time a walk begins.</summary>
    public Action? StartMoveCallback { get; set; }

    /// <summary>Invoked each time an idle phase begins, the first one before the first frame included.</summary>
    public Action? StopMoveCallback { get; set; }

    /// <summary>Layers whose colliders block walks; read at every ray cast.</summary>
    public LayerMask CollisionLayer
    {
        get => collisionLayer;
        set => collisionLayer = value;
    }

    protected override void OnStart()
    {
        startPosition = Transform.Position;
        UpdateParentScale();
        var scale = Transform.LocalScale;
        originalScaleY = scale.Y;
        // The sign is dropped because facing comes from the scale factor alone: a starting X scale
        // of -2 is kept as 2.
        originalScaleX = MathF.Abs(scale.X);
        UpdateMovementPlane();
        bounceTimeOffset = GlobalRandom.Range(0f, TwoPi);
        bounceSpeedOffset = GlobalRandom.Range(0.8f, 1.2f);
        secondaryBounceOffset = GlobalRandom.Range(1.3f, 1.7f);
        // Must precede SetNewIdleState, which snaps the facing to the sign of targetScaleFactor.
        currentScaleFactor = targetScaleFactor = flipDirection ? 1f : -1f;
        UpdateScale();
        SetNewIdleState();
    }

    protected override void OnUpdate()
    {
        // Returning here also holds the timer and the flip, so the idle phase resumes with the
        // time it had left.
        if (isBouncing)
        {
            UpdateBounce();
            return;
        }
        UpdateContinuousBounce();

        float deltaTime = GameTime.DeltaTime;
        // Closes a share of the remaining gap: at 1/60 s and speed 8 the share is 0.133, so a flip
        // from -1 to 1 first reaches about -0.73. The clamp stops a long frame from overshooting.
        currentScaleFactor += (targetScaleFactor - currentScaleFactor) * Math.Clamp(deltaTime * scaleFlipSpeed, 0f, 1f);
        UpdateScale();

        currentActionTime -= deltaTime;
        if (currentActionTime <= 0f)
        {
            if (isMoving) SetNewIdleState();
            else SetNewWanderTarget();
        }
        // Tested after the phase switch, so a new walk takes its first step in this frame.
        if (isMoving) MoveToTarget();
    }

    void UpdateParentScale() =>
        parentScale = Transform.Parent.IsAlive() ? Transform.Parent!.LossyScale : Vector3.One;

    void UpdateMovementPlane()
    {
        var parent = Transform.Parent;
        if (parent.IsAlive())
        {
            movementPlaneNormal = Normalized(parent!.Up);
            movementPlaneRight = Normalized(parent.Right);
        }
        else
        {
            movementPlaneNormal = Vector3.UnitY;
            movementPlaneRight = Vector3.UnitX;
        }
    }

    void UpdateScale()
    {
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(originalScaleX * currentScaleFactor, scale.Y, scale.Z);
    }

    void SetNewIdleState()
    {
        isMoving = false;
        currentActionTime = GlobalRandom.Range(minIdleTime, maxIdleTime);
        StopMoveCallback?.Invoke();
        // A flip still in progress completes at once.
        currentScaleFactor = targetScaleFactor >= 0f ? 1f : -1f;
        UpdateScale();
        targetScaleFactor = currentScaleFactor;
        // Rolled once per idle phase and never for a walk, so a special pulse cannot interrupt
        // walking.
        if (GlobalRandom.Value < specialBounceChance) isBouncing = true;
    }

    /// <summary>
    /// Without the collision check the first random point is taken. With it, up to
    /// MaxTargetAttempts points are tried until the straight ray to one is clear; if all are
    /// blocked, another idle phase starts and the search repeats after it.
    /// </summary>
    void SetNewWanderTarget()
    {
        UpdateParentScale();
        UpdateMovementPlane();
        var position = Transform.Position;
        Vector3 candidate = default;
        bool found = !enableCollisionCheck;
        if (found) candidate = GenerateRandomTarget();
        for (int attempt = 0; !found && attempt < MaxTargetAttempts; attempt++)
        {
            candidate = GenerateRandomTarget();
            var offset = candidate - position;
            found = !Physics.Raycast(position, Normalized(offset), offset.Length(), collisionLayer);
        }
        if (!found)
        {
            SetNewIdleState();
            return;
        }
        targetPosition = candidate;
        SetupMovement(Normalized(candidate - position));
    }

    /// <summary>
    /// The distance is uniform, not the area, so targets crowd toward the centre: half of them fall
    /// within half the radius, a quarter of the circle.
    /// </summary>
    Vector3 GenerateRandomTarget()
    {
        float angle = GlobalRandom.Range(0f, TwoPi);
        float fraction = GlobalRandom.Range(0f, 1f);
        Vector3 direction;
        var parent = Transform.Parent;
        if (parent.IsAlive())
        {
            var right = Normalized(parent!.Right);
            // Which way this axis points does not matter, since the angle covers a full turn.
            var forward = Normalized(Vector3.Cross(parent.Up, right));
            direction = MathF.Cos(angle) * right + MathF.Sin(angle) * forward;
        }
        else direction = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));

        float reach = wanderRadius * fraction;
        // The parent's scale stretches world X and Z only: radius 3, fraction 0.5 and direction X
        // under a parent scale of 2 give a point 3 units away.
        return startPosition + new Vector3(
            reach * direction.X * parentScale.X,
            reach * direction.Y,
            reach * direction.Z * parentScale.Z);
    }

    void SetupMovement(Vector3 moveDirection)
    {
        float side = Vector3.Dot(moveDirection, movementPlaneRight);
        // Walks within about 6 degrees of straight toward or away from the viewer's side axis keep
        // the current facing, as does a zero direction.
        if (MathF.Abs(side) > 0.1f)
        {
            targetScaleFactor = side > 0f ? 1f : -1f;
            if (flipDirection) targetScaleFactor = -targetScaleFactor;
        }
        isMoving = true;
        currentActionTime = GlobalRandom.Range(minWanderTime, maxWanderTime);
        StartMoveCallback?.Invoke();
    }

    void MoveToTarget()
    {
        UpdateParentScale();
        UpdateMovementPlane();
        var position = Transform.Position;
        // Projecting drops the part of the heading that leaves the plane; normalizing again keeps
        // the speed independent of how much was dropped.
        var direction = Normalized(ProjectOnPlane(Normalized(targetPosition - position), movementPlaneNormal));
        float speed = moveSpeed * MathF.Max(parentScale.X, parentScale.Z);
        float deltaTime = GameTime.DeltaTime;

        // The ray is only as long as this frame's step, so a blocked walk ends before the animal
        // moves.
        if (enableCollisionCheck && Physics.Raycast(position, direction, speed * deltaTime, collisionLayer))
        {
            SetNewIdleState();
            return;
        }

        Transform.Position = position + direction * speed * deltaTime;
        // The arrival distance grows with the parent's scale as the speed does. A walk that never
        // gets this near is ended by the timer.
        if (Vector3.Distance(Transform.Position, targetPosition) < MathF.Max(parentScale.X, parentScale.Z) * 0.1f)
            SetNewIdleState();

        // A zero direction has no heading to look along, so the rotation is left as it was.
        if (controlRotation && !IsZero(direction))
            Transform.Rotation = QuaternionUtil.LookRotation(direction, Vector3.UnitY);
    }

    void UpdateContinuousBounce()
    {
        float t = (GameTime.Time + bounceTimeOffset) * bounceSpeed * bounceSpeedOffset;
        // Dividing by 1.3, the sum of both amplitudes, keeps the wave within -1 to 1; a
        // bounceHeight of 0.03 then varies the height by at most 3 percent under an unscaled
        // parent.
        float wave = (MathF.Sin(t) + 0.3f * MathF.Sin(t * secondaryBounceOffset)) / 1.3f;
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(scale.X, originalScaleY * (1f + wave * bounceHeight * parentScale.Y), scale.Z);
    }

    void UpdateBounce()
    {
        // The phase comes from the game time, not from the start of the pulse. At bounceSpeed 10,
        // t grows by 5 a second, so one rise and fall takes 0.4 s.
        float t = (GameTime.Time + bounceTimeOffset) * bounceSpeed * 0.5f;
        // Triangle wave: rises from 0 to 1 over one unit of t and falls back over the next.
        float p = 1f - MathF.Abs(Math.Clamp(t - MathF.Floor(t / 2f) * 2f, 0f, 2f) - 1f);
        var scale = Transform.LocalScale;
        float scaleY = originalScaleY * (1f + p * specialBounceHeight * parentScale.Y);
        // Ends only near the low point, where the return to originalScaleY is too small to see.
        if (p < 0.01f)
        {
            isBouncing = false;
            scaleY = originalScaleY;
        }
        Transform.LocalScale = new Vector3(scale.X, scaleY, scale.Z);
    }

    /// <summary>
    /// Gives zero for a vector too short to have a direction, where dividing would yield NaN or
    /// noise; callers then get no movement.
    /// </summary>
    static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }

    static bool IsZero(Vector3 v) => v.LengthSquared() < 9.9999994e-11f;

    /// <summary>
    /// Dividing by the squared length lets the normal have any length; a zero normal returns the
    /// vector unchanged.
    /// </summary>
    static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float normalLengthSquared = Vector3.Dot(normal, normal);
        if (normalLengthSquared < float.Epsilon) return v;
        return v - normal * Vector3.Dot(v, normal) / normalLengthSquared;
    }
}
