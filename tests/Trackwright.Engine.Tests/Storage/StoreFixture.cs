namespace Trackwright.Engine.Tests;

/// <summary>A temp folder, a log that tests can read, and stores opened on that folder.</summary>
internal sealed class StoreFixture : IDisposable
{
    readonly List<SettingsStore> _opened = new();

    public StoreFixture()
    {
        Log.AddSink(Lines);
    }

    public TempFolder Folder { get; } = new();
    public Log Log { get; } = new();
    public MemoryLogSink Lines { get; } = new();

    public string DatabasePath => Folder.File(SettingsStore.FileName);

    public SettingsStore Open(string? folder = null)
    {
        var store = new SettingsStore(folder ?? Folder.Path, Log);
        _opened.Add(store);
        return store;
    }

    public void Dispose()
    {
        foreach (var store in _opened) store.Dispose();
        Folder.Dispose();
    }
}
