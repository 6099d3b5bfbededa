using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Builds a car from its <see cref="CarDesign"/>: a low-poly body and cabin, four wheels on pivots, the colliders,
/// the ray origins, the sounds and the components that drive it. The car's origin is the plane of its wheel-ray
/// origins, so the suspension settles with the road <c>restLength - weight / (4 springConstant)</c> below it.
/// </summary>
public static class CarBuilder
{
    const float Gravity = 9.81f;
    const float WheelTravelUp = 0.035f;
    const float MinClearance = 0.035f;
    const float RayInset = 0.33f;
    const float PhysicsStep = 0.02f;

    // Wheel order everywhere: front right, front left, rear right, rear left.
    static readonly string[] WheelNames = { "FR", "FL", "RR", "RL" };

    public static Template Template(CarDesign design) => new(design.Name, world => Build(world, design));

    /// <summary>How far below the car's origin the road lies once the car has settled.</summary>
    public static float RestRayDistance(CarDesign s) => s.RestLength - s.Mass * Gravity / (4f * s.SpringConstant);

    public static SceneObject Build(World world, CarDesign s)
    {
        float dRest = RestRayDistance(s);
        float bodyBottom = -dRest + MathF.Max(MinClearance, dRest - 0.75f * s.BodyHeight);
        float bodyTop = bodyBottom + s.BodyHeight;
        float cabinTop = bodyTop + s.CabinHeight;

        var root = new SceneObject(world, s.Name) { Tag = "Car", Layer = CarLayers.Car };
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = s.Mass;
        // Some turning drag of its own: in the air the car has no other, and a spin off a kerb would carry to the landing.
        rb.angularDrag = 3f;

        var car = root.AddComponent<CarController>();
        Tune(car, s, bodyBottom);

        var grp = Child(root, "Grp_BodyPlusBlobShadow", Vector3.Zero);
        car.Grp_BodyPlusBlobShadow = grp;
        BuildLook(world, grp, s, bodyBottom, bodyTop, cabinTop);

        BuildColliders(root, car, s, bodyBottom, bodyTop, cabinTop);
        BuildWheels(root, car, s, dRest);
        BuildSounds(root, car);

        car.camTarget = Child(root, "camTarget", new Vector3(0f, bodyTop, 0f));
        car.t_ApplyForce = Child(root, "t_ApplyForce", new Vector3(0f, car.com.Y, 0f)).Transform;
        car.pivotCarSelection = Child(root, "pivotCarSelection", Vector3.Zero).Transform;
        car.RespawnCloud = RespawnCloud;

        car.carPathFollow = root.AddComponent<CarPathFollow>();

        var ai = root.AddComponent<CarAI>();
        ai.enabled = false;
        ai.obj_pivotCheckCarCollisionFrontRight = Child(root, "pivotCheckCarCollisionFrontRight",
            new Vector3(s.Width * 0.5f + 0.01f, bodyBottom + s.BodyHeight * 0.5f, s.Length * 0.5f - 0.05f));
        ai.obj_pivotCheckCarCollisionRearRight = Child(root, "pivotCheckCarCollisionRearRight",
            new Vector3(s.Width * 0.5f + 0.01f, bodyBottom + s.BodyHeight * 0.5f, -s.Length * 0.5f + 0.05f));
        root.AddComponent<CheckOtherCarCollision>().car = ai;
        return root;
    }

    /// <summary>A one-off white puff marking where a car vanished.</summary>
    public static readonly Template RespawnCloud = new("RespawnCloud", world =>
    {
        // Tagged so a pause freezes the puff along with the race.
        var cloud = new SceneObject(world, "RespawnCloud") { Tag = RaceTags.ParticleSystem };
        var particles = cloud.AddComponent<ParticleSystem>();
        particles.UseCloudPuff();
        particles.StartSize = 0.08f;
        particles.EndSize = 0.25f;
        particles.Speed = 0.5f;
        particles.PlayOnEnable = true;
        return cloud;
    });

