namespace Trackwright.Content;

/// <summary>A CPU-line zone across the road: its trigger box and the per-car lists of its TriggersAI component.</summary>
public sealed record AiTriggerZone(
    OrientedBox Box,
    IReadOnlyList<bool> AllowRandomValue,
    IReadOnlyList<float> TargetsValues,
    IReadOnlyList<int> SuccessRateBestTargetPos);
