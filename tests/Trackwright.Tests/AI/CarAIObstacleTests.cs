using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.AI;

/// <summary>The five obstacle rays of a CPU car standing still at the origin, facing +z, with posts placed in their paths.</summary>
public sealed class CarAIObstacleTests
{
    const float PostY = 0.5f;

    // Posts in the path of exactly one ray each (the car's front wheel rays start 0.066 either side of its axis).
    static readonly (Vector3 centre, Vector3 size) WallAhead = (new(0f, PostY, 3f), new(0.6f, 1f, 0.1f));
    static readonly (Vector3 centre, Vector3 size) PostFrontLeft = (new(-0.066f, PostY, 2f), new(0.03f, 1f, 0.1f));
    static readonly (Vector3 centre, Vector3 size) PostFrontRight = (new(0.066f, PostY, 2f), new(0.03f, 1f, 0.1f));
    static readonly (Vector3 centre, Vector3 size) PostLeftDiagonal = (new(-0.866f, PostY, 2.12f), new(0.2f, 1f, 0.2f));
    static readonly (Vector3 centre, Vector3 size) PostRightDiagonal = (new(0.866f, PostY, 2.12f), new(0.2f, 1f, 0.2f));

    static (Vector3, Vector3) Post(string name) => name switch
    {
        "wall ahead" => WallAhead,
        "front left" => PostFrontLeft,
        "front right" => PostFrontRight,
        "left diagonal" => PostLeftDiagonal,
        "right diagonal" => PostRightDiagonal,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("", "Null", null)]
    [InlineData("wall ahead", "Right", "wall ahead")]
    [InlineData("front left", "Left", "front left")]
    [InlineData("front right", "Right", "front right")]
    [InlineData("left diagonal", "Left", "left diagonal")]
    [InlineData("right diagonal", "Right", "right diagonal")]
    // A later ray overwrites an earlier one: the diagonals come last, the left diagonal last of all.
    [InlineData("front left,right diagonal", "Right", "right diagonal")]
    [InlineData("wall ahead,left diagonal", "Left", "left diagonal")]
    [InlineData("front right,left diagonal", "Left", "left diagonal")]
    [InlineData("right diagonal,left diagonal", "Left", "left diagonal")]
    public void The_last_ray_that_hits_decides_the_side_and_the_distance(string posts, string side, string? decidingPost)
    {
        using var rig = new AiRig();
        var car = rig.Spawn();
        AiRig.Freeze(car);
        foreach (var name in posts.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var (centre, size) = Post(name);
            rig.Block(centre, size);
        }
        var ai = car.GetComponent<CarAI>()!;
        ai.offsetRandomEulerAngle = -4f;
        rig.Step(2);

        Assert.Equal(side, ai.Obstacles);
        if (decidingPost is null)
        {
            Assert.Equal(0f, ai.ObstacleDistance);
            return;
        }
        Assert.InRange(ai.ObstacleDistance, ExpectedDistance(car, decidingPost) - 0.01f, ExpectedDistance(car, decidingPost) + 0.01f);

        // An obstacle on the left steers right and the other way round, at a rate set by how near it is.
        Assert.Equal(side == "Left", car.b_btn_Right);
        Assert.Equal(side == "Right", car.b_btn_Left);
        float e = 70f - 4f;
        float expectedYaw = e * 9f * ai.curveOvaidObstacle!.Evaluate(1f - ai.ObstacleDistance / 6f);
        Assert.Equal(expectedYaw, car.eulerAngleVelocity.Y, 3);
        Assert.Equal(0f, ai.smoothAvoid);
    }

    /// <summary>Where each post's ray meets it, measured from the ray's own origin.</summary>
    static float ExpectedDistance(CarController car, string post)
    {
        var (centre, size) = Post(post);
        float face = centre.Z - size.Z * 0.5f;
        Vector3 front = car.frontCapsuleCollider!.Transform.Position;
        Vector3 wheel = car.RayCastWheels[0].Transform.Position;
        return post switch
        {
            "wall ahead" => face - front.Z,
            "front left" or "front right" => face - wheel.Z,
            // The diagonals run 0.4 sideways for each unit forward.
            _ => (face - wheel.Z) * MathF.Sqrt(1f + 0.4f * 0.4f),
        };
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(-35f)]
    public void A_head_on_obstacle_is_always_passed_on_the_left_whatever_its_angle(float wallYaw)
    {
        using var rig = new AiRig();
        var car = rig.Spawn();
        AiRig.Freeze(car);
        rig.Block(new Vector3(0f, PostY, 2f), new Vector3(0.5f, 1f, 0.05f), yaw: wallYaw);
        var ai = car.GetComponent<CarAI>()!;
        rig.Step(2);

        Assert.Equal("Right", ai.Obstacles);
        Assert.True(car.b_btn_Left);
        Assert.False(car.b_btn_Right);
        // The surface faces the ray: square on it reads 180 degrees.
        Assert.Equal(180f - MathF.Abs(wallYaw), ai.angleObstacle, 1);
    }

    public static TheoryData<string> CarNames()
    {
        var names = new TheoryData<string>();
        foreach (var design in CarCatalog.Designs) names.Add(design.Name);
        return names;
    }

    [Theory]
    [MemberData(nameof(CarNames))]
    public void The_rays_never_see_the_car_they_start_from(string carName)
    {
        using var rig = new AiRig();
        rig.Ground();
        var design = CarCatalog.Designs.First(s => s.Name == carName);
        var car = rig.Spawn(design: design);
        var ai = car.GetComponent<CarAI>()!;
        // Every layer but the road: the car's own bumpers, body and cabin lie across the paths of its rays.
        ai.myLayerMask = ~Physics.LayerBit(CarLayers.Road);
        bool seen = false;
        for (int i = 0; i < 100; i++)
        {
            rig.Step();
            seen |= ai.Obstacles != "Null";
        }
        Assert.False(seen);
        Assert.True(car.Transform.Position.Z > 0.5f, "the car drove off");
    }

    [Fact]
    public void A_car_ahead_is_an_obstacle()
    {
        using var rig = new AiRig();
        rig.Ground();
        var car = rig.Spawn(player: 2);
        var ahead = rig.Spawn(player: 3, cpu: false, position: new Vector3(0f, AiRig.RestHeight(CarCatalog.Comet), 2.5f));
        AiRig.Freeze(car);
        AiRig.Freeze(ahead);
        rig.Step(2);
        var ai = car.GetComponent<CarAI>()!;
        Assert.Equal("Right", ai.Obstacles);
        float rear = ahead.Transform.Position.Z - 0.18f;
        Assert.InRange(ai.ObstacleDistance, rear - car.frontCapsuleCollider!.Transform.Position.Z - 0.05f, rear - car.frontCapsuleCollider!.Transform.Position.Z + 0.05f);
    }

    [Fact]
    public void Walls_are_not_obstacles_with_the_templates_mask()
    {
        using var rig = new AiRig();
        var car = rig.Spawn();
        AiRig.Freeze(car);
        rig.Block(new Vector3(0f, PostY, 2f), new Vector3(2f, 1f, 0.1f), layer: CarLayers.Wall, tag: "Wall");
        rig.Step(2);
        Assert.Equal("Null", car.GetComponent<CarAI>()!.Obstacles);
    }
}
