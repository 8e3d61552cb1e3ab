/*
 * Raises the whole town in a world from the data in TownMap. Build is the way in: it hangs
 * everything under one "Town" object, first ground and streets, then each block by its kind, the
 * lamps and the edge. One seeded Random is handed from block to block and on to the edge, so the
 * order of the calls decides how the town looks. The block methods place things through Lot, as
 * fractions of a block. The hospital's place and size and the hills' distance are public, so that
 * other code can agree with what is built.
 */
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>The town every mode but the wilderness plays in: ground, streets, crossings, blocks, lamps and the edge of town.</summary>
public static class Town
{
    /// <summary>
    /// Houses pick from this by a random index, so adding or reordering colours repaints houses but
    /// leaves the number of draws, and so the sizes, as they were.
    /// </summary>
    static readonly Color[] HouseColors =
    [
        new(0.72f, 0.32f, 0.26f), new(0.86f, 0.74f, 0.52f), new(0.45f, 0.56f, 0.68f),
        new(0.62f, 0.7f, 0.5f), new(0.8f, 0.55f, 0.35f), new(0.66f, 0.5f, 0.62f),
    ];
    static readonly Color[] ShopColors = [new(0.55f, 0.4f, 0.32f), new(0.78f, 0.78f, 0.72f), new(0.35f, 0.45f, 0.5f), new(0.7f, 0.6f, 0.45f)];
    static readonly Color[] OfficeColors = [new(0.5f, 0.55f, 0.62f), new(0.42f, 0.48f, 0.58f), new(0.62f, 0.64f, 0.66f)];

    /// <summary>Ground, streets, crossings, blocks, lamps and the edge of town. Everything here is static.</summary>
    public static void Build(World world)
    {
        var town = new GameObject(world, "Town");
        // 404 m in all, so the ground reaches 202 m from the centre: 30 m past the walls and 10 m
        // past the nearest a hill may come.
        float extent = TownMap.BoundaryHalfSize * 2f + 60f;
        Builders.SnowGround(world, town.Transform, "Ground", new Vector3(0f, TownMap.GroundY, 0f), new Vector2(extent, extent), TownMap.Paving);

        var streets = new GameObject(world, "Streets", town.Transform);
        foreach (var segment in TownMap.Roads) Builders.Road(world, streets.Transform, segment);
        foreach (var c in TownMap.Crossings) Builders.CrossingSquare(world, streets.Transform, c);

        var blocks = new GameObject(world, "Blocks", town.Transform);
        // The fixed seed gives the same town at each build. Every draw moves the sequence on, so
        // one draw more or less in a block changes all blocks after it, and the firs and hills
        // too; the hospital draws nothing.
        var random = new Random(20261222);
        foreach (var block in TownMap.Blocks)
        {
            var o = new GameObject(world, $"Block {block.Column}{block.Row} {block.Kind}", blocks.Transform);
            switch (block.Kind)
            {
                case BlockKind.Houses: Houses(world, o.Transform, block, random); break;
                case BlockKind.Shops: Shops(world, o.Transform, block, random); break;
                case BlockKind.Offices: Offices(world, o.Transform, block, random); break;
                case BlockKind.Hospital: Hospital(world, o.Transform, block); break;
                case BlockKind.Park: Park(world, o.Transform, block, random); break;
            }
        }

        // A lamp at one corner of every crossing, leaning over the road.
        var lamps = new GameObject(world, "Lamps", town.Transform);
        // 6.8 m from the crossing's centre along both axes, 0.8 m outside the roadway. Heading 225
        // points to -X and -Z, back at the crossing.
        float corner = TownMap.RoadWidth / 2f + 0.8f;
        foreach (var c in TownMap.Crossings)
            Builders.Lamp(world, lamps.Transform, c.Centre + new Vector3(corner, 0f, corner), heading: 225f);

        BuildEdge(world, town.Transform, random);
    }

    /// <summary>
    /// Turns fractions of a block into a point on the ground: (0, 0) is its low X, low Z corner and
    /// (1, 1) the opposite one. Blocks are 48 m wide (60 m pitch less 12 m of road), so u = 0.27 is
    /// about 13 m in.
    /// </summary>
    static Vector3 Lot(Block block, float u, float v) => new(block.Min.X + block.Size.X * u, TownMap.GroundY, block.Min.Z + block.Size.Z * v);

    static void Houses(World world, Transform parent, Block block, Random random)
    {
        foreach (var (u, v) in new[] { (0.27f, 0.27f), (0.73f, 0.27f), (0.27f, 0.73f), (0.73f, 0.73f) })
        {
            // The largest house is 14 m wide; centred 13 m in, it still leaves 6 m to the kerb and
            // 8 m to its neighbour, the gap the trees stand in.
            var size = new Vector3(9f + random.NextSingle() * 5f, 5.5f + random.NextSingle() * 3.5f, 9f + random.NextSingle() * 5f);
            Builders.Building(world, parent, "House", Lot(block, u, v), size, HouseColors[random.Next(HouseColors.Length)]);
        }
        Builders.Tree(world, parent, Lot(block, 0.5f, 0.12f), 5f + random.NextSingle() * 2f);
        Builders.Tree(world, parent, Lot(block, 0.5f, 0.88f), 5f + random.NextSingle() * 2f);
    }

