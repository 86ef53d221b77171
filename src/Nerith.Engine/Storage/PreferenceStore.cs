namespace Nerith.Engine.Storage;

public sealed class PreferenceStore
{
    readonly string? folder;

    public PreferenceStore(string? folder) => this.folder = folder;

    public void Flush() { _ = folder; }
}