    static void Tune(CarController car, CarDesign s, float bodyBottom)
    {
        car.MaxSpeed = s.MaxSpeed;
        car.Force = s.Force;
        car.BrakeForce = s.BrakeForce;
        car.Coeff = s.Coeff;
        car.springConstant = s.SpringConstant;
        car.damperConstant = s.DamperConstant;
        car.restLength = s.RestLength;
        car.refCoeffZ_Min = s.GripMin;
        car.refCoeffZ_Max = s.GripMax;
        car.CoeffZ = s.GripMax;
        // The slow-car grip is applied as an explicit force each step; past m / (BrakeForce h) it would overshoot.
        car.CoeffZWhenCarIsSlow = MathF.Min(10f, 0.8f * s.Mass / (s.BrakeForce * PhysicsStep));
        car.CarRotationSpeed = s.CarRotationSpeed;
        car.eulerAngleVelocity = new Vector3(0f, s.YawRate, 0f);
        car.BodyRotationValue = s.BodyRoll;
        car.com = new Vector3(0f, bodyBottom + s.BodyHeight * s.CentreOfMassLift, 0f);
        car.curveAcceleration = s.AccelerationCurve;
        car.curveRotation = s.RotationCurve;
        car.curve_01 = s.AntiSlideCurve;
        car.myLayerMask = CarLayers.WheelRayMask;
        car.offsetWheelFront = s.WheelRadius + 0.03f;
        car.offsetWheelRear = s.WheelRadius + 0.03f;
    }

    static void BuildLook(World world, SceneObject grp, CarDesign s, float bodyBottom, float bodyTop, float cabinTop)
    {
        var b = new MeshBuilder();
        float midY = (bodyBottom + bodyTop) * 0.5f;
        b.Color = s.BodyColor;
        b.AddBox(new Vector3(0f, midY, 0f), new Vector3(s.Width, s.BodyHeight, s.Length));
        b.Color = s.AccentColor;
        b.AddBox(new Vector3(0f, bodyTop + 0.002f, 0f), new Vector3(s.Width * 0.18f, 0.004f, s.Length * 0.98f));
        b.Color = new Vector4(0.12f, 0.12f, 0.12f, 1f);
        b.AddBox(new Vector3(0f, bodyBottom + 0.015f, s.Length * 0.5f + 0.006f), new Vector3(s.Width * 1.02f, 0.03f, 0.014f));
        b.AddBox(new Vector3(0f, bodyBottom + 0.015f, -s.Length * 0.5f - 0.006f), new Vector3(s.Width * 1.02f, 0.03f, 0.014f));
        b.Color = new Vector4(1f, 0.95f, 0.7f, 1f);
        for (int side = -1; side <= 1; side += 2)
            b.AddBox(new Vector3(side * s.Width * 0.33f, midY + 0.01f, s.Length * 0.5f + 0.002f), new Vector3(s.Width * 0.18f, 0.018f, 0.006f));
        b.Color = new Vector4(0.9f, 0.05f, 0.05f, 1f);
        for (int side = -1; side <= 1; side += 2)
            b.AddBox(new Vector3(side * s.Width * 0.36f, midY + 0.01f, -s.Length * 0.5f - 0.002f), new Vector3(s.Width * 0.16f, 0.014f, 0.006f));
        if (s.Spoiler)
        {
            b.Color = s.AccentColor;
            b.AddBox(new Vector3(0f, cabinTop - 0.005f, -s.Length * 0.5f + 0.025f), new Vector3(s.Width * 0.95f, 0.008f, 0.04f));
            b.AddBox(new Vector3(s.Width * 0.3f, (bodyTop + cabinTop) * 0.5f - 0.005f, -s.Length * 0.5f + 0.025f), new Vector3(0.01f, cabinTop - bodyTop - 0.01f, 0.02f));
            b.AddBox(new Vector3(-s.Width * 0.3f, (bodyTop + cabinTop) * 0.5f - 0.005f, -s.Length * 0.5f + 0.025f), new Vector3(0.01f, cabinTop - bodyTop - 0.01f, 0.02f));
        }
        Visual(grp, "Body", b.Build(s.Name + "_body"));

        var c = new MeshBuilder();
        float cabinMid = (bodyTop + cabinTop) * 0.5f;
        c.Color = s.CabinColor;
        c.AddBox(new Vector3(0f, cabinMid, s.CabinShiftZ), new Vector3(s.Width * 0.8f, s.CabinHeight, s.CabinLength));
        c.Color = s.BodyColor;
        c.AddBox(new Vector3(0f, cabinTop + 0.003f, s.CabinShiftZ), new Vector3(s.Width * 0.82f, 0.008f, s.CabinLength * 0.86f));
        Visual(grp, "Cabin", c.Build(s.Name + "_cabin"));

        var shadowObj = Child(grp, "BlobShadow", Vector3.Zero);
        var shadow = shadowObj.AddComponent<BlobShadow>();
        shadow.Size = new Vector2(s.Width * 1.4f, s.Length * 1.25f);
        shadow.FadeHeight = 1.5f;
        shadow.GroundProbe = position =>
            Physics.Raycast(world, position + new Vector3(0f, 0.05f, 0f), -Vector3.UnitY, 3f, Physics.LayerBit(CarLayers.Road) | Physics.LayerBit(CarLayers.Default), out var hit)
                ? (true, hit.Point, hit.Normal)
                : (false, Vector3.Zero, Vector3.UnitY);
    }

