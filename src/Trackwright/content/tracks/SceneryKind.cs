namespace Trackwright.Content;

/// <summary>The props a track can stand around its road.</summary>
public enum SceneryKind
{
    Tree,
    Pine,
    Bush,
    Rock,
    Cactus,
    Crate,
    Grandstand,
}
