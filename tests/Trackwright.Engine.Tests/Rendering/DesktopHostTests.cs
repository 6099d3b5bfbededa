/*
 * Checks what a DesktopHost has in place while its window stays closed: the world, the renderer
 * registered in it, the log file, and the link between AppServices quality levels and the
 * renderer's settings. Tests build the host over a temporary folder and dispose it before that
 * folder goes. The quality tests act through AppServices and read the outcome from the renderer
 * with AssertKnobs.
 */
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Rendering;

/// <summary>What the desktop host sets up before any window opens.</summary>
public class DesktopHostTests
{
    [Fact]
    public void The_host_builds_its_world_with_a_renderer_runs_the_install_and_logs_to_its_data_folder()
    {
        using var folder = new TempFolder();
        World? installed = null;
        using (var host = new DesktopHost(new DesktopHostOptions { DataFolder = folder.Path, EchoLogToConsole = false, Install = w => installed = w }))
        {
            Assert.Same(host.World, installed);
            Assert.Same(host.Renderer, host.World.GetSystem<RenderSystem>());
            Assert.IsType<RaylibInputDevice>(host.World.InputDevice);
            Assert.Equal(folder.Path, host.World.DataFolder);
            Assert.False(host.IsWindowOpen);
            host.World.Log.Write("hello from the host test");
        }
        // The log is read after the host is disposed, so the check does not depend on when the
        // host lets go of the file.
        Assert.Contains("hello from the host test", File.ReadAllText(folder.File("trackwright.log")));
    }

    [Fact]
    public void Quality_levels_reach_the_renderer_when_set_and_when_changed()
    {
        using var folder = new TempFolder();
        using var host = new DesktopHost(new DesktopHostOptions { DataFolder = folder.Path, EchoLogToConsole = false });
        var services = new AppServices(host.World.Log);
        // The level is set before the host gets the services, so the first check covers the value
        // picked up on assignment and the next one a later change.
        services.SetQualityLevel(0);
        host.Services = services;
        AssertKnobs(host.Renderer, QualityLevel.Low);

        services.SetQualityLevel(2);
        AssertKnobs(host.Renderer, QualityLevel.High);

        // Once detached, a switch to level 1 must not reach the renderer, so the knobs still read
        // High.
        host.Services = null;
        services.SetQualityLevel(1);
        AssertKnobs(host.Renderer, QualityLevel.High);
    }

    [Fact]
    public void The_stored_level_wins_over_the_default_and_the_players_next_choice_is_stored()
    {
        using var folder = new TempFolder();
        // The seeding store is disposed before the host opens the same folder, so the stored 1 is
        // there to be read.
        using (var seed = new SettingsStore(folder.Path, new Log())) seed.SetInt(QualityStartup.StoreKey, 1);
        using var host = new DesktopHost(new DesktopHostOptions { DataFolder = folder.Path, EchoLogToConsole = false });
        var services = new AppServices(host.World.Log);
        host.Services = services;
        Assert.Equal(1, services.QualityLevelIndex);
        AssertKnobs(host.Renderer, QualityLevel.Medium);

        services.SetQualityLevel(0);
        Assert.Equal(0, host.World.Store.GetInt(QualityStartup.StoreKey));
        AssertKnobs(host.Renderer, QualityLevel.Low);
    }

    /// <summary>
    /// BlobShadows feeds two renderer settings: above zero it turns shadows on, and its value is
    /// also the largest number of them.
    /// </summary>
    static void AssertKnobs(RenderSystem r, QualityLevel level)
    {
        Assert.Equal(level.BlobShadows > 0, r.ShadowsEnabled);
        Assert.Equal(level.BlobShadows, r.MaxShadows);
        Assert.Equal(level.ParticleDensity, r.ParticleDensity);
        Assert.Equal(level.DrawDistance, r.DrawDistance);
        Assert.Equal(level.VertexLighting, r.VertexLighting);
        Assert.Equal(level.CoarseMeshes, r.CoarseMeshes);
    }
}
