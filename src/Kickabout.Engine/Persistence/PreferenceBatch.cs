namespace Kickabout.Engine.Persistence;

/// <summary>
/// Changes made to a <see cref="PreferenceStore"/> until this is disposed reach the file in one
/// atomic write, so the file never holds half of them. Batches nest; the outermost one writes.
/// </summary>
public sealed class PreferenceBatch : IDisposable
{
    private PreferenceStore? _store;

    internal PreferenceBatch(PreferenceStore store) => _store = store;

    /// <summary>Writes the changes of the batch (once, however often it is disposed).</summary>
    public void Dispose()
    {
        var store = _store;
        _store = null;
        store?.EndBatch();
    }
}
