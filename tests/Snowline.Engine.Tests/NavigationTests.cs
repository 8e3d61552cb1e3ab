/*
 * Checks how a NavAgent plans and walks round solid boxes. xUnit builds a new instance of the
 * class for each test, so the constructor gives each one a new world with a ground slab, and the
 * helpers add boxes and an agent. A test sets Destination, which only leaves a search pending,
 * then advances the world with Step or RunFor and reads the agent's position, Corners and
 * PathStatus. Assertions about a route therefore need at least one step before them.
 */
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Engine.Tests;

public class NavigationTests
{
    readonly World world = new();

    public NavigationTests()
    {
        // The ground is a solid too, but it lies under the agent's feet and blocks nothing.
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
    }

    /// <summary>
    /// The box gets a collider but no Rigidbody, so it counts as a static solid. Position is its
    /// centre: a box of height 2 must have Y = 1 to stand on the ground.
    /// </summary>
    GameObject Box(string name, Vector3 center, Vector3 size)
    {
        var o = new GameObject(world, name);
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    NavAgent Agent(Vector3 at, float speed = 4f)
    {
        var o = new GameObject(world, "Deer");
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>(); // its own collider is not an obstacle
        var agent = o.AddComponent<NavAgent>();
        agent.Speed = speed;
        return agent;
    }

    /// <summary>
    /// Compares footprints in X and Z only; Y is ignored. `grow` widens the box on each side, so
    /// passing most of the agent's radius tests its body and not just its centre.
    /// </summary>
    static bool Inside(Vector3 p, Vector3 center, Vector3 size, float grow)
        => MathF.Abs(p.X - center.X) < size.X / 2 + grow && MathF.Abs(p.Z - center.Z) < size.Z / 2 + grow;

    [Fact]
    public void Reaches_a_destination_behind_a_wall_without_passing_through_it()
    {
        var wallCenter = new Vector3(0, 1, 0);
        var wallSize = new Vector3(1, 2, 10);
        Box("Wall", wallCenter, wallSize);
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.Destination = new Vector3(5, 0, 0);
        Assert.True(agent.PathPending);

        float travelled = 0f;
        Vector3 last = agent.Transform.Position;
        // The cap of 500 frames is 10 s, or 40 m at 4 m/s, so an agent that never arrives ends the
        // loop and fails below instead of hanging.
        for (int frame = 0; frame < 500 && !agent.HasArrived; frame++)
        {
            world.Step(0.02);
            var p = agent.Transform.Position;
            // A tenth of the radius is left as slack for brushing past a corner.
            Assert.False(Inside(p, wallCenter, wallSize, agent.Radius * 0.9f), $"inside the wall at {p}");
            Assert.Equal(0f, p.Y);
            travelled += Vector3.Distance(p, last);
            // One step covers at most 4 * 0.02 = 0.08 m; the extra 1e-4 absorbs float rounding.
            Assert.True(Vector3.Distance(p, last) <= 4f * 0.02f + 1e-4f, "faster than its speed");
            last = p;
        }
        Assert.True(agent.HasArrived);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(5, 0, 0)) < 1e-3f);
        // Round the wall's end, grown by the agent's radius, is about 15.6 m; straight through would be 10.
        Assert.InRange(travelled, 15.5f, 16.5f);
        Assert.Equal(0f, agent.RemainingDistance);
        // A dot product above -0.5 means the agent faces less than 120 degrees away from +X, so it
        // did not end up looking back the way it came.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > -0.5f);
    }

    [Fact]
    public void Stops_when_stopped_and_goes_on_when_released()
    {
        var agent = Agent(Vector3.Zero);
        agent.Destination = new Vector3(0, 0, 10);
        world.RunFor(0.5);
        float z = agent.Transform.Position.Z;
        // 0.5 s at 4 m/s is 2 m. The three decimals leave no room for a step lost to planning
        // before the walk begins.
        Assert.Equal(2f, z, 3);
        agent.IsStopped = true;
        world.RunFor(1);
        // Compared without a tolerance: a stopped agent must not creep at all, yet it keeps its
        // path so that it can go on.
        Assert.Equal(z, agent.Transform.Position.Z);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        world.RunFor(0.5);
        // The second half second adds another 2 m to the first, with no new Destination set.
        Assert.Equal(4f, agent.Transform.Position.Z, 3);
    }

    [Fact]
    public void Arrives_at_the_stopping_distance_and_pauses_with_the_game()
    {
        var agent = Agent(Vector3.Zero);
        agent.StoppingDistance = 2f;
        agent.Destination = new Vector3(6, 0, 0);
        // TimeScale is static, not part of this world, so it has to go back to 1 before anything
        // else is expected to move.
        Time.TimeScale = 0f;
        world.RunFor(1);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        Time.TimeScale = 1f;
        world.RunFor(3);
        Assert.True(agent.HasArrived);
        // The walk ends 2 m short of the target at 6, so X is 4.
        Assert.Equal(4f, agent.Transform.Position.X, 3);
    }

    [Fact]
    public void A_destination_inside_a_solid_leads_next_to_it_and_an_enclosed_one_as_near_as_possible()
    {
        Box("House", new Vector3(10, 2, 0), new Vector3(4, 4, 4));
        var agent = Agent(Vector3.Zero);
        agent.Destination = new Vector3(10, 0, 0);
        world.RunFor(5);
        Assert.True(agent.HasArrived);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        var stand = agent.Transform.Position;
        Assert.False(Inside(stand, new Vector3(10, 0, 0), new Vector3(4, 0, 4), agent.Radius * 0.9f), $"in the house at {stand}");
        // The centre of the house is 2 m behind its faces and the agent keeps its radius away from
        // them, so 3.5 m allows only a little more than the nearest possible stand.
        Assert.True(Vector3.Distance(stand, new Vector3(10, 0, 0)) < 3.5f, $"far from the house at {stand}");

        // A pen of four walls: its inside cannot be reached.
        Box("N", new Vector3(0, 1, 25), new Vector3(6, 2, 1));
        // The side walls run from Z 18.5 to 25.5 and overlap the ends of the other two, so no
        // corner is open. The space left inside is 5 by 5 m round (0, 0, 22), the area tested
        // below.
        Box("S", new Vector3(0, 1, 19), new Vector3(6, 2, 1));
        Box("E", new Vector3(3, 1, 22), new Vector3(1, 2, 7));
        Box("W", new Vector3(-3, 1, 22), new Vector3(1, 2, 7));
        agent.Destination = new Vector3(0, 0, 22);
        world.RunFor(10);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        var p = agent.Transform.Position;
        Assert.False(Inside(p, new Vector3(0, 0, 22), new Vector3(5, 0, 5), 0f), $"got into the pen at {p}");
    }

    [Fact]
    public void Low_and_high_solids_do_not_block_and_moving_bodies_are_not_walls()
    {
        Box("Kerb", new Vector3(5, 0.1f, 0), new Vector3(1, 0.2f, 20));
        Box("Bridge", new Vector3(10, 5, 0), new Vector3(1, 1, 20));
        var car = Box("Car", new Vector3(15, 1, 0), new Vector3(1, 2, 20));
        // The car stands as high as the walls that block elsewhere in these tests; the Rigidbody
        // is what keeps it out of the search.
        car.AddComponent<Rigidbody>().IsKinematic = true;
        var agent = Agent(Vector3.Zero);
        agent.Destination = new Vector3(20, 0, 0);
        world.Step(0.02);
        // All three boxes cross the line to the target, so a detour round any of them would add
        // corners. The single one is the destination itself.
        Assert.Single(agent.Corners); // a straight run
    }

    [Fact]
    public void A_chaser_that_sets_its_destination_every_frame_catches_up_without_searching_every_frame()
    {
        Box("Wall", new Vector3(0, 1, 8), new Vector3(20, 2, 1));
        var bear = Agent(new Vector3(0, 0, 0), speed: 5f);
        var wolf = new GameObject(world, "Wolf");
        wolf.Transform.Position = new Vector3(-10, 0, 4);
        for (int frame = 0; frame < 200; frame++)
        {
            wolf.Transform.Position += new Vector3(2f * 0.02f, 0, 0); // trots along the wall
            bear.Destination = wolf.Transform.Position;
            world.Step(0.02);
            // The near face of the wall is at Z = 8 - 0.5, and the bear's centre must stay most of
            // its radius in front of it.
            Assert.True(bear.Transform.Position.Z < 8f - 0.5f - bear.Radius * 0.9f, "into the wall");
        }
        Assert.True(Vector3.Distance(bear.Transform.Position, wolf.Transform.Position) < 0.5f);
        // Destination was set 200 times by now, so at most 20 searches shows that small moves of
        // the target mostly reuse the path.
        Assert.InRange(bear.PlanCount, 1, 20);

        // The wolf jumps behind the wall: a new search finds the way round.
        wolf.Transform.Position = new Vector3(0, 0, 12);
        bear.Destination = wolf.Transform.Position;
        // The way round the wall's end is about 22 m, under 5 s at 5 m/s.
        world.RunFor(10);
        Assert.True(bear.HasArrived);
        Assert.Equal(12f, bear.Transform.Position.Z, 3);
    }

    [Fact]
    public void Each_search_meets_the_walls_where_they_are_now()
    {
        var wall = Box("Wall", new Vector3(0, 1, 0), new Vector3(1, 2, 10));
        var agent = Agent(new Vector3(-5, 0, 0));
        // ResetPath drops the old route, so setting the same Destination again has to search anew.
        // Each call also walks the agent up to 0.08 m, which over six calls leaves it well short
        // of the wall. One corner means a straight run.
        int Search()
        {
            agent.ResetPath();
            agent.Destination = new Vector3(5, 0, 0);
            world.Step(0.02);
            return agent.Corners.Count;
        }
        Assert.True(Search() > 1, "round the wall");
        wall.Transform.Position = new Vector3(0, 1, 40);
        Assert.Equal(1, Search());
        wall.Transform.Position = new Vector3(0, 1, 0);
        Assert.True(Search() > 1, "the wall is back");
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Equal(1, Search());
        wall.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.True(Search() > 1, "switched on again");
        world.DestroyImmediate(wall);
        Assert.Equal(1, Search());
    }

    [Fact]
    public void The_same_scene_gives_the_same_walk()
    {
        Vector3 Run()
        {
            var w = new World();
            var wall = new GameObject(w, "Wall");
            wall.Transform.Position = new Vector3(0, 1, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 10);
            var o = new GameObject(w, "A");
            // The 1 cm offset makes one way round the wall slightly shorter; from Z = 0 both would
            // be equally long.
            o.Transform.Position = new Vector3(-5, 0, 0.01f);
            var agent = o.AddComponent<NavAgent>();
            agent.Destination = new Vector3(5, 0, 0);
            w.RunFor(1.3);
            return o.Transform.Position;
        }
        // Exact equality: two separate worlds must agree to the last bit, so a search that
        // depended on hash order or shared state could fail here.
        Assert.Equal(Run(), Run());
    }
}
