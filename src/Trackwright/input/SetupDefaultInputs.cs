using Trackwright.Engine;

namespace Trackwright;

/// <summary>Holds the default-bindings asset for the scene; no behaviour of its own.</summary>
public sealed class SetupDefaultInputs : Component
{
    public bool SeeInspector;
    public DefaultInputsValues? defaultInputsValues;
}
