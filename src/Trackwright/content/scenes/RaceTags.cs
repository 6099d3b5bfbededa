namespace Trackwright;

/// <summary>The tags the race code looks objects up by, and the ones the scene gives its own furniture.</summary>
public static class RaceTags
{
    public const string Car = "Car";
    public const string Wall = "Wall";
    public const string Road = "Road";
    public const string TriggerStart = "TriggerStart";
    public const string Checkpoint = "Checkpoint";
    public const string RespawnZone = "RespawnZone";
    public const string TriggerAI = "TriggerAI";
    public const string CarCamera = "CarCamera";
    public const string ParticleSystem = "ParticleSystem";
}
