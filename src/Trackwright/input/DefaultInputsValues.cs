namespace Trackwright;

/// <summary>Default-bindings data asset: entry 0 is player 1, entry 1 player 2.</summary>
public sealed class DefaultInputsValues
{
    public List<_ListOfInputs> ListOfInputs = new();
}
