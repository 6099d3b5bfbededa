using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// A stretch of visible characters of a label's text, <see cref="Length"/> characters from <see cref="Start"/>
/// in the source string, drawn in <see cref="Color"/> when <see cref="HasColor"/> is set and in the label's own
/// colour otherwise.
/// </summary>
public readonly record struct TextRun(int Start, int Length, Vector4 Color, bool HasColor);
