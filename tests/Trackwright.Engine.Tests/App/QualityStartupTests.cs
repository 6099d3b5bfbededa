/*
 * Checks that the startup quality level is guessed from the renderer name or read back from the
 * settings store, with xUnit building a fresh instance, folder and unwritten store for each data
 * row.
 */
namespace Trackwright.Engine.Tests;

public class QualityStartupTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "tw-quality-" + Guid.NewGuid().ToString("N"));
    readonly SettingsStore _store;

    public QualityStartupTests() => _store = new SettingsStore(_folder, new Log());

    public void Dispose()
    {
        // Closing the store first lets go of its files; an IOException from the delete only leaves
        // the temp folder behind.
        _store.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The Radeon row contains LLVM and the Intel row Mesa, so neither word alone may mean
    /// software.
    /// </summary>
    [Theory]
    [InlineData("Mesa: llvmpipe (LLVM 19.1.7, 256 bits)", 0)]
    [InlineData("Mesa/X.org: softpipe", 0)]
    [InlineData("Google Inc.: Google SwiftShader", 0)]
    [InlineData("Microsoft Corporation: GDI Generic", 0)]
    [InlineData("Microsoft: Microsoft Basic Render Driver", 0)]
    [InlineData("Apple: Apple Software Renderer", 0)]
    [InlineData("AMD: AMD Radeon RX 6600 (radeonsi, navi23, LLVM 19.1.7)", 2)]
    [InlineData("NVIDIA Corporation: NVIDIA GeForce GTX 1060/PCIe/SSE2", 2)]
    [InlineData("Intel: Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 2)]
    // Unreadable: a machine that opened a GL 3.3 window is far more likely to have a GPU than not.
    [InlineData("", 2)]
    public void A_first_start_picks_the_cheapest_level_on_a_software_renderer_only(string renderer, int expected)
    {
        Assert.Equal(expected, QualityStartup.ForRenderer(renderer, QualityLevel.Defaults.Count));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 2)]
    [InlineData(-3, 0)]
    public void The_stored_level_is_kept_and_clamped_to_the_list(int stored, int expected)
    {
        // Null means nothing stored, unlike level 0; with 3 levels, 7 becomes 2 and -3 becomes 0.
        Assert.Null(QualityStartup.Stored(_store, 3));
        _store.SetInt(QualityStartup.StoreKey, stored);
        Assert.Equal(expected, QualityStartup.Stored(_store, 3));
    }
}
