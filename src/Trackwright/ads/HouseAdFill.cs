namespace Trackwright;

/// <summary>
/// A house-ad provider's fill setting: "ready" (or unset) has an ad for every request, "not ready" has none,
/// and "fail" or "fail: message" fails every load with that message.
/// </summary>
public readonly record struct HouseAdFill(HouseAdFillKind Kind, string Message)
{
    public const string DefaultFailure = "No fill";

    public static HouseAdFill Parse(string? value)
    {
        string v = (value ?? "").Trim();
        if (v.Length == 0 || v.Equals("ready", StringComparison.OrdinalIgnoreCase)) return new(HouseAdFillKind.Ready, "");
        if (v.StartsWith("fail", StringComparison.OrdinalIgnoreCase))
        {
            int colon = v.IndexOf(':');
            string message = colon >= 0 ? v[(colon + 1)..].Trim() : "";
            return new(HouseAdFillKind.FailsToLoad, message.Length > 0 ? message : DefaultFailure);
        }
        return new(HouseAdFillKind.NotReady, "");
    }
}
