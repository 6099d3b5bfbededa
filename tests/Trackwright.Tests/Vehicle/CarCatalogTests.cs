/*
 * Checks the car catalogue twice over: as plain data, and as cars built from it. The data tests
 * read CarCatalog directly, or compare two lists of key bindings. The theories run once per design
 * name from Cars, and Built turns the name into a car standing on flat ground in a CarRig, stepped
 * once. Each theory then inspects the finished objects: meshes, tags, layers, references, wheel
 * places and rays. The rig belongs to the test that asked for it, which disposes it on leaving.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Vehicle;

public class CarCatalogTests
{
    /// <summary>
    /// Only the name is handed to a theory, so each case is reported under its car; Built looks the
    /// design up again by that name.
    /// </summary>
    public static IEnumerable<object[]> Cars => CarCatalog.Designs.Select(s => new object[] { s.Name });

    /// <summary>
    /// Single throws on a missing or doubled name, so names must stay unique. The ground goes in
    /// before the car, and the one step lets the car's components run before a test reads them.
    /// </summary>
    static (CarRig rig, CarController car) Built(string name)
    {
        var rig = new CarRig();
        rig.Ground();
        var car = rig.Spawn(CarCatalog.Designs.Single(s => s.Name == name));
        rig.Step();
        return (rig, car);
    }

    [Fact]
    public void Six_distinct_cars_every_slot_can_choose()
    {
        Assert.True(CarCatalog.Designs.Count >= 6);
        Assert.Equal(CarCatalog.Designs.Count, CarCatalog.Designs.Select(s => s.Name).Distinct().Count());
        Assert.Equal(CarCatalog.Designs.Count, CarCatalog.Designs.Select(s => s.BodyColor).Distinct().Count());
        // Two cars may share some of these five numbers, but not the whole set.
        Assert.Equal(CarCatalog.Designs.Count, CarCatalog.Designs.Select(s => (s.Mass, s.Force, s.YawRate, s.GripMin, s.MaxSpeed)).Distinct().Count());
        var inventory = CarCatalog.Inventory();
        Assert.Equal(4, inventory.inventoryItem.Count);
        // The lists are compared item by item, so every slot must offer the templates in the
        // catalogue's own order.
        Assert.All(inventory.inventoryItem, slot => Assert.Equal(CarCatalog.Templates, slot.Cars));
        Assert.True(inventory.b_Countdown && inventory.b_LapCounter && !inventory.b_mobile);
        Assert.False(CarCatalog.GlobalPrefs().IsTestMode);
    }

    [Fact]
    public void The_default_bindings_asset_writes_the_built_in_table()
    {
        // Each table goes into a host of its own, so neither write can meet bindings left by the
        // other. The callback notes each binding as key=value; the lists must also agree in order,
        // not just in content.
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        var fromTable = new List<string>();
        var fromAsset = new List<string>();
        DefaultBindings.Write(a.World.Store, null, (p, d, i, v) => fromTable.Add(BindingKeys.Key(p, d, i) + "=" + v));
        DefaultBindings.Write(b.World.Store, CarCatalog.DefaultInputs(), (p, d, i, v) => fromAsset.Add(BindingKeys.Key(p, d, i) + "=" + v));
        Assert.Equal(fromTable, fromAsset);
    }

    /// <summary>The lowest quality draws each wheel's coarse form: the same size and place, in fewer triangles.</summary>
    [Theory]
    [MemberData(nameof(Cars))]
    public void Wheels_carry_a_coarse_form_of_the_same_size(string name)
    {
        var (rig, car) = Built(name);
        using var _ = rig;
        foreach (var wheel in car.Wheel_Z_Rotate)
        {
            var r = wheel!.GetComponent<MeshRenderer>()!;
            Assert.NotNull(r.CoarseMesh);
            // At least three tenths of the triangles must go: a wheel of 100 may keep 70 at most.
            Assert.True(r.CoarseMesh!.TriangleCount <= r.Mesh!.TriangleCount * 0.7f, $"{r.CoarseMesh.TriangleCount} of {r.Mesh.TriangleCount}");
            // Vector3.Min and Max work on each axis separately, so folding them over the vertices
            // gives the two corners of the mesh's bounding box.
            var (min, max) = (r.Mesh.Positions.Aggregate(Vector3.Min), r.Mesh.Positions.Aggregate(Vector3.Max));
            var (cmin, cmax) = (r.CoarseMesh.Positions.Aggregate(Vector3.Min), r.CoarseMesh.Positions.Aggregate(Vector3.Max));
            // Eight sides in place of ten: the flats sit a little inside the round, by under a tenth of the size.
            float size = (max - min).Length();
            // The allowance scales with the box diagonal: for a diagonal of 0.2, each corner may
            // move by less than 0.02. Comparing both corners catches a shifted wheel as well as a
            // shrunken one.
            Assert.True(Vector3.Distance(min, cmin) < 0.1f * size && Vector3.Distance(max, cmax) < 0.1f * size, $"{cmin}..{cmax} against {min}..{max}");
        }
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_is_tagged_layered_and_wired_as_the_race_expects(string name)
    {
        var (rig, car) = Built(name);
        using var _ = rig;
        var root = car.SceneObject;
        Assert.Equal("Car", root.Tag);
        Assert.Equal(CarLayers.Car, root.Layer);
        // Instantiate adds "(Clone)" to the template's name, so code that looks a car up by name
        // has to allow for the suffix.
        Assert.Equal(name + "(Clone)", root.Name);
        Assert.NotNull(car.rb);
        Assert.False(root.GetComponent<CarAI>()!.enabled);
        Assert.False(car.b_AutoAcceleration);
        // Same asks for the very component on this car's root, so a reference still pointing into
        // the template would fail.
        Assert.Same(root.GetComponent<CarPathFollow>(), car.carPathFollow);
        Assert.Equal(4, car.RayCastWheels.Length);
        Assert.All(car.Wheel_X_Rotate, Assert.NotNull);
        Assert.All(car.Wheel_Z_Rotate, Assert.NotNull);
        Assert.NotNull(car.frontCapsuleCollider);
        Assert.NotNull(car.camTarget);
        Assert.NotNull(car.t_ApplyForce);
        Assert.NotNull(car.curveAcceleration);
        Assert.NotNull(car.curveRotation);
        Assert.NotNull(car.curve_01);
        Assert.True(car.ColliderCarOnBack!.isTrigger);
        Assert.Same(car, car.ColliderCarOnBack.GetComponent<CheckCarOnHisBack>()!.carController);
        Assert.Equal(AudioClips.EngineName, car.audio_!.clip!.Name);
        Assert.Equal(AudioClips.SkidName, car.objSkid_Sound!.clip!.Name);
        Assert.Equal(AudioClips.ImpactName, car.obj_CarImpact_Sound!.clip!.Name);
        foreach (var collider in new[] { car.BodyCollider!, car.Capsule_Front!, car.Capsule_Rear! })
            Assert.Equal(CarLayers.Car, collider.Layer);
        var ai = root.GetComponent<CarAI>()!;
        Assert.NotNull(ai.obj_pivotCheckCarCollisionFrontRight);
        Assert.NotNull(ai.obj_pivotCheckCarCollisionRearRight);
        Assert.True(ai.obj_pivotCheckCarCollisionFrontRight!.Transform.LocalPosition.X > 0f, "on the right flank");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Wheels_are_in_the_order_front_right_front_left_rear_right_rear_left(string name)
    {
        var (rig, car) = Built(name);
        using var _ = rig;
        var local = car.RayCastWheels.Select(w => w.Transform.LocalPosition).ToArray();
        Assert.True(local[0].X > 0 && local[0].Z > 0);
        Assert.True(local[1].X < 0 && local[1].Z > 0);
        Assert.True(local[2].X > 0 && local[2].Z < 0);
        Assert.True(local[3].X < 0 && local[3].Z < 0);
        // The pivots are compared by world offset from the car. That works because Built spawns
        // with heading 0, where world and local axes agree; a turned car would need local
        // positions here.
        for (int i = 0; i < 4; i++)
        {
            var pivot = car.Wheel_X_Rotate[i]!.Transform.Position - car.Transform.Position;
            Assert.Equal(MathF.Sign(local[i].X), MathF.Sign(pivot.X));
            Assert.Equal(MathF.Sign(local[i].Z), MathF.Sign(pivot.Z));
        }
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void No_wheel_ray_ever_reads_its_own_car_as_the_road(string name)
    {
        var (rig, car) = Built(name);
        using var _ = rig;
        // lifted clear of the ground, every ray must go all the way down without a hit
        car.Transform.Position += new Vector3(0f, 2f, 0f);
        foreach (var wheel in car.RayCastWheels)
            Assert.False(Physics.Raycast(rig.World, wheel.Transform.Position, -wheel.Transform.Up, car.dis * 3f, car.myLayerMask));
        // The car's own downward ray is one unit long and starts more than two above the road, so
        // a hit could only come from the car itself.
        Assert.False(Physics.Raycast(rig.World, car.Transform.Position, -car.Transform.Up, 1f, car.myLayerMask));
    }
}
