using Trackwright.Engine;

namespace Trackwright;

/// <summary>What one house ad promotes: a title, a line of text, a picture and where tapping it leads (may be empty).</summary>
public sealed record HouseAdContent(string Title, string Body, Picture? Picture, string Link);
