using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Rendering;

/// <summary>A fact that opens a real window: skipped, with the reason, where no display exists (run under xvfb-run -a).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (DesktopHost.FindDisplayProblem() is { } problem) Skip = problem;
    }
}
