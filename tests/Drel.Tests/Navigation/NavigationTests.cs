/*
 * Checks path planning, walking, obstacle carving and crowd separation on small floors built in
 * code. NavFixture supplies the floor, walls and walkers for the derived classes; the static
 * geometry and crowd tests make their own worlds because they need other floors. A typical test
 * places walls, gives an agent a destination, steps the world and then reads the agent's position,
 * corners and path status. Nothing moves between steps except by a direct call such as Warp, so
 * the order of steps and assertions matters.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Tests.Engine;

namespace Drel.Tests.Navigation;

/// <summary>A 20 x 20 floor centred on the origin, with helpers to add walls and walkers.</summary>
public abstract class NavFixture : IDisposable
{
    /// <summary>
    /// WalkUntilArrived turns its limit in seconds into frames with this: 30 s is about 1800
    /// frames.
    /// </summary>
    protected const float Dt = 1f / 60f;
    readonly TestWorld tw = new();
    protected World W => tw.World;
    protected NavigationWorld Nav => W.Navigation;
    /// <summary>
    /// Read afresh from the navigation world at each use. The non-null assertion relies on the
    /// floor that the constructor adds.
    /// </summary>
    protected NavGrid Grid => Nav.Grid!;

    /// <summary>
    /// The scene object is given no world, so it relies on the TestWorld made by the field
    /// initialiser, which runs before this body. The floor spans -10 to 10 on X and Z.
    /// </summary>
    protected NavFixture()
    {
        var floor = new SceneObject("Floor");
        floor.AddComponent<NavSurface>().Size = new Vector3(20, 0, 20);
    }

    public void Dispose()
    {
        tw.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The size is the full extent about the centre, not half of it: a depth of 0.4 at z = 0 spans
    /// -0.2 to 0.2.
    /// </summary>
    protected NavObstacle Wall(Vector3 center, Vector3 size, string name = "Wall")
    {
        var o = new SceneObject(name);
        o.Transform.Position = center;
        var obstacle = o.AddComponent<NavObstacle>();
        obstacle.Size = size;
        return obstacle;
    }

    /// <summary>
    /// The assertion stops a test whose start has no floor near it. A start inside an obstacle
    /// still passes, because Warp then puts the agent beside it.
    /// </summary>
    protected NavMeshAgent Walker(Vector3 at, float speed = 4f)
    {
        var o = new SceneObject("Walker");
        var agent = o.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        Assert.True(agent.Warp(at));
        return agent;
    }

    /// <summary>Steps until the agent stops walking, checking it never stands on a carved cell.</summary>
    protected int WalkUntilArrived(NavMeshAgent agent, float maxSeconds = 30f)
    {
        var frames = 0;
        // HasPath also ends at the stopping distance or at the end of a partial path, so callers
        // check for themselves where the agent stands.
        while (agent.HasPath && frames < maxSeconds / Dt)
        {
            W.Step(Dt);
            frames++;
            // Carved cells include the margin round a wall. Tests that walk into that margin need
            // their own loop with IsInsideObstacle instead.
            Assert.False(Grid.IsCarved(agent.Transform.Position), $"agent entered a carved cell at {agent.Transform.Position}");
        }
        Assert.False(agent.HasPath, "agent did not arrive in time");
        return frames;
    }

    protected static float Flat(Vector3 a, Vector3 b) => NavGrid.FlatDistance(a, b);
}

/// <summary>
/// The goals in this class can all be reached, so a finished walk ends at the goal or at the
/// stopping distance from it.
/// </summary>
public sealed class AgentPathTests : NavFixture
{
    [Fact]
    public void Agent_walks_around_a_wall_to_a_point_behind_it()
    {
        // The wall covers x from -4 to 4 and blocks the direct line along x = 0. Start, goal and
        // at least one bend make three corners.
        Wall(new Vector3(0, 1, 0), new Vector3(8, 2, 0.4f));
        var agent = Walker(new Vector3(0, 0, -5));
        var goal = new Vector3(0, 0, 5);

        Assert.True(agent.SetDestination(goal));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.False(agent.PathPending);
        Assert.True(agent.Corners.Count >= 3, "a path around the wall has at least one corner");
        WalkUntilArrived(agent);

        Assert.True(Flat(agent.Transform.Position, goal) < 0.01f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.RemainingDistance < 0.01f);
    }

    /// <summary>
    /// The slanted rows cross the grid at odd angles, where a route from cell to cell would bend.
    /// Exactly two corners show that it was straightened.
    /// </summary>
    [Theory]
    [InlineData(-8f, -8f, 8f, 8f)]
    [InlineData(3f, -7f, -6f, 2f)]
    [InlineData(0f, 0f, 9.5f, 0f)]
    public void Open_floor_gives_a_single_straight_leg(float x0, float z0, float x1, float z1)
    {
        var path = new NavPath();
        var from = new Vector3(x0, 0, z0);
        var to = new Vector3(x1, 0, z1);
        Assert.Equal(NavPathStatus.Complete, Nav.CalculatePath(from, to, path));
        Assert.Equal(new[] { from, to }, path.Corners);
    }

    [Fact]
    public void Path_around_an_obstacle_is_short_and_every_leg_is_walkable()
    {
        Wall(new Vector3(0, 1, 0), new Vector3(6, 2, 1));
        var path = new NavPath();
        var from = new Vector3(0, 0, -4);
        var to = new Vector3(0, 0, 4);
        Assert.Equal(NavPathStatus.Complete, Nav.CalculatePath(from, to, path));

        for (var i = 1; i < path.Corners.Count; i++)
            Assert.True(Grid.LineOfSight(path.Corners[i - 1], path.Corners[i]));
        // The taut way round the wall's grown corners (3.3, 0.8) is 2 * sqrt(3.3^2 + 3.2^2) + 1.6 = 10.8.
        Assert.InRange(path.Length, 10.7f, 11.6f);
        // The taut route has two bends, which makes four corners with start and goal; the range
        // allows one bend fewer or more.
        Assert.InRange(path.Corners.Count, 3, 5);
    }

    [Fact]
    public void Agent_replans_when_a_new_obstacle_is_carved_across_its_way()
    {
        var agent = Walker(new Vector3(0, 0, -8));
        var goal = new Vector3(0, 0, 8);
        agent.SetDestination(goal);
        Assert.Equal(2, agent.Corners.Count);
        // Half a second at 4 units a second covers 2 units at most, from z = -8 to no further than
        // -6.
        W.Run(0.5f, Dt);
        Assert.True(agent.Transform.Position.Z < -5f, "still well before the new wall");

        Wall(new Vector3(0, 1, 0), new Vector3(10, 2, 0.5f), "Shelf");
        W.Step(Dt);
        Assert.True(agent.Corners.Count >= 3, "the straight leg crossed the new wall, so the path was re-planned");
        WalkUntilArrived(agent);
        Assert.True(Flat(agent.Transform.Position, goal) < 0.01f);
    }

    [Fact]
    public void Obstacle_away_from_the_route_does_not_change_the_path()
    {
        var agent = Walker(new Vector3(-5, 0, -5));
        agent.SetDestination(new Vector3(-5, 0, 5));
        W.Step(Dt);
        // Copied so that later changes to the agent's own list cannot alter it. The wall added
        // next stands at x = 5, ten units from the route.
        var before = agent.Corners.ToArray();

        Wall(new Vector3(5, 1, 0), new Vector3(1, 2, 1));
        W.Step(Dt);
        Assert.Equal(before, agent.Corners);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    [InlineData(3f)]
    public void Agent_stops_at_its_stopping_distance(float stoppingDistance)
    {
        var agent = Walker(new Vector3(-6, 0, 0));
        agent.StoppingDistance = stoppingDistance;
        var goal = new Vector3(6, 0, 0);
        agent.SetDestination(goal);
        WalkUntilArrived(agent);

        // A stopping distance of 1.5 should leave the agent at x = 4.5. The remaining distance is
        // measured to the goal, not to the stopping point.
        Assert.Equal(stoppingDistance, Flat(agent.Transform.Position, goal), 2);
        Assert.Equal(stoppingDistance, agent.RemainingDistance, 2);
        // Arriving ends the path but keeps the destination, unlike Warp, which drops both.
        Assert.True(agent.HasDestination);
    }

    [Fact]
    public void Asking_again_for_the_same_point_keeps_walking_smoothly()
    {
        var agent = Walker(new Vector3(-6, 0, 0));
        var goal = new Vector3(6, 0, 0);
        var lastX = agent.Transform.Position.X;
        // The 300 frames give 5 s for a walk of 12 units, which takes at least 3 s at full speed.
        // Leaving at 5.99 is already within the tolerance checked after the loop.
        for (var i = 0; i < 300 && agent.Transform.Position.X < 5.99f; i++)
        {
            // As a behaviour that re-issues its target every physics step.
            agent.SetDestination(goal);
            W.Step(Dt);
            // Standing still for a step is allowed; a step backwards after a repeated request is
            // not.
            Assert.True(agent.Transform.Position.X >= lastX);
            lastX = agent.Transform.Position.X;
        }
        Assert.True(Flat(agent.Transform.Position, goal) < 0.01f);
    }

    [Fact]
    public void Agent_accelerates_to_its_speed_and_faces_where_it_walks()
    {
        var agent = Walker(new Vector3(-8, 0, 0), speed: 4f);
        agent.SetDestination(new Vector3(8, 0, 0));
        W.Step(Dt);
        Assert.True(agent.Velocity.Length() < 1f, "starts slowly");
        // About 4 of the 16 units are walked by the end of this second, so the goal is still far
        // off when the speed is read.
        W.Run(1f, Dt);

        Assert.Equal(4f, agent.Velocity.Length(), 3);
        // A dot product above 0.999 means the agent faces within about 2.6 degrees of +X.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void Agent_does_not_move_while_time_is_frozen_or_it_is_stopped()
    {
        var agent = Walker(new Vector3(-8, 0, 0));
        agent.SetDestination(new Vector3(8, 0, 0));
        W.Run(0.5f, Dt);
        var at = agent.Transform.Position;

        W.Time.TimeScale = 0;
        W.Run(1f, Dt);
        Assert.Equal(at, agent.Transform.Position);

        // Time runs again before the agent is stopped, so the second standstill can only come from
        // IsStopped.
        W.Time.TimeScale = 1;
        agent.IsStopped = true;
        W.Run(1f, Dt);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // No new destination is given: the path must outlast both the freeze and the stop.
        agent.IsStopped = false;
        WalkUntilArrived(agent);
    }
}

/// <summary>
/// Path status separates the cases here: Partial when only a nearer point can be reached, Complete
/// once the way opens, and Invalid when there is no floor.
/// </summary>
public sealed class AgentUnreachableTests : NavFixture
{
    /// <summary>A 4 x 4 room round (5, 5) with no door; returns its south wall.</summary>
    NavObstacle ClosedRoom()
    {
        // The walls overlap at the corners and leave no gap: centred on 5 with length 4.4 they
        // span 2.8 to 7.2, as far as their neighbours' outer faces.
        var south = Wall(new Vector3(5, 1, 3), new Vector3(4.4f, 2, 0.4f), "blocker wall");
        Wall(new Vector3(5, 1, 7), new Vector3(4.4f, 2, 0.4f));
        Wall(new Vector3(3, 1, 5), new Vector3(0.4f, 2, 4.4f));
        Wall(new Vector3(7, 1, 5), new Vector3(0.4f, 2, 4.4f));
        return south;
    }

    [Fact]
    public void Destination_inside_a_closed_room_goes_to_the_nearest_reachable_point()
    {
        ClosedRoom();
        var agent = Walker(new Vector3(-5, 0, -5));
        Assert.True(agent.SetDestination(new Vector3(5, 0, 5)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        WalkUntilArrived(agent);

        // The outer corner (2.8, 2.8) grown by 0.3 lies about 3.5 from the goal, inside the 4.2
        // limit below. The bounds 3 and 7 are the centre lines of the walls.
        var at = agent.Transform.Position;
        Assert.False(at.X > 3 && at.X < 7 && at.Z > 3 && at.Z < 7, "never inside the room");
        // Outside the south-west corner of the walls, grown by the agent radius.
        Assert.True(Flat(at, new Vector3(5, 0, 5)) < 4.2f, $"stopped near the room, at {at}");
    }

    [Fact]
    public void Removing_a_blocker_lets_a_waiting_agent_reach_its_destination()
    {
        var door = ClosedRoom();
        var agent = Walker(new Vector3(5, 0, -5));
        var goal = new Vector3(5, 0, 5);
        agent.SetDestination(goal);
        // The agent first uses up its partial path and stands waiting, so whatever happens later
        // must start from a standstill.
        WalkUntilArrived(agent);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);

        // Deactivating the wall's object frees its cells. One step must then be enough to re-plan,
        // with no second call to SetDestination.
        door.SceneObject.SetActive(false);
        W.Step(Dt);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        WalkUntilArrived(agent);
        Assert.True(Flat(agent.Transform.Position, goal) < 0.01f);
    }

    /// <summary>
    /// The floor ends 10 units from the origin, so each edge point is the goal cut back to 10 on
    /// its long axis: x = 40 becomes 10.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, 10f, 0f)]
    [InlineData(0f, -30f, 0f, -10f)]
    public void Destination_off_the_floor_goes_to_the_floor_edge(float x, float z, float edgeX, float edgeZ)
    {
        var agent = Walker(Vector3.Zero);
        Assert.True(agent.SetDestination(new Vector3(x, 0, z)));
        WalkUntilArrived(agent);
        Assert.True(Flat(agent.Transform.Position, new Vector3(edgeX, 0, edgeZ)) < 0.2f);
    }

    [Fact]
    public void Without_any_floor_there_is_no_path_and_nothing_breaks()
    {
        // Takes away the fixture's own floor. The agent is then made by hand, since Walker asserts
        // that its Warp succeeds.
        foreach (var s in W.FindObjectsOfType<NavSurface>()) s.SceneObject.SetActive(false);
        var o = new SceneObject("Lost");
        var agent = o.AddComponent<NavMeshAgent>();
        Assert.False(agent.Warp(new Vector3(1, 0, 1)));
        // A failed Warp still leaves the object at the point asked for.
        Assert.Equal(new Vector3(1, 0, 1), o.Transform.Position);

        Assert.False(agent.SetDestination(new Vector3(3, 0, 3)));
        Assert.False(agent.HasPath);
        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
        W.Run(0.5f, Dt);
        Assert.Equal(new Vector3(1, 0, 1), o.Transform.Position);
    }
}

public sealed class AgentControlTests : NavFixture
{
    [Fact]
    public void Warp_moves_at_once_drops_the_path_and_lands_on_the_floor()
    {
        var agent = Walker(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        W.Run(0.3f, Dt);

        Assert.True(agent.Warp(new Vector3(2, 0.7f, 3)));
        Assert.Equal(new Vector3(2, 0, 3), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.False(agent.HasDestination);
        // Half a second more would show the agent walking off if the old destination still had any
        // hold on it.
        W.Run(0.5f, Dt);
        Assert.Equal(new Vector3(2, 0, 3), agent.Transform.Position);
    }

    [Fact]
    public void Warp_into_an_obstacle_lands_beside_it_and_far_off_the_floor_fails()
    {
        Wall(new Vector3(0, 1, 0), new Vector3(1, 2, 1));
        var agent = Walker(new Vector3(-5, 0, 0));

        Assert.True(agent.Warp(new Vector3(0.2f, 0, 0)));
        Assert.True(agent.IsOnNavMesh);
        // The box face is at x = 0.5 and its grown edge at about 0.8, so the agent should come out
        // on the nearer, right-hand side within a cell or so of that edge.
        Assert.True(agent.Transform.Position.X > 0.5f && agent.Transform.Position.X < 1.1f);

        // This point is 20 units past the floor's edge. SetDestination would settle for the edge,
        // but Warp refuses and the agent counts as off the mesh.
        Assert.False(agent.Warp(new Vector3(30, 0, 0)));
        Assert.False(agent.IsOnNavMesh);
    }

    [Fact]
    public void Agent_moved_from_outside_replans_from_where_it_stands()
    {
        var agent = Walker(new Vector3(-5, 0, -5));
        var goal = new Vector3(5, 0, 5);
        agent.SetDestination(goal);
        W.Run(0.3f, Dt);

        // Written straight to the transform, so unlike Warp it keeps the destination, and the next
        // step has to notice the jump.
        agent.Transform.Position = new Vector3(5, 0, -5);
        W.Step(Dt);
        // The first corner is the exact spot the agent was put at, because the new plan starts
        // there before any walking in that step.
        Assert.Equal(new Vector3(5, 0, -5), agent.Corners[0]);
        WalkUntilArrived(agent);
        Assert.True(Flat(agent.Transform.Position, goal) < 0.01f);
    }

    [Fact]
    public void Disabled_agent_refuses_destinations_and_stands_still()
    {
        var agent = Walker(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        W.Run(0.3f, Dt);
        agent.Enabled = false;
        var at = agent.Transform.Position;

        // Disabling drops the path at once, with no step in between, which is why the goal is
        // given again after enabling.
        Assert.False(agent.HasPath);
        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
        W.Run(0.5f, Dt);
        Assert.Equal(at, agent.Transform.Position);

        agent.Enabled = true;
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        WalkUntilArrived(agent);
    }

    [Fact]
    public void ResetPath_stops_the_agent()
    {
        var agent = Walker(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        W.Run(0.5f, Dt);
        agent.ResetPath();
        // Read right after the reset with no step between, so any coasting would show up as a
        // change of position.
        var at = agent.Transform.Position;
        W.Run(0.5f, Dt);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Two_agents_crossing_head_on_both_arrive()
    {
        var a = Walker(new Vector3(-6, 0, 0));
        var b = Walker(new Vector3(6, 0, 0));
        // The goals sit 0.05 to opposite sides, so the two lines are almost but not exactly the
        // same.
        var ga = new Vector3(6, 0, 0.05f);
        var gb = new Vector3(-6, 0, -0.05f);
        a.SetDestination(ga);
        b.SetDestination(gb);
        var minGap = float.MaxValue;
        for (var i = 0; i < 600 && (a.HasPath || b.HasPath); i++)
        {
            W.Step(Dt);
            minGap = MathF.Min(minGap, Flat(a.Transform.Position, b.Transform.Position));
        }
        Assert.True(Flat(a.Transform.Position, ga) < 0.01f);
        Assert.True(Flat(b.Transform.Position, gb) < 0.01f);
        // On their straight lines the two would pass near the middle only about 0.05 apart, so a
        // gap above 0.3 shows that they gave way to each other.
        Assert.True(minGap > 0.3f, $"they passed {minGap} apart");
    }
}

/// <summary>
/// Adding an obstacle or switching its carving or component on or off is read back from the grid at
/// once. A move, turn or destruction is given one step first.
/// </summary>
public sealed class CarvingTests : NavFixture
{
    [Fact]
    public void Moving_an_obstacle_recarves_only_past_the_threshold()
    {
        var shelf = Wall(new Vector3(0, 1, 0), new Vector3(1, 2, 1), "Shelf");
        Assert.True(Grid.IsCarved(new Vector3(0, 0, 0)));
        var changes = 0;
        // Subscribed after the first carve, so the count covers only what the moves cause.
        Nav.Changed += () => changes++;

        shelf.Transform.Position = new Vector3(0.05f, 1, 0);
        W.Step(Dt);
        Assert.Equal(0, changes);

        shelf.Transform.Position = new Vector3(4, 1, 0);
        W.Step(Dt);
        // Freeing the old place and carving the new one raise a single event between them.
        Assert.Equal(1, changes);
        Assert.False(Grid.IsCarved(new Vector3(0, 0, 0)));
        Assert.True(Grid.IsCarved(new Vector3(4, 0, 0)));
    }

    [Fact]
    public void Turned_obstacle_carves_its_turned_footprint()
    {
        var shelf = Wall(new Vector3(0, 1, 0), new Vector3(4, 2, 0.5f), "Shelf");
        Assert.True(Grid.IsCarved(new Vector3(1.8f, 0, 0)));
        Assert.False(Grid.IsCarved(new Vector3(0, 0, 1.8f)));

        // Before the turn the box reaches 2 along X but only 0.25, or 0.55 with the margin, along
        // Z. A quarter turn about Y swaps the two, and so which of the points at 1.8 is blocked.
        shelf.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
        W.Step(Dt);
        Assert.False(Grid.IsCarved(new Vector3(1.8f, 0, 0)));
        Assert.True(Grid.IsCarved(new Vector3(0, 0, 1.8f)));
    }

    /// <summary>
    /// Half the box is 0.25 and the agent radius 0.3, so the blocked area ends at about 0.55: 0.45
    /// is carved and 0.6 is free.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.45f, true)] // beside the box, within the agent radius of its side
    [InlineData(0.6f, false)]
    [InlineData(0.8f, false)]
    public void Carving_grows_obstacles_by_the_agent_radius(float x, bool carved)
    {
        Wall(new Vector3(0, 1, 0), new Vector3(0.5f, 2, 0.5f));
        Assert.Equal(carved, Grid.IsCarved(new Vector3(x, 0, 0.1f)));
    }

    /// <summary>
    /// The boxes span heights 2 to 3, 0 to 0.01 and 0 to 2, taking half the height on either side
    /// of the centre.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1f, false)] // hangs above a walker's head
    [InlineData(0.005f, 0.01f, false)] // a mark lying on the floor
    [InlineData(1f, 2f, true)]
    public void Only_boxes_within_walking_height_carve(float centerY, float height, bool carved)
    {
        Wall(new Vector3(0, centerY, 0), new Vector3(1, height, 1));
        Assert.Equal(carved, Grid.IsCarved(Vector3.Zero));
    }

    [Fact]
    public void Obstacle_without_carving_and_disabled_obstacle_leave_the_floor_free()
    {
        var a = Wall(new Vector3(0, 1, 0), new Vector3(1, 2, 1));
        var b = Wall(new Vector3(3, 1, 0), new Vector3(1, 2, 1));
        // The two switches differ: one turns off carving on a live obstacle, the other disables
        // the whole component. The boxes stand far enough apart that neither covers the other's
        // test point.
        a.Carving = false;
        b.Enabled = false;
        Assert.False(Grid.IsCarved(Vector3.Zero));
        Assert.False(Grid.IsCarved(new Vector3(3, 0, 0)));

        b.Enabled = true;
        a.Carving = true;
        Assert.True(Grid.IsCarved(Vector3.Zero));
        Assert.True(Grid.IsCarved(new Vector3(3, 0, 0)));
    }

    [Fact]
    public void Overlapping_obstacles_keep_the_shared_cells_blocked_until_both_go()
    {
        var a = Wall(new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var b = Wall(new Vector3(0.5f, 1, 0), new Vector3(2, 2, 2));
        Assert.True(Grid.IsCarved(Vector3.Zero));
        // The boxes span x from -1 to 1 and from -0.5 to 1.5, so both cover the origin. A plain
        // flag cleared along with the first box would wrongly free it.
        a.SceneObject.Destroy();
        W.Step(Dt);
        Assert.True(Grid.IsCarved(Vector3.Zero));
        b.SceneObject.Destroy();
        W.Step(Dt);
        Assert.False(Grid.IsCarved(Vector3.Zero));
    }

    [Fact]
    public void Sample_position_finds_the_nearest_free_point_within_reach()
    {
        Wall(new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        Assert.True(Nav.SamplePosition(new Vector3(0.9f, 0, 0), 2f, out var hit));
        Assert.True(Nav.IsWalkable(hit));
        // The wall's face is at x = 1 and its grown edge at about 1.3, so the nearest free point
        // lies straight out along X.
        Assert.InRange(hit.X, 1.2f, 1.6f);
        Assert.Equal(0f, hit.Z, 3);
        // From x = 0.2 the free floor begins about 1.1 away, beyond the reach of 0.5, so the
        // search must fail rather than return a farther point.
        Assert.False(Nav.SamplePosition(new Vector3(0.2f, 0, 0), 0.5f, out _));
    }
}

/// <summary>
/// Covers goals inside the margin round a box. The shelf's face is at z = -0.5 and its margin ends
/// at about -0.8, so -0.75 and -0.6 lie in carved cells that an agent may still enter for its last
/// approach.
/// </summary>
public sealed class CloseApproachTests : NavFixture
{
    [Theory]
    [InlineData(0.75f, true)]  // in front of the shelf, inside the walking margin round it
    [InlineData(0.6f, true)]   // a hand's breadth from its face
    [InlineData(0.3f, false)]  // under the shelf itself: the agent stops at the margin
    public void Agent_walks_up_to_a_point_beside_an_obstacle_but_never_into_it(float distanceFromCentre, bool reachesExactly)
    {
        // A shelf 2 wide and 1 deep; customers stand in front of it (at -z).
        Wall(new Vector3(0, 1, 0), new Vector3(2, 2, 1), "Shelf");
        var stand = new Vector3(0, 0, -distanceFromCentre);
        var agent = Walker(new Vector3(0, 0, -6));
        agent.SetDestination(stand);
        for (var i = 0; i < 600 && agent.HasPath; i++)
        {
            W.Step(Dt);
            // Tests the box itself and not the carved cells, since standing in the margin is
            // allowed here.
            Assert.False(Grid.IsInsideObstacle(agent.Transform.Position));
        }
        var gap = Flat(agent.Transform.Position, stand);
        // For the goal under the shelf the agent must stay in front of the face at -0.5 and so
        // stop clearly short.
        if (reachesExactly) Assert.True(gap < 0.01f, $"stopped {gap} short");
        else Assert.True(agent.Transform.Position.Z < -0.5f && gap > 0.1f);
    }

    [Fact]
    public void Close_approach_never_reaches_through_a_thin_wall()
    {
        // The back face is at z = 0.05, so the goal at 0.12 is within the margin and very near the
        // front side too, which would make a step through the wall tempting.
        Wall(new Vector3(0, 1, 0), new Vector3(8, 2, 0.1f));
        var agent = Walker(new Vector3(0, 0, -3));
        var path = new NavPath();
        // Just behind the wall: reached by walking round it, not by a step through it.
        Assert.Equal(NavPathStatus.Complete, Nav.CalculatePath(agent.Transform.Position, new Vector3(0, 0, 0.12f), path));
        for (var i = 1; i < path.Corners.Count; i++)
        {
            var a = path.Corners[i - 1]; var b = path.Corners[i];
            // A leg from before the front face to behind the back face, with both ends within the
            // wall's length, must cut through it. A leg round the wall has an end beyond x = 4 or
            // -4.
            Assert.False(a.Z < -0.05f && b.Z > 0.05f && MathF.Abs(a.X) < 4f && MathF.Abs(b.X) < 4f, $"leg {a} -> {b} crosses the wall");
        }
    }
}

/// <summary>
/// Does not use NavFixture, whose flat floor would mix with the floors made here. Static floors and
/// obstacles are given to the navigation world as plain boxes, without scene objects.
/// </summary>
public sealed class StaticGeometryTests : IDisposable
{
    readonly TestWorld tw = new();
    World W => tw.World;
    public void Dispose() => tw.Dispose();

    [Fact]
    public void Agent_follows_the_height_of_the_floor_it_walks_on()
    {
        // Street at 0, shop floor raised 0.1 beside it.
        W.Navigation.AddStaticFloor(NavBox.FromMinMax(new Vector3(-10, -0.5f, -10), new Vector3(10, 0, 0)));
        W.Navigation.AddStaticFloor(NavBox.FromMinMax(new Vector3(-10, -0.5f, 0), new Vector3(10, 0.1f, 10)));
        W.Navigation.AddStaticObstacle(new NavBox(new Vector3(0, 1, 5), new Vector3(4, 2, 1)));
        var agent = new SceneObject("Walker").AddComponent<NavMeshAgent>();
        // Dropped from a height of 3, the agent must land on the street at 0.
        Assert.True(agent.Warp(new Vector3(0, 3, -5)));
        Assert.Equal(0f, agent.Transform.Position.Y);

        // The goal is given at height 0 although the floor there is at 0.1, so the final height
        // has to come from the floor. The obstacle covers x from -2 to 2 and forces a way round.
        agent.SetDestination(new Vector3(0, 0, 8));
        for (var i = 0; i < 1200 && agent.HasPath; i++) W.Step(1f / 60f);
        // Uses the full distance so that an error in height counts as well.
        Assert.True(Vector3.Distance(new Vector3(0, 0.1f, 8), agent.Transform.Position) < 1e-4f, $"at {agent.Transform.Position}");
        Assert.False(W.Navigation.Grid!.IsCarved(new Vector3(0, 0, 8)));
        Assert.True(W.Navigation.Grid!.IsCarved(new Vector3(0, 0, 5)));
    }

    [Fact]
    public void Huge_floor_gets_coarser_cells_and_a_warning()
    {
        W.Navigation.AddStaticFloor(new NavBox(Vector3.Zero, new Vector3(2000, 0, 2000)));
        var grid = W.Navigation.Grid!;
        Assert.True(grid.CellCount <= NavGrid.MaxCells);
        // One unit per cell would need 4,000,000 cells for this floor, so the grid widens its
        // cells to stay within MaxCells.
        Assert.True(grid.CellSize > 1f);
        Assert.True(W.Log.Contains("Navigation floor is too large"));
    }
}

public sealed class CrowdSeparationTests
{
    /// <summary>Two crowds of 60 walking through each other, pushed apart by the cell grid or by every pair.</summary>
    static Vector3[] Cross(int gridFrom, bool separation = true)
    {
        using var tw = new TestWorld();
        var floor = new SceneObject("Floor");
        floor.AddComponent<NavSurface>().Size = new Vector3(40, 0, 40);
        // The agent count from which the cell grid takes over: 0 uses it for this crowd, while
        // int.MaxValue leaves all 120 agents to the pairwise check.
        tw.World.Navigation.SeparationGridFrom = gridFrom;
        tw.World.Navigation.Separation = separation;
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < 120; i++)
        {
            var o = new SceneObject("Walker " + i);
            var a = o.AddComponent<NavMeshAgent>();
            a.Speed = 2f;
            // Each side has 12 columns and 5 rows, and row / 12 is a whole-number division. For i
            // = 75, row is 15, so the walker starts at x = -4.5, z = 6.7 and heads for x = -4.2, z
            // = -8.
            var row = i % 60;
            var side = i < 60 ? -1 : 1;
            Assert.True(a.Warp(new Vector3(-9 + (row % 12) * 1.5f, 0, side * (6 + row / 12 * 0.7f))));
            Assert.True(a.SetDestination(new Vector3(-9 + (row % 12) * 1.5f + 0.3f, 0, -side * 8)));
            agents.Add(a);
        }
        // Five seconds at 2 units a second cover at most 10 of the 14 or more units to go, so
        // positions are read while the walkers are still under way and the crowds have had time to
        // meet.
        for (var f = 0; f < 300; f++) tw.World.Step(1f / 60f);
        return agents.Select(a => a.Transform.Position).ToArray();
    }

    [Fact]
    public void A_large_crowd_is_pushed_apart_by_cells_as_by_every_pair()
    {
        var everyPair = Cross(gridFrom: int.MaxValue);
        var byCells = Cross(gridFrom: 0);
        // The same walk without separation gives the undisturbed positions to measure the pushing
        // against.
        var apart = Cross(gridFrom: int.MaxValue, separation: false);
        var moved = 0;
        for (var i = 0; i < everyPair.Length; i++)
        {
            // The small tolerance leaves room for rounding, as the two methods may add up the
            // pushes in a different order.
            Assert.True(Vector3.Distance(everyPair[i], byCells[i]) < 1e-4f, $"walker {i}: {everyPair[i]} by every pair, {byCells[i]} by cells");
            // Without this count the comparison would also pass if the crowds had never touched.
            if (Vector3.Distance(everyPair[i], apart[i]) > 0.05f) moved++;
        }
        // The crowds met: some walkers were pushed off their straight lines.
        Assert.True(moved > 10, $"only {moved} walkers were pushed aside");
    }
}
