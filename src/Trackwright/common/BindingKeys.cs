namespace Trackwright;

/// <summary>Names of the stored bindings: "PP_" + player + "_" + device + "_" + action.</summary>
public static class BindingKeys
{
    public const string Pad = "Pad";
    public const string Desktop = "Desktop";
    public const int ActionCount = 9;

    /// <summary>Player 1's keyboard left: the first key of the group, no longer proof on its own that bindings exist.</summary>
    public const string Sentinel = "PP_1_Desktop_Left";

    static readonly string[] ActionNames = { "Left", "Right", "Acceleration", "Break", "Other", "Respawn", "Validate", "Back", "Pause" };

    public static string ActionName(int action) => ActionNames[action];

    public static string Key(int player, string device, int action) => "PP_" + player + "_" + device + "_" + ActionNames[action];

    public static string Key(int player, string device, BindingAction action) => Key(player, device, (int)action);
}
