namespace Trackwright;

/// <summary>One player's default bindings, each list indexed by the binding action.</summary>
public sealed class _ListOfInputs
{
    public List<string> Desktop = new();
    public List<string> Gamepad = new();
}