    static void Shops(World world, Transform parent, Block block, Random random)
    {
        bool alongZ = (block.Column + block.Row) % 2 == 0;
        for (int k = 0; k < 2; k++)
        {
            float offset = k == 0 ? 0.28f : 0.72f;
            var size = alongZ ? new Vector3(15f, 9f + random.NextSingle() * 5f, 38f) : new Vector3(38f, 9f + random.NextSingle() * 5f, 15f);
            var centre = alongZ ? Lot(block, offset, 0.5f) : Lot(block, 0.5f, offset);
            var shop = Builders.Building(world, parent, "Shop", centre, size, ShopColors[random.Next(ShopColors.Length)]);
            // Awnings facing the street.
            Vector3 awning = alongZ ? new Vector3((k == 0 ? -1 : 1) * (size.X / 2f + 0.8f), 3.2f - size.Y / 2f, 0f)
                                    : new Vector3(0f, 3.2f - size.Y / 2f, (k == 0 ? -1 : 1) * (size.Z / 2f + 0.8f));
            // The awning is 1.6 m deep and its centre is 0.8 m off the wall, so its inner edge
            // meets the wall. Its offset counts from the shop's middle, hence 3.2 less half the
            // height: -1.3 for a shop 9 m high.
            Vector3 awningSize = alongZ ? new Vector3(1.6f, 0.25f, size.Z * 0.85f) : new Vector3(size.X * 0.85f, 0.25f, 1.6f);
            Builders.Shape(world, "Awning", shop.Transform, Shape.Box, awning, awningSize, k == 0 ? new Color(0.75f, 0.2f, 0.2f) : new Color(0.2f, 0.45f, 0.7f));
        }
    }

    static void Offices(World world, Transform parent, Block block, Random random)
    {
        // The two offices stand diagonally, about 3 m apart in X, and the trees take the two free
        // corners.
        Builders.Building(world, parent, "Office", Lot(block, 0.32f, 0.35f), new Vector3(18f, 24f + random.NextSingle() * 14f, 18f), OfficeColors[random.Next(OfficeColors.Length)]);
        Builders.Building(world, parent, "Office", Lot(block, 0.72f, 0.7f), new Vector3(14f, 16f + random.NextSingle() * 10f, 16f), OfficeColors[random.Next(OfficeColors.Length)]);
        Builders.Tree(world, parent, Lot(block, 0.78f, 0.2f), 6f);
        Builders.Tree(world, parent, Lot(block, 0.2f, 0.82f), 6f);
    }

    /// <summary>The hospital's main building: its footprint centre and size (its flat roof carries the helipad of the flights).</summary>
    public static Vector3 HospitalCentre => Lot(TownMap.BlockAt(TownMap.HospitalBlock.Column, TownMap.HospitalBlock.Row), 0.55f, 0.6f);
    /// <summary>
    /// The cross and the sign are placed by plain numbers that fit this size: the front wall is 11
    /// m from the middle and the roof 8 m above it. Change them together.
    /// </summary>
    public static readonly Vector3 HospitalSize = new(34f, 16f, 22f);

    static void Hospital(World world, Transform parent, Block block)
    {
        var white = new Color(0.92f, 0.93f, 0.95f);
        var red = new Color(0.85f, 0.12f, 0.12f);
        // The fractions must equal those in HospitalCentre, or whatever relies on that point
        // misses the building.
        var main = Builders.Building(world, parent, "Hospital", Lot(block, 0.55f, 0.6f), HospitalSize, white);
        // Reaches about 7 m into the main building in X, so the two join without a gap.
        Builders.Building(world, parent, "Hospital Wing", Lot(block, 0.22f, 0.45f), new Vector3(12f, 10f, 30f), white);
        // A red cross high on the front, facing the street to the south.
        Vector3 front = new(0f, 4f, -11.2f);
        Builders.Shape(world, "Cross", main.Transform, Shape.Box, front, new Vector3(5f, 1.5f, 0.3f), red, emissive: true);
        Builders.Shape(world, "Cross", main.Transform, Shape.Box, front, new Vector3(1.5f, 5f, 0.3f), red, emissive: true);
        var sign = new GameObject(world, "Hospital Sign", main.Transform);
        sign.Transform.LocalPosition = new Vector3(0f, 9.2f, -11.5f);
        var text = sign.AddComponent<WorldText>();
        text.Text = "CITY CENTRAL HOSPITAL";
        text.Color = red;
        text.Size = 2f;
        // The ambulance bay in front of the entrance.
        Builders.Shape(world, "Ambulance Bay", parent, Shape.Box, Lot(block, 0.55f, 0.12f) + new Vector3(0f, 0.02f, 0f), new Vector3(16f, 0.03f, 8f), new Color(0.3f, 0.32f, 0.35f));
    }

