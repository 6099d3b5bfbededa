namespace Trackwright.Content;

/// <summary>One starting place on the grid, named as the race manager looks it up ("Start_Position_01" ...).</summary>
public readonly record struct GridSlot(string Name, Pose Pose);
