using System.Numerics;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>The cars of the game, and the data assets built from them.</summary>
public static class CarCatalog
{
    static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1f);

    /// <summary>The all-rounder every other car is measured against.</summary>
    public static readonly CarDesign Comet = new()
    {
        Name = "Comet",
        GripMin = 0.9f,
        BodyColor = Rgb(0.85f, 0.12f, 0.1f),
        CabinColor = Rgb(0.16f, 0.2f, 0.3f),
        AccentColor = Rgb(1f, 1f, 1f),
        Spoiler = true,
    };

    /// <summary>Boxy and heavy: slower, but it holds its line and shrugs off bumps.</summary>
    public static readonly CarDesign Brick = new()
    {
        Name = "Brick",
        BodyColor = Rgb(0.15f, 0.35f, 0.8f),
        CabinColor = Rgb(0.75f, 0.85f, 0.95f),
        AccentColor = Rgb(1f, 0.8f, 0.1f),
        Length = 0.38f,
        Width = 0.21f,
        BodyHeight = 0.09f,
        CabinHeight = 0.07f,
        CabinLength = 0.22f,
        CabinShiftZ = -0.04f,
        Mass = 5f,
        MaxSpeed = 2.85f,
        Force = 33f,
        SpringConstant = 175f,
        DamperConstant = 13f,
        GripMin = 1.1f,
        GripMax = 1.7f,
        YawRate = 130f,
        BodyRoll = 4f,
    };

    /// <summary>Light and twitchy: turns in hard and launches quickly.</summary>
    public static readonly CarDesign Wasp = new()
    {
        Name = "Wasp",
        BodyColor = Rgb(0.98f, 0.8f, 0.1f),
        CabinColor = Rgb(0.1f, 0.1f, 0.1f),
        AccentColor = Rgb(0.1f, 0.1f, 0.1f),
        Length = 0.32f,
        Width = 0.18f,
        BodyHeight = 0.07f,
        CabinLength = 0.14f,
        WheelBase = 0.21f,
        Track = 0.155f,
        WheelRadius = 0.04f,
        Mass = 3.4f,
        Force = 32.5f,
        SpringConstant = 120f,
        DamperConstant = 9f,
        GripMin = 0.95f,
        YawRate = 170f,
        CarRotationSpeed = 1.8f,
        BodyRoll = 6f,
        AccelerationCurve = ResponseCurve.Smooth((0f, 0.2f), (0.4f, 0.6f), (1f, 1f)),
    };

    /// <summary>Loose at the back: lets go early in a full-lock turn and slides far.</summary>
    public static readonly CarDesign Drifter = new()
    {
        Name = "Drifter",
        BodyColor = Rgb(0.55f, 0.2f, 0.75f),
        CabinColor = Rgb(0.9f, 0.9f, 0.95f),
        AccentColor = Rgb(0.2f, 0.95f, 0.85f),
        Spoiler = true,
        Mass = 3.8f,
        Force = 34f,
        GripMin = 0.55f,
        GripMax = 1.35f,
        YawRate = 165f,
        BodyRoll = 7f,
        RotationCurve = ResponseCurve.Smooth((0f, 0.8f), (1f, 1.4f)),
    };

    /// <summary>Long and low with the highest speed limit, slow off the line.</summary>
    public static readonly CarDesign Bullet = new()
    {
        Name = "Bullet",
        GripMin = 0.85f,
        BodyColor = Rgb(0.75f, 0.78f, 0.8f),
        CabinColor = Rgb(0.1f, 0.3f, 0.2f),
        AccentColor = Rgb(0.1f, 0.7f, 0.3f),
        Length = 0.4f,
        Width = 0.205f,
        BodyHeight = 0.065f,
        CabinHeight = 0.05f,
        CabinLength = 0.16f,
        CabinShiftZ = -0.05f,
        WheelBase = 0.27f,
        Mass = 4.2f,
        MaxSpeed = 3.2f,
        Force = 36.5f,
        SpringConstant = 160f,
        DamperConstant = 12f,
        YawRate = 135f,
        CarRotationSpeed = 1.3f,
        AccelerationCurve = ResponseCurve.Smooth((0f, 0.12f), (0.6f, 0.5f), (1f, 1f)),
    };

    /// <summary>Soft and tall on big wheels: floats over bumps and lands jumps softly.</summary>
    public static readonly CarDesign Mule = new()
    {
        Name = "Mule",
        GripMin = 0.9f,
        BodyColor = Rgb(0.95f, 0.45f, 0.1f),
        CabinColor = Rgb(0.2f, 0.2f, 0.2f),
        AccentColor = Rgb(0.2f, 0.2f, 0.2f),
        Length = 0.35f,
        Width = 0.21f,
        BodyHeight = 0.085f,
        CabinHeight = 0.065f,
        WheelRadius = 0.055f,
        WheelWidth = 0.045f,
        Track = 0.19f,
        Mass = 4.4f,
        MaxSpeed = 2.95f,
        Force = 34f,
        SpringConstant = 110f,
        DamperConstant = 10f,
        GripMax = 1.6f,
        YawRate = 145f,
        BodyRoll = 6f,
    };

    public static IReadOnlyList<CarDesign> Designs { get; } = new[] { Comet, Brick, Wasp, Drifter, Bullet, Mule };

    /// <summary>One template per car, in catalogue order; every slot of the inventory lists all of them.</summary>
    public static IReadOnlyList<Template> Templates { get; } = BuildTemplates();

    static Template[] BuildTemplates()
    {
        var templates = new Template[Designs.Count];
        for (int i = 0; i < templates.Length; i++) templates[i] = CarBuilder.Template(Designs[i]);
        return templates;
    }

    /// <summary>Four slots, each able to choose any car; countdown and lap counting on.</summary>
    public static InventoryCar Inventory()
    {
        var inventory = new InventoryCar();
        for (int slot = 0; slot < 4; slot++)
        {
            var item = new ItemCar();
            item.Cars.AddRange(Templates);
            inventory.inventoryItem.Add(item);
        }
        return inventory;
    }

    public static InventoryGlobalPrefs GlobalPrefs(bool testMode = false, Template? testOverlay = null)
    {
        var prefs = new InventoryGlobalPrefs();
        prefs.inventoryItem.Add(new ItemGlobalPrefs { b_TestMode = testMode, Canvas_TestMode = testOverlay });
        return prefs;
    }

    /// <summary>The default-bindings asset, holding the same values as the built-in table.</summary>
    public static DefaultInputsValues DefaultInputs()
    {
        var asset = new DefaultInputsValues();
        for (int player = 1; player <= 2; player++)
        {
            var entry = new _ListOfInputs();
            for (int action = 0; action < BindingKeys.ActionCount; action++)
            {
                entry.Gamepad.Add(DefaultBindings.BuiltInValue(player, BindingKeys.Pad, action));
                entry.Desktop.Add(DefaultBindings.BuiltInValue(player, BindingKeys.Desktop, action));
            }
            asset.ListOfInputs.Add(entry);
        }
        return asset;
    }
}
