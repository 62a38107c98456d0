/*
 * Drives a wandering creature frame by frame and checks its idle and walk phases, facing,
 * collision rays and bounces. Runs repeat because the global random source is seeded: tests replay
 * its draws to predict what the creature will pick, or search for a seed that gives the walk they
 * need. Make builds the creature, Set adjusts its fields before the first frame reads them, and
 * Frame advances the loop. The pair (_stops, _starts) tells which phases began, the first idle
 * phase counting as one stop.
 */
using System.Numerics;
using Engine;

namespace RenderFeature.Tests.Behaviours;

public sealed class AnimalWanderBehaviorTests
{
    /// <summary>
    /// Single-precision value, so that replayed ranges match the creature's draws bit for bit.
    /// </summary>
    const float TwoPi = 6.2831855f;
    const int Seed = 1234;
    /// <summary>
    /// A layer number; masks are written as 1 &lt;&lt; BlockingLayer.
    /// </summary>
    const int BlockingLayer = 8;

    /// <summary>
    /// Counts walks begun. xUnit makes a new instance of this class for each test, so both counters
    /// start at 0.
    /// </summary>
    int _starts;
    int _stops;

    public AnimalWanderBehaviorTests()
    {
        PlayerLoop.Reset();
        GlobalRandom.InitState(Seed);
    }

    /// <summary>
    /// Builds a creature whose special bounce is switched off, so that it cannot interrupt a walk.
    /// The local scale differs on each axis: X shows the facing (0.5 or -0.5) and Y the bounce
    /// around 2. Nothing may draw from the global source here, since some tests pick their seed
    /// before calling this.
    /// </summary>
    AnimalWanderBehavior Make(Transform? parent = null, Vector3? localPosition = null)
    {
        var obj = new SceneObject("animal");
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = localPosition ?? Vector3.Zero;
        obj.Transform.LocalScale = new Vector3(0.5f, 2f, 1f);
        var animal = obj.AddComponent<AnimalWanderBehavior>();
        animal.Set("specialBounceChance", 0f);
        animal.StartMoveCallback = () => _starts++;
        animal.StopMoveCallback = () => _stops++;
        return animal;
    }

    /// <summary>Replays the global source from <paramref name="seed"/>: the values the creature draws, in its order; then reseeds it.</summary>
    static float[] ExpectedDraws(int seed, params (float Min, float Max)[] ranges)
    {
        GlobalRandom.InitState(seed);
        // ToArray makes the draws happen now; left lazy, they would run after the reseeding and
        // use up the creature's values. Ranges with equal ends must be listed too, as they hold
        // their place in the sequence.
        var values = ranges.Select(r => GlobalRandom.Range(r.Min, r.Max)).ToArray();
        GlobalRandom.InitState(seed);
        return values;
    }

    /// <summary>Draws up to the first walk's angle and fraction, for a creature whose idle time is fixed at 0.1 s.</summary>
    static readonly (float, float)[] FirstWalkDraws = [(0f, TwoPi), (0.8f, 1.2f), (1.3f, 1.7f), (0.1f, 0.1f), (0f, 1f), (0f, TwoPi), (0f, 1f)];

    /// <summary>The first seed whose first walk, without a parent, has a side component that <paramref name="wanted"/> accepts.</summary>
    static int SeedWhereFirstWalkSide(Func<float, bool> wanted)
    {
        // Draw 5 is the walk's angle. Without a parent the plane's right is +X, so the cosine is
        // the side component. About 47% of angles exceed 0.1 and about 6% lie within 0.1 of zero,
        // so the search is short.
        int seed = 0;
        while (!wanted(MathF.Cos(ExpectedDraws(seed, FirstWalkDraws)[5]))) seed++;
        // Leaves the source at the seed found, so callers can ignore the returned value; drawing
        // anything before the first frame would spoil the choice.
        GlobalRandom.InitState(seed);
        return seed;
    }

    /// <summary>
    /// The default 0.1 s equals the idle time most tests set, so the first frame ends the idle
    /// phase, starts a walk and already takes its first step.
    /// </summary>
    static void Frame(float dt = 0.1f) => PlayerLoop.Current.RunFrame(dt);

