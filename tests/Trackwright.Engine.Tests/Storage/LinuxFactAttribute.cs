namespace Trackwright.Engine.Tests;

/// <summary>A fact that needs a Linux kernel facility (unlinking an open file, device nodes).</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    bool _needsRoot;

    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux";
    }

    /// <summary>For making device nodes, which only root may do.</summary>
    public bool NeedsRoot
    {
        get => _needsRoot;
        set
        {
            _needsRoot = value;
            if (value && Skip is null && Environment.UserName != "root") Skip = "needs root";
        }
    }
}
