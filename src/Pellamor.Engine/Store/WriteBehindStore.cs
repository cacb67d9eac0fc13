namespace Pellamor.Engine;

/// <summary>
/// The progress store as a level plays it: a plain write (a checkpoint's position, a setting) is handed to the
/// <see cref="DurableWriter"/> and read back at once from what is held until it lands, so the step that touches a
/// checkpoint does not wait for the disk. The writes land in the order they were made, each in its own transaction
/// as before. A best time is decided against what the key holds once the earlier writes have landed, and lands after
/// them with its report in the outbox; reading the outbox waits for every earlier write.
/// </summary>
public sealed class WriteBehindStore(IProgressStore store, DurableWriter writer) : IProgressStore
{
    // The store's connection is used by one thread at a time: the writer's, or a caller's read.
    private readonly object storeGate = new();
    private readonly object heldGate = new();
    private readonly Dictionary<string, Held> held = new(StringComparer.Ordinal);

    /// <summary>A key's newest value not yet on the disk (no type: deleted), and how many writes of it are on the way.</summary>
    private readonly record struct Held(StoreValueType? Type, int Bits, int Writes);

    public bool HasKey(string key) =>
        TryHeld(key, out var value) ? value.Type is not null : Locked(() => store.HasKey(key));

    public int GetInt(string key, int defaultValue) =>
        TryHeld(key, out var value)
            ? value.Type == StoreValueType.Int ? value.Bits : defaultValue
            : Locked(() => store.GetInt(key, defaultValue));

    public int GetInt(string key) => GetInt(key, 0);

    public float GetFloat(string key, float defaultValue) =>
        TryHeld(key, out var value)
            ? value.Type == StoreValueType.Float ? BitConverter.Int32BitsToSingle(value.Bits) : defaultValue
            : Locked(() => store.GetFloat(key, defaultValue));

    public float GetFloat(string key) => GetFloat(key, 0f);

    public void SetInt(string key, int value) =>
        Behind([(key, StoreValueType.Int, value)], s => s.SetInt(key, value));

    public void SetFloat(string key, float value) =>
        Behind([(key, StoreValueType.Float, BitConverter.SingleToInt32Bits(value))], s => s.SetFloat(key, value));

    public void DeleteKey(string key) => Behind([(key, null, 0)], s => s.DeleteKey(key));

    public void SetFloats(IReadOnlyList<KeyValuePair<string, float>> values)
    {
        var copy = values.ToArray();
        Behind([.. copy.Select(v => (v.Key, (StoreValueType?)StoreValueType.Float, BitConverter.SingleToInt32Bits(v.Value)))], s => s.SetFloats(copy));
    }

    public void DeleteKeys(IReadOnlyList<string> keys)
    {
        var copy = keys.ToArray();
        Behind([.. copy.Select(k => (k, (StoreValueType?)null, 0))], s => s.DeleteKeys(copy));
    }

    /// <summary>
    /// Decided at once against what the key will hold once the writes before it have landed (the held value, or
    /// the file's), and handed to the writer like any write, so the finish does not wait for the disk: the writes
    /// land in order and this game is its data folder's only writer, so the file's own guard decides the same.
    /// </summary>
    public LowestOutcome SetFloatIfLower(string key, float value, PendingReport? report = null)
    {
        var outcome = Lowest(key, value);
        if (outcome != LowestOutcome.Kept) Behind([(key, StoreValueType.Float, BitConverter.SingleToInt32Bits(value))], s => s.SetFloatIfLower(key, value, report));
        return outcome;
    }

    private LowestOutcome Lowest(string key, float value)
    {
        float? now;
        if (TryHeld(key, out var held)) now = held.Type == StoreValueType.Float ? BitConverter.Int32BitsToSingle(held.Bits) : null;
        else
        {
            // A float is read back alike whatever the default; a key with no float gives each default back.
            var (high, low) = Locked(() => (store.GetFloat(key, float.PositiveInfinity), store.GetFloat(key, float.NegativeInfinity)));
            now = high.Equals(low) ? high : null;
        }
        if (now is not { } stored) return LowestOutcome.First;
        return stored > value ? LowestOutcome.Improved : LowestOutcome.Kept;
    }

    public IReadOnlyList<PendingReport> PendingReports()
    {
        writer.Drain();
        return Locked(store.PendingReports);
    }

    public void ClearPendingReport(long id)
    {
        writer.Drain();
        Locked(() =>
        {
            store.ClearPendingReport(id);
            return 0;
        });
    }

    private bool TryHeld(string key, out Held value)
    {
        lock (heldGate) return held.TryGetValue(key, out value);
    }

    private T Locked<T>(Func<T> read)
    {
        lock (storeGate) return read();
    }

    private void Behind((string Key, StoreValueType? Type, int Bits)[] values, Action<IProgressStore> write)
    {
        lock (heldGate)
        {
            foreach (var (key, type, bits) in values)
                held[key] = new Held(type, bits, (held.TryGetValue(key, out var before) ? before.Writes : 0) + 1);
        }
        writer.Post(() =>
        {
            lock (storeGate) write(store);
            lock (heldGate)
            {
                foreach (var (key, _, _) in values)
                {
                    var now = held[key];
                    // Only the last write on the way of a key leaves the store the one to read it from.
                    if (now.Writes == 1) held.Remove(key);
                    else held[key] = now with { Writes = now.Writes - 1 };
                }
            }
        });
    }
}