    static void BuildColliders(SceneObject root, CarController car, CarDesign s, float bodyBottom, float bodyTop, float cabinTop)
    {
        // The wheel rays start inside the body box, which rays then ignore; its bottom stays clear of the road.
        var body = Child(root, "BodyCollider", Vector3.Zero, CarLayers.Car);
        var box = body.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, (bodyBottom + 0.01f + bodyTop) * 0.5f, 0f);
        box.size = new Vector3(s.Width * 0.92f, s.BodyHeight - 0.01f, s.Length * 0.9f);
        var cabin = body.AddComponent<BoxCollider>();
        cabin.center = new Vector3(0f, (bodyTop + cabinTop) * 0.5f, s.CabinShiftZ);
        cabin.size = new Vector3(s.Width * 0.78f, s.CabinHeight, s.CabinLength);
        car.BodyCollider = body;

        // The bumpers sit between the axles' rays and the car's ends, clear of the rays by a margin.
        float gap = s.Length * 0.5f - s.WheelBase * 0.5f;
        float capsuleRadius = MathF.Min(MathF.Min(s.BodyHeight * 0.45f, 0.04f), (gap - 0.012f) * 0.5f);
        float capsuleY = bodyBottom + 0.01f + capsuleRadius;
        // Shorter than the wheel track: a wheel ray grazing a bumper would read it as the road.
        float capsuleLength = s.Track - 0.02f;
        car.Capsule_Front = Capsule(root, "Capsule_Front", new Vector3(0f, capsuleY, s.Length * 0.5f - capsuleRadius), capsuleRadius, capsuleLength);
        car.Capsule_Rear = Capsule(root, "Capsule_Rear", new Vector3(0f, capsuleY, -s.Length * 0.5f + capsuleRadius), capsuleRadius, capsuleLength);
        car.frontCapsuleCollider = car.Capsule_Front;
        car.rearCapsuleCollider = car.Capsule_Rear;

