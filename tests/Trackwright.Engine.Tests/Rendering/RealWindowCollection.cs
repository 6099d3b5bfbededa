namespace Trackwright.Engine.Tests.Rendering;

/// <summary>raylib has one window per process: tests that open it run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealWindowCollection
{
    public const string Name = "real window";
}
