namespace Kestra.Platform;

/// <summary>
/// Changes to the stored settings that are held in memory and reach the file in one atomic write
/// (<see cref="Commit"/>) or not at all (<see cref="Rollback"/>). Something that must change the
/// settings together with another file (a purchase: coins in the save, the item here) opens one,
/// lets the code run that sets the values, journals <see cref="Changes"/>, and commits last.
/// Reading inside a batch sees the new values. Batches do not nest.
/// </summary>
public sealed class StoredSettingsBatch : IDisposable
{
    readonly List<StoredSettingChange> _changes = new();
    bool _ended;

    internal StoredSettingsBatch() { }

    /// <summary>Every key changed so far, with its value before the batch and now (keys left as they were are not listed).</summary>
    public IReadOnlyList<StoredSettingChange> Changes
    {
        get
        {
            var now = new List<StoredSettingChange>();
            foreach (var c in _changes)
            {
                object? after = StoredSettings.GetValue(c.Key);
                if (!Equals(c.Before, after)) now.Add(c with { After = after });
            }
            return now;
        }
    }

    internal void Record(string key, object? before)
    {
        foreach (var c in _changes) if (c.Key == key) return;
        _changes.Add(new StoredSettingChange(key, before, null));
    }

    /// <summary>Writes the changes in one go; false if they could not reach the file (they stay in memory).</summary>
    public bool Commit()
    {
        if (_ended) throw new InvalidOperationException("the batch has ended");
        _ended = true;
        return StoredSettings.EndBatch(this, keep: true);
    }

    /// <summary>Puts every changed key back to its value before the batch; nothing is written.</summary>
    public void Rollback()
    {
        if (_ended) return;
        _ended = true;
        StoredSettings.EndBatch(this, keep: false);
    }

    /// <summary>A batch left without a commit is rolled back.</summary>
    public void Dispose() => Rollback();

    internal IEnumerable<StoredSettingChange> Recorded => _changes;
}