        // Narrower than the body, so scraping a wall never counts as lying on the roof.
        var roof = Child(root, "ColliderCarOnBack", Vector3.Zero, CarLayers.Car);
        var trigger = roof.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, cabinTop + 0.005f, s.CabinShiftZ);
        trigger.size = new Vector3(s.Width * 0.5f, 0.03f, s.CabinLength * 0.7f);
        var onBack = roof.AddComponent<CheckCarOnHisBack>();
        onBack.carController = car;
        onBack.boxCollider = trigger;
        car.ColliderCarOnBack = trigger;
    }

    static SceneObject Capsule(SceneObject root, string name, Vector3 position, float radius, float length)
    {
        var obj = Child(root, name, position, CarLayers.Car);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = length;
        capsule.direction = 0;
        return obj;
    }

    static void BuildWheels(SceneObject root, CarController car, CarDesign s, float dRest)
    {
        var rays = new SceneObject[4];
        float restCentre = -dRest + s.WheelRadius;
        var wheelMesh = WheelMesh(s, coarse: false);
        var coarseWheel = WheelMesh(s, coarse: true);
        for (int i = 0; i < 4; i++)
        {
            float side = i % 2 == 0 ? 1f : -1f;
            float x = side * s.Track * 0.5f;
            float z = (i < 2 ? 1f : -1f) * s.WheelBase * 0.5f;
            // Rays well inside the flanks: a car leaning on a wall must not read the wall as its road.
            rays[i] = Child(root, "RayCastWheel_" + WheelNames[i], new Vector3(side * s.Width * RayInset, 0f, z));

            // The anchor is the highest the wheel can ride; the pivot hangs below it at its rest height.
            var anchor = Child(root, "WheelAnchor_" + WheelNames[i], new Vector3(x, restCentre + WheelTravelUp, z));
            var pivot = Child(anchor, "Wheel_X_" + WheelNames[i], new Vector3(0f, -WheelTravelUp, 0f));
            var spin = Child(pivot, "Wheel_Z_" + WheelNames[i], Vector3.Zero);
            spin.AddComponent(new MeshRenderer(wheelMesh, Material.Lit(Vector4.One)) { CoarseMesh = coarseWheel });
            car.Wheel_X_Rotate[i] = pivot;
            car.Wheel_Z_Rotate[i] = spin;
        }
        car.RayCastWheels = rays;
    }

    /// <summary>
    /// Tyre, hub and spoke bar. The coarse wheel, for the lowest quality, has eight sides to the tyre and of the
    /// rest only what stands proud of it, the hub's two faces (the bar lies wholly inside the tyre).
    /// </summary>
    static MeshData WheelMesh(CarDesign s, bool coarse)
    {
        var b = new MeshBuilder { Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2f) };
        b.Color = s.WheelColor;
        b.AddCylinder(Vector3.Zero, s.WheelRadius, s.WheelWidth, segments: coarse ? 8 : 10, smooth: false);
        b.Color = s.AccentColor;
        float hubHalf = s.WheelWidth * 1.06f * 0.5f;
        if (coarse)
        {
            b.AddDisc(new Vector3(0, hubHalf, 0), s.WheelRadius * 0.5f, 6, up: true);
            b.AddDisc(new Vector3(0, -hubHalf, 0), s.WheelRadius * 0.5f, 6, up: false);
            return b.Build(s.Name + "_wheel_coarse");
        }
        b.AddCylinder(Vector3.Zero, s.WheelRadius * 0.5f, hubHalf * 2, segments: 6, smooth: false);
        b.Color = new Vector4(0.3f, 0.3f, 0.3f, 1f);
        b.AddBox(Vector3.Zero, new Vector3(s.WheelWidth * 1.1f, s.WheelRadius * 0.25f, s.WheelRadius * 1.5f));
        return b.Build(s.Name + "_wheel");
    }

    static void BuildSounds(SceneObject root, CarController car)
    {
        car.audio_ = Sound(root, "Audio_Engine", AudioClips.Engine, loop: true, playAtOnce: true);
        car.audio_.pitch = 0.5f;
        car.audio_.volume = 0.5f;
        car.objSkid_Sound = Sound(root, "Audio_Skid", AudioClips.Skid, loop: true, playAtOnce: true);
        car.objSkid_Sound.volume = 0.6f;
        car.obj_CarImpact_Sound = Sound(root, "Audio_Impact", AudioClips.Impact, loop: false, playAtOnce: false);
    }

    static AudioSource Sound(SceneObject root, string name, SoundClip clip, bool loop, bool playAtOnce)
    {
        var source = Child(root, name, Vector3.Zero).AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        source.playWhenEnabled = playAtOnce;
        // The engine is unmuted by the car when it races; the skid loop is heard only while the car slides.
        source.mute = loop;
        return source;
    }

    static void Visual(SceneObject parent, string name, MeshData mesh)
    {
        Child(parent, name, Vector3.Zero).AddComponent(new MeshRenderer(mesh, Material.Lit(Vector4.One)));
    }

    static SceneObject Child(SceneObject parent, string name, Vector3 localPosition, int layer = CarLayers.Default)
    {
        var obj = new SceneObject(parent.World, name, parent.Transform) { Layer = layer };
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }
}