    [Theory]
    [InlineData(false, -0.5f)]
    [InlineData(true, 0.5f)]
    public void Starts_idle_facing_by_the_flip_rule_with_the_stop_callback(bool flip, float scaleX)
    {
        var animal = Make();
        animal.Set("flipDirection", flip);
        var draws = ExpectedDraws(Seed, [(0f, TwoPi), (0.8f, 1.2f), (1.3f, 1.7f), (1f, 3f)]);
        // A frame of zero length runs the start-up without using up idle time, so the timer still
        // equals the drawn value.
        Frame(0f);

        // The width of 0.5 times the facing, which starts at -1, or 1 when flipped.
        Assert.Equal(scaleX, animal.Transform.LocalScale.X);
        Assert.Equal((1, 0), (_stops, _starts));
        Assert.False(animal.Get<bool>("isMoving"));
        Assert.Equal(draws[3], animal.Get<float>("currentActionTime"));
        Assert.Equal(draws[0], animal.Get<float>("bounceTimeOffset"));
        Assert.Equal(Vector3.Zero, animal.Get<Vector3>("startPosition"));
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 1f)]  // no rotation: the plane's forward is -Z
    [InlineData(30f, 2f, 4f, 3f)]
    public void Targets_stretch_by_the_parent_scale_except_along_y(float parentRollDegrees, float scaleX, float scaleY, float scaleZ)
    {
        var parent = new SceneObject("platform").Transform;
        parent.LocalScale = new Vector3(scaleX, scaleY, scaleZ);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, parentRollDegrees * MathF.PI / 180f);
        parent.Position = new Vector3(1f, 2f, 3f);
        var animal = Make(parent, new Vector3(0.5f, 0f, 0f));
        animal.Set("minIdleTime", 0.1f).Set("maxIdleTime", 0.1f);
        var draws = ExpectedDraws(Seed, FirstWalkDraws);
        // Read before the frame, because the first frame also moves the creature.
        var start = animal.Transform.Position;

        Frame();

        var right = Vector3.Normalize(parent.Right);
        // Up cross right, not the reverse: (0, 1, 0) x (1, 0, 0) = (0, 0, -1). The order decides
        // the sign of the sine term below.
        var forward = Vector3.Normalize(Vector3.Cross(parent.Up, right));
        var dir = MathF.Cos(draws[5]) * right + MathF.Sin(draws[5]) * forward;
        // The default wander radius of 3 times the drawn fraction.
        float reach = 3f * draws[6];
        // At a roll of 30 degrees right is (0.87, 0.5, 0), so a reach of 1 along it gives an
        // offset of (1.73, 0.5, 0): X is doubled, Y ignores the parent's 4.
        var expected = start + new Vector3(reach * dir.X * scaleX, reach * dir.Y, reach * dir.Z * scaleZ);
        AssertNear(expected, animal.Get<Vector3>("targetPosition"));
        Assert.Equal(new Vector3(scaleX, scaleY, scaleZ), animal.Get<Vector3>("parentScale"));
    }

    [Fact]
    public void Walks_at_speed_scaled_by_the_larger_horizontal_parent_scale()
    {
        var parent = new SceneObject("platform").Transform;
        parent.LocalScale = new Vector3(2f, 1f, 3f);
        var animal = Make(parent);
        // A wide radius keeps the target out of reach, so the step measured below is a full one.
        animal.Set("wanderRadius", 50f).Set("minIdleTime", 0.1f).Set("maxIdleTime", 0.1f);
        Frame();
        Assert.True(animal.Get<bool>("isMoving"));

        var before = animal.Transform.Position;
        Frame(0.05f);

        // Parent scale 3, the larger of X 2 and Z 3, times the default speed 2 times 0.05 s gives
        // 0.3.
        Assert.Equal(3f * 2f * 0.05f, Vector3.Distance(before, animal.Transform.Position), 4);
        Assert.Equal(before.Y, animal.Transform.Position.Y, 5);
    }

    [Theory]
    [InlineData(0.3f, -0.2f, 2.3f)]
    [InlineData(-0.05f, 0.41f, 1.7f)]
    public void A_step_away_from_the_origin_moves_d_times_speed_times_frame_time_toward_the_target(float x, float z, float speed)
    {
        var animal = Make(localPosition: new Vector3(x, 0f, z));
        // Ten seconds of walking time keep the timer from ending the walk, whatever frame time is
        // chosen below.
        animal.Set("wanderRadius", 50f).Set("moveSpeed", speed).Set("minIdleTime", 0.1f).Set("maxIdleTime", 0.1f)
            .Set("minWanderTime", 10f).Set("maxWanderTime", 10f);
        var start = animal.Transform.Position;
        Frame();
        var target = animal.Get<Vector3>("targetPosition");
        float side = Vector3.Normalize(target - start).X;
        // A side within 0.1 of zero also expects -1, since the creature starts out facing that
        // way.
        Assert.Equal(side > 0.1f ? 1f : -1f, animal.Get<float>("targetScaleFactor"));

        var before = animal.Transform.Position;
        // Normalised twice because the comparison below is exact: a second pass can change the
        // last bit, so the test must repeat the same arithmetic as the step.
        var d = Vector3.Normalize(Vector3.Normalize(target - before));
        // The first frame time at which (d × speed) × dt and d × (speed × dt) round apart.
        float dt = 0.01f;
        while (dt < 0.5f && before + d * speed * dt == before + d * (speed * dt)) dt += 0.001f;
        // Fails if the search ran out, as the exact comparison could then not tell the two orders
        // of multiplication apart.
        Assert.True(dt < 0.5f);
        Frame(dt);

        Assert.Equal(before + d * speed * dt, animal.Transform.Position);
        Assert.Equal(Quaternion.Identity, animal.Transform.Rotation); // no turning without controlRotation
    }

    [Fact]
    public void A_walk_far_from_the_origin_faces_the_side_of_its_own_direction()
    {
        SeedWhereFirstWalkSide(side => side < -0.1f);
        // The target lies between x = 35 and 40: its coordinate is positive while the direction to
        // it is negative. Facing taken from the target's position would give -1 here.
        var animal = Make(localPosition: new Vector3(40f, 0f, 0f));
        animal.Set("flipDirection", true).Set("wanderRadius", 5f).Set("minIdleTime", 0.1f).Set("maxIdleTime", 0.1f);

        Frame();

        Assert.Equal(1, _starts);
        Assert.Equal(1f, animal.Get<float>("targetScaleFactor")); // towards -X, flipped
    }

    [Fact]
    public void A_wall_beyond_the_wander_circle_blocks_no_candidate()
    {
        var start = new Vector3(35f, 0f, -35f);
        var wall = new SceneObject("wall") { Layer = BlockingLayer };
        // The wall stands in the direction of the start's own coordinates, so a ray that took the
        // target's world position for its direction would run into it. Its near faces are 7 away
        // on each axis, well past the radius of 2.
        wall.Transform.Position = start + new Vector3(10f, 0f, -10f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 6f);
        var animal = Make(localPosition: start);
        animal.CollisionLayer = 1 << BlockingLayer;
        animal.Set("wanderRadius", 2f).Set("minIdleTime", 0.1f).Set("maxIdleTime", 0.1f);

        Frame();

        // One idle phase, then a walk at the first attempt; a blocked candidate would have added a
        // stop.
        Assert.Equal((1, 1), (_stops, _starts));
        Assert.True(animal.Get<bool>("isMoving"));
    }

    [Theory]
    [InlineData(0.25f, true)]   // within 0.3: the larger horizontal parent scale (3) times 0.1
    [InlineData(0.35f, false)]
    public void Arrival_away_from_the_origin_is_within_a_tenth_of_the_larger_horizontal_parent_scale(float left, bool arrives)
    {
        var parent = new SceneObject("platform").Transform;
        parent.LocalScale = new Vector3(2f, 1f, 3f);
        parent.Position = new Vector3(40f, 0f, -25f);
        var animal = Make(parent, new Vector3(1f, 0f, 2f));
        animal.Set("wanderRadius", 50f).Set("minIdleTime", 0.1f).Set("maxIdleTime", 0.1f)
            .Set("minWanderTime", 10f).Set("maxWanderTime", 10f);
        Frame();
        var position = animal.Transform.Position;
        var along = Vector3.Normalize(new Vector3(3f, 0f, -4f));
        // Replaces the random target. The direction is the unit vector (0.6, 0, -0.8), so after a
        // step of 0.6 exactly the wanted distance remains.
        animal.Set("targetPosition", position + along * (2f * 3f * 0.1f + left)); // one 0.1 s step of 0.6, then `left` to go

        Frame();

        // Holds for both cases: on arrival the creature stays where its step ended and is not
        // moved onto the target.
        Assert.Equal(left, Vector3.Distance(animal.Transform.Position, animal.Get<Vector3>("targetPosition")), 4);
        Assert.Equal(!arrives, animal.Get<bool>("isMoving"));
        Assert.Equal(arrives ? 2 : 1, _stops);
    }

    [Fact]
    public void Zero_radius_walk_arrives_on_its_first_step_and_keeps_the_facing()
    {
        var animal = Make();
        // 0.5 and 0.25 are exact in binary, so two frames bring the timer to 0 without rounding.
        animal.Set("wanderRadius", 0f).Set("minIdleTime", 0.5f).Set("maxIdleTime", 0.5f);

        Frame(0.25f);
        Assert.Equal((1, 0), (_stops, _starts));
        Frame(0.25f); // the timer reaches exactly 0: expired

        // The walk starts and arrives within one frame, so both callbacks ran.
        Assert.Equal((2, 1), (_stops, _starts));
        Assert.False(animal.Get<bool>("isMoving"));
        // The target equals the position, and normalising a zero vector yields NaN; position,
        // scale and rotation must show no trace of it.
        Assert.Equal(Vector3.Zero, animal.Transform.Position);
        Assert.Equal(-0.5f, animal.Transform.LocalScale.X);
        Assert.Equal(Quaternion.Identity, animal.Transform.Rotation);
    }

    [Theory]
    [InlineData(false, 1f, 1f)]
    [InlineData(false, -1f, -1f)]
    [InlineData(false, 0f, -1f)]  // along the plane's forward axis: the facing stays
    [InlineData(true, 1f, -1f)]
    [InlineData(true, -1f, 1f)]
    [InlineData(true, 0f, 1f)]
    public void A_walk_faces_its_side_of_the_plane_inverted_by_flip(bool flip, float sideSign, float expected)
    {
        // A sign of 0 asks for a walk within 0.1 of the forward axis, where the facing must stay
        // as it started; otherwise the side must clearly match the sign.
        SeedWhereFirstWalkSide(side => sideSign == 0f ? MathF.Abs(side) <= 0.1f : side * sideSign > 0.1f);
        var animal = Make();
        animal.Set("flipDirection", flip).Set("minIdleTime", 0.1f).Set("maxIdleTime", 0.1f).Set("wanderRadius", 50f);

        Frame();
        Assert.Equal(1, _starts);
        Assert.Equal(expected, animal.Get<float>("targetScaleFactor"));

        // The factor is set when the walk starts, but the scale turns gradually; at the default
        // flip speed one more frame brings it to the right sign.
        Frame();
        Assert.Equal(expected, MathF.Sign(animal.Transform.LocalScale.X));
    }

    [Fact]
    public void Ending_a_walk_completes_a_flip_in_progress_at_once()
    {
        // The creature starts facing -1, so only a walk to the positive side makes it turn.
        SeedWhereFirstWalkSide(side => side > 0.1f);
        var animal = Make();
        animal.Set("minIdleTime", 0.1f).Set("maxIdleTime", 0.1f).Set("wanderRadius", 50f)
            .Set("minWanderTime", 0.15f).Set("maxWanderTime", 0.15f).Set("scaleFlipSpeed", 1f);
        // The walk timer starts at 0.15 in this frame, drops to 0.05 in the next and runs out in
        // the third.
        Frame();
        Frame(0.1f);
        // A tenth of the way from -1 to 1 is -0.8, so the scale is -0.4.
        Assert.Equal(0.5f * (-1f + 2f * 0.1f), animal.Transform.LocalScale.X, 5); // still turning

        var position = animal.Transform.Position;
        Frame(0.1f); // the walk timer runs out: no step this frame
        Assert.False(animal.Get<bool>("isMoving"));
        // The end of the walk sets the full width at once; the idle creature would otherwise be
        // left squeezed at part of its turn.
        Assert.Equal(0.5f, animal.Transform.LocalScale.X);
        Assert.Equal(position, animal.Transform.Position);
    }

    [Fact]
    public void Arrival_step_still_turns_along_its_direction()
    {
        var animal = Make();
        // The target is at most 0.15 away and a step covers 0.1, so the rest is within the arrival
        // distance of 0.1 and the walk ends in its first frame.
        animal.Set("controlRotation", true).Set("wanderRadius", 0.15f).Set("moveSpeed", 1f)
            .Set("minIdleTime", 0.1f).Set("maxIdleTime", 0.1f);
        Frame();
        Assert.Equal((2, 1), (_stops, _starts));

        var target = animal.Get<Vector3>("targetPosition");
        // The walk began at the origin, so the target's position is also its direction.
        var expected = QuaternionUtil.LookRotation(Vector3.Normalize(target), Vector3.UnitY);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, animal.Transform.Rotation)) > 0.9999f);
    }

    [Theory]
    [InlineData(0, 0, 0f)]                  // the default mask blocks nothing
    [InlineData(1 << BlockingLayer, 1, 0f)]
    [InlineData(1 << 3, 0, 0f)]             // another layer
    [InlineData(1 << BlockingLayer, 1, 35f)] // rays from where the creature stands
    public void Blocked_candidates_start_another_idle_phase(int mask, int blocked, float away)
    {
        var start = new Vector3(away, 0f, -away);
        // Four overlapping walls close a square around the start, with inner faces 0.5 away, so
        // each direction is blocked when the mask includes their layer.
        foreach (var (center, size) in new[] {
            (new Vector3(0.6f, 0, 0), new Vector3(0.2f, 4, 2)), (new Vector3(-0.6f, 0, 0), new Vector3(0.2f, 4, 2)),
            (new Vector3(0, 0, 0.6f), new Vector3(2, 4, 0.2f)), (new Vector3(0, 0, -0.6f), new Vector3(2, 4, 0.2f)) })
        {
            var wall = new SceneObject("wall") { Layer = BlockingLayer };
            wall.Transform.Position = start + center;
            wall.AddComponent<BoxCollider>().Size = size;
        }
        var animal = Make(localPosition: start);
        animal.CollisionLayer = mask;
        animal.Set("wanderRadius", 100f).Set("minIdleTime", 0.1f).Set("maxIdleTime", 0.1f);

        Frame();
        Frame();

        // Blocked: the initial idle phase and one more after each of the two frames make three
        // stops, with no start. Unblocked: the first frame begins a walk that the second
        // continues.
        Assert.Equal(blocked == 1 ? (3, 0) : (1, 1), (_stops, _starts));
        Assert.Equal(blocked == 0, animal.Get<bool>("isMoving"));
    }

    [Theory]
    [InlineData(0f, 0.4f, true)]
    [InlineData(25f, 0.4f, true)]   // the ray starts where the creature stands
    [InlineData(25f, 1.5f, false)]  // beyond this step's 2 × 0.25 = 0.5
    public void A_step_whose_ray_hits_a_wall_ends_the_walk_without_moving(float away, float wallDistance, bool blocked)
    {
        var animal = Make(localPosition: new Vector3(away, 0f, -2f * away));
        animal.Set("wanderRadius", 100f).Set("minIdleTime", 0.1f).Set("maxIdleTime", 0.1f)
            .Set("minWanderTime", 10f).Set("maxWanderTime", 10f);
        // The walk is chosen before the wall exists, so only the ray of the next step can meet it.
        Frame();
        var target = animal.Get<Vector3>("targetPosition");
        var wall = new SceneObject("wall") { Layer = BlockingLayer };
        var position = animal.Transform.Position;
        wall.Transform.Position = position + Vector3.Normalize(target - position) * wallDistance;
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        animal.CollisionLayer = 1 << BlockingLayer;

        Frame(0.25f);

        // A blocked step ends the walk through the stop callback; in the other case the walk goes
        // on.
        Assert.Equal(blocked ? (2, 1) : (1, 1), (_stops, _starts));
        // Compared exactly: a blocked creature must not creep up to the wall, and a free one must
        // have moved.
        Assert.Equal(blocked, animal.Transform.Position == position);
    }

    [Fact]
    public void Continuous_bounce_scales_y_by_the_two_waves()
    {
        var parent = new SceneObject("platform").Transform;
        parent.LocalScale = new Vector3(1f, 2f, 1f);
        var animal = Make(parent);
        Frame(0.3f);

        // The offsets are read back from the creature, which drew them in this frame at start-up.
        float t = (0.3f + animal.Get<float>("bounceTimeOffset")) * 10f * animal.Get<float>("bounceSpeedOffset");
        // Dividing by 1.3, the sum of both amplitudes, keeps the wave within -1 and 1.
        float wave = (MathF.Sin(t) + 0.3f * MathF.Sin(t * animal.Get<float>("secondaryBounceOffset"))) / 1.3f;
        // The parent's Y scale of 2 doubles the 0.03 amplitude, so the height stays between 1.88
        // and 2.12.
        Assert.Equal(2f * (1f + wave * 0.03f * 2f), animal.Transform.LocalScale.Y, 5);
    }

    [Fact]
    public void Special_bounce_freezes_everything_and_ends_only_inside_its_window()
    {
        var animal = Make();
        animal.Set("specialBounceChance", 1f).Set("minIdleTime", 0.5f).Set("maxIdleTime", 0.5f);
        // With a chance of 1 the bounce begins in this frame; facing, timer and walk count are
        // noted next to prove that it freezes them.
        Frame(0.1f);
        Assert.True(animal.Get<bool>("isBouncing"));
        float offset = animal.Get<float>("bounceTimeOffset");
        float timer = animal.Get<float>("currentActionTime");
        var scaleX = animal.Transform.LocalScale.X;

        // Phase t = 5 (time + offset); the bounce ends when t mod 2 falls below 0.01 (or above 1.99).
        float endTime = (2f * MathF.Ceiling((0.5f + offset) * 5f / 2f) + 0.005f) / 5f - offset;
        // The end time lies 0.005 of phase past the first period boundary after 0.5 s, later than
        // the 0.1 s already run, so this frame time is positive. Stepping back 0.004 s takes off
        // 0.02 of phase, to 0.015 before the boundary.
        float outside = endTime - 0.004f - GameTime.Time; // p = 0.015: just outside the window
        Frame(outside);
        // A triangle wave: 0 at the period's edges and 1 in its middle. At t mod 2 = 1.985 it
        // gives 0.015.
        float p = 1f - MathF.Abs((5f * (GameTime.Time + offset)) % 2f - 1f);
        Assert.True(animal.Get<bool>("isBouncing"));
        Assert.Equal(2f * (1f + p * 0.15f), animal.Transform.LocalScale.Y, 4);
        Assert.Equal((scaleX, timer, 0), (animal.Transform.LocalScale.X, animal.Get<float>("currentActionTime"), _starts));

        Frame(endTime - GameTime.Time);
        Assert.False(animal.Get<bool>("isBouncing"));
        // The height returns exactly to its base, not to the last value of the wave.
        Assert.Equal(2f, animal.Transform.LocalScale.Y);
        // The frame that ends the bounce does not count down the idle timer either; the next one
        // does.
        Assert.Equal(timer, animal.Get<float>("currentActionTime"));

        Frame(0.02f);
        Assert.Equal(timer - 0.02f, animal.Get<float>("currentActionTime"), 5);
    }

    /// <summary>
    /// The search takes an offset whose phase lies 0.1 to 0.4 above a multiple of 0.5. Frames add
    /// exactly 0.5 of phase, so each visited point keeps at least 0.1 from a period boundary, far
    /// outside the 0.01 window and beyond what rounding can add up to.
    /// </summary>
    [Fact]
    public void Special_bounce_whose_frames_step_past_the_window_goes_on()
    {
        // At 0.1 s per frame the phase t = 5 (time + offset) visits four points of each period, 0.5 apart.
        int seed = 0;
        while (ExpectedDraws(seed, (0f, TwoPi))[0] * 5f % 0.5f is < 0.1f or > 0.4f) seed++;
        var animal = Make();
        animal.Set("specialBounceChance", 1f);

        // 20 s of frames carry the phase through 50 periods, so the bounce passes its window again
        // and again without landing in it.
        for (int i = 0; i < 200; i++) Frame(0.1f);

        Assert.True(animal.Get<bool>("isBouncing"));
        Assert.Equal(0, _starts);
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // For values computed here by a different order of operations, where the last bits may
        // differ.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