    static void Park(World world, Transform parent, Block block, Random random)
    {
        Builders.Shape(world, "Pond", parent, Shape.Cylinder, block.Centre + new Vector3(3f, 0.03f, -2f), new Vector3(16f, 0.05f, 11f), new Color(0.7f, 0.85f, 0.95f));
        Builders.Shape(world, "Path", parent, Shape.Box, block.Centre + new Vector3(0f, 0.02f, 0f), new Vector3(2.5f, 0.03f, block.Size.Z - 2f), new Color(0.78f, 0.78f, 0.8f));
        Builders.Shape(world, "Path", parent, Shape.Box, block.Centre + new Vector3(0f, 0.02f, 0f), new Vector3(block.Size.X - 2f, 0.03f, 2.5f), new Color(0.78f, 0.78f, 0.8f));
        for (int i = 0; i < 12; i++)
        {
            // Twelve steps of 30 degrees, turned by 0.2 radians so that no tree lands on a path:
            // the nearest is 16 * sin 0.2, about 3.2 m, from a path's middle line.
            float angle = i * MathF.Tau / 12f + 0.2f;
            float r = 16f + random.NextSingle() * 4f;
            Builders.Tree(world, parent, block.Centre + new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r), 5f + random.NextSingle() * 3f);
        }
        // Benches along the path.
        foreach (float dz in new[] { -9f, 9f })
            Builders.Box(world, "Bench", parent, block.Centre + new Vector3(2.6f, 0.45f, dz), new Vector3(0.6f, 0.5f, 2.2f), new Color(0.45f, 0.3f, 0.2f), solid: true);
    }

    /// <summary>The nearest a hill comes to the middle of town along either axis: past the walls and a camera behind them.</summary>
    public const float HillsFrom = TownMap.BoundaryHalfSize + 20f;

    /// <summary>Invisible walls round the town, with a band of firs and snowy hills beyond the last streets.</summary>
    static void BuildEdge(World world, Transform parent, Random random)
    {
        var edge = new GameObject(world, "Edge", parent);
        float h = TownMap.BoundaryHalfSize;
        // Each wall is 2 m longer than the square's side, so they overlap at the corners and leave
        // no gap. They have a collider and no renderer, which keeps them unseen.
        foreach (var (pos, size) in new[]
        {
            (new Vector3(0f, 2f, h), new Vector3(2 * h + 2f, 4f, 1f)), (new Vector3(0f, 2f, -h), new Vector3(2 * h + 2f, 4f, 1f)),
            (new Vector3(h, 2f, 0f), new Vector3(1f, 4f, 2 * h + 2f)), (new Vector3(-h, 2f, 0f), new Vector3(1f, 4f, 2 * h + 2f)),
        })
        {
            var wall = new GameObject(world, "Wall", edge.Transform);
            wall.Transform.LocalPosition = pos;
            wall.AddComponent<BoxCollider>().Size = size;
        }
        float edgeRoad = -TownMap.Origin + TownMap.RoadWidth / 2f;
        for (float t = -h + 8f; t < h; t += 26f)
        {
            // 163 to 169 m from the centre: beyond the outer road's edge at 156 and short of the
            // walls' inner face at 171.5. One draw serves all four sides, and the shifts along t
            // stagger them.
            float d = edgeRoad + 7f + random.NextSingle() * 6f;
            Builders.Tree(world, edge.Transform, new Vector3(t, 0f, d), 7f);
            Builders.Tree(world, edge.Transform, new Vector3(t + 13f, 0f, -d), 7f);
            Builders.Tree(world, edge.Transform, new Vector3(d, 0f, t + 6f), 7f);
            Builders.Tree(world, edge.Transform, new Vector3(-d, 0f, t - 6f), 7f);
        }
        // The hills stand on a square round the town, wholly past the walls and the chase camera's
        // reach, so no street, corner or camera ever goes into one; they need no collider.
        for (int i = 0; i < 10; i++)
        {
            float angle = i * MathF.Tau / 10f;
            float size = 50f + random.NextSingle() * 40f;
            var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Dividing by the larger part moves the point from a circle onto a square: 36 degrees
            // gives (0.81, 0.59), then (1, 0.73).
            along /= MathF.Max(MathF.Abs(along.X), MathF.Abs(along.Y));
            // A hill is 1.6 times its size across, so adding half of that puts its near side
            // exactly at HillsFrom: size 50 gives 192 + 40 = 232.
            float reach = HillsFrom + size * 0.8f;
            // Sunk by 0.3 of its size, a hill shows only its top fifth, 10 to 18 m above the
            // ground.
            Builders.Shape(world, "Hill", edge.Transform, Shape.Sphere, new Vector3(along.X * reach, -size * 0.3f, along.Y * reach),
                new Vector3(size * 1.6f, size, size * 1.6f), Builders.Snow);
        }
    }
}
