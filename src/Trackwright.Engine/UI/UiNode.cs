namespace Trackwright.Engine;

/// <summary>One laid-out object of a canvas, in drawing order: its rectangle in pixels and what the groups above it allow.</summary>
internal readonly record struct UiNode(
    SceneObject Obj,
    Graphic? Graphic,
    Selectable? Selectable,
    UiRect Rect,
    float PixelScale,
    float Alpha,
    bool Interactable,
    bool BlocksRaycasts);
