using Trackwright.Engine;

namespace Trackwright;

public sealed class ItemGlobalPrefs
{
    /// <summary>The race scene uses the cars placed in it instead of the stored choices.</summary>
    public bool b_TestMode;

    /// <summary>Overlay created in test scenes.</summary>
    public Template? Canvas_TestMode;
}
