namespace Pellamor.Engine;

/// <summary>
/// The progress store as a level plays it: a plain write (a checkpoint's position, a setting) is handed to the
/// <see cref="DurableWriter"/> and read back at once from what is held until it lands, so the step that touches a
/// checkpoint does not wait for the disk. The writes land in the order they were made, each in its own transaction
/// as before. A best time is decided against what the key holds once the earlier writes have landed, and lands after
/// them with its report in the outbox; reading the outbox waits for every earlier write.
/// </summary>
public sealed class WriteBehindStore : IProgressStore
{
    private readonly IProgressStore store;
    private readonly DurableWriter writer;

    public WriteBehindStore(IProgressStore store, DurableWriter writer)
    {
        this.store = store;
        this.writer = writer;
        // Made with the launch, so a level's first saves find writes ready rather than making them in their step.
        for (var i = 0; i < 4; i++) free.Push(new StoreWrite(Land));
    }

    // The store's connection is used by one thread at a time: the writer's, or a caller's read.
    private readonly object storeGate = new();
    private readonly object heldGate = new();
    private readonly Dictionary<string, Held> held = new(16, StringComparer.Ordinal);
    // Keys read ahead on the writer's thread as the file holds them, and read again there whenever one of their
    // writes lands: the data folder's lock makes this game the file's only writer, so they stay right.
    private readonly Dictionary<string, Held> known = new(4, StringComparer.Ordinal);
    // Writes that have landed, kept with their lists and their delegate for the next: a write allocates nothing.
    private readonly Stack<StoreWrite> free = new(8);

    /// <summary>A key's newest value not yet on the disk (no type: deleted), and how many writes of it are on the way.</summary>
    private readonly record struct Held(StoreValueType? Type, int Bits, int Writes);

    public bool HasKey(string key)
    {
        if (TryHeld(key, out var value)) return value.Type is not null;
        lock (storeGate) return store.HasKey(key);
    }

    public int GetInt(string key, int defaultValue)
    {
        if (TryHeld(key, out var value)) return value.Type == StoreValueType.Int ? value.Bits : defaultValue;
        lock (storeGate) return store.GetInt(key, defaultValue);
    }

    public int GetInt(string key) => GetInt(key, 0);

    public float GetFloat(string key, float defaultValue)
    {
        if (TryHeld(key, out var value)) return value.Type == StoreValueType.Float ? BitConverter.Int32BitsToSingle(value.Bits) : defaultValue;
        lock (storeGate) return store.GetFloat(key, defaultValue);
    }

    public float GetFloat(string key) => GetFloat(key, 0f);

    public void SetInt(string key, int value)
    {
        var write = Take(StoreWrite.Kind.Int);
        write.Key = key;
        write.Int = value;
        Behind(write);
    }

    public void SetFloat(string key, float value)
    {
        var write = Take(StoreWrite.Kind.Float);
        write.Key = key;
        write.Float = value;
        Behind(write);
    }

    public void DeleteKey(string key)
    {
        var write = Take(StoreWrite.Kind.Delete);
        write.Key = key;
        Behind(write);
    }

    public void SetFloats(IReadOnlyList<KeyValuePair<string, float>> values)
    {
        var write = Take(StoreWrite.Kind.Floats);
        for (var i = 0; i < values.Count; i++) write.Floats.Add(values[i]);
        Behind(write);
    }

    public void DeleteKeys(IReadOnlyList<string> keys)
    {
        var write = Take(StoreWrite.Kind.Deletes);
        for (var i = 0; i < keys.Count; i++) write.Keys.Add(keys[i]);
        Behind(write);
    }

    /// <summary>
    /// Decided at once against what the key will hold once the writes before it have landed (the held value, or
    /// the file's), and handed to the writer like any write, so the finish does not wait for the disk: the writes
    /// land in order and this game is its data folder's only writer, so the file's own guard decides the same.
    /// </summary>
    public LowestOutcome SetFloatIfLower(string key, float value, PendingReport? report = null)
    {
        var outcome = Lowest(key, value);
        if (outcome == LowestOutcome.Kept) return outcome;
        var write = Take(StoreWrite.Kind.FloatIfLower);
        write.Key = key;
        write.Float = value;
        write.Report = report;
        Behind(write);
        return outcome;
    }

    private LowestOutcome Lowest(string key, float value)
    {
        float? now;
        if (TryHeld(key, out var held)) now = held.Type == StoreValueType.Float ? BitConverter.Int32BitsToSingle(held.Bits) : null;
        else
        {
            // A float is read back alike whatever the default; a key with no float gives each default back.
            float high, low;
            lock (storeGate)
            {
                high = store.GetFloat(key, float.PositiveInfinity);
                low = store.GetFloat(key, float.NegativeInfinity);
            }
            now = high.Equals(low) ? high : null;
        }
        if (now is not { } stored) return LowestOutcome.First;
        return stored > value ? LowestOutcome.Improved : LowestOutcome.Kept;
    }

    /// <summary>The key is read on the writer's thread once the writes before have landed, so a step reading it later reads no file.</summary>
    public void ReadAhead(string key) => writer.Post(() =>
    {
        Held? value;
        lock (storeGate) value = FromFile(key);
        lock (heldGate) Know(key, value);
    });

    /// <summary>The key as the file holds it; null when it holds something neither an int nor a float, left to the file to answer.</summary>
    private Held? FromFile(string key)
    {
        if (!store.HasKey(key)) return new Held(null, 0, 0);
        // A value is read back alike whatever the default; a key of the other type gives each default back.
        var high = store.GetFloat(key, float.PositiveInfinity);
        if (high.Equals(store.GetFloat(key, float.NegativeInfinity))) return new Held(StoreValueType.Float, BitConverter.SingleToInt32Bits(high), 0);
        var bits = store.GetInt(key, 0);
        return bits == store.GetInt(key, 1) ? new Held(StoreValueType.Int, bits, 0) : null;
    }

    private void Know(string key, Held? value)
    {
        if (value is { } now) known[key] = now;
        else known.Remove(key);
    }

    public IReadOnlyList<PendingReport> PendingReports()
    {
        writer.Drain();
        lock (storeGate) return store.PendingReports();
    }

    public void ClearPendingReport(long id)
    {
        writer.Drain();
        lock (storeGate) store.ClearPendingReport(id);
    }

    private bool TryHeld(string key, out Held value)
    {
        lock (heldGate) return held.TryGetValue(key, out value) || known.TryGetValue(key, out value);
    }

    private StoreWrite Take(StoreWrite.Kind kind)
    {
        StoreWrite write;
        lock (heldGate) write = free.Count > 0 ? free.Pop() : new StoreWrite(Land);
        write.What = kind;
        return write;
    }

    private void Behind(StoreWrite write)
    {
        lock (heldGate)
        {
            for (var i = 0; i < write.Count; i++)
            {
                var (key, type, bits) = write.Value(i);
                held[key] = new Held(type, bits, (held.TryGetValue(key, out var before) ? before.Writes : 0) + 1);
            }
        }
        writer.Post(write.Land);
    }

    private void Land(StoreWrite write)
    {
        lock (storeGate)
        {
            write.To(store);
            for (var i = 0; i < write.Count; i++)
            {
                var key = write.Value(i).Key;
                bool isKnown;
                lock (heldGate) isKnown = known.ContainsKey(key);
                if (!isKnown) continue;
                // Read before the held value goes, so a reader meanwhile has one or the other; the guard may have kept the old.
                var now = FromFile(key);
                lock (heldGate) Know(key, now);
            }
        }
        lock (heldGate)
        {
            for (var i = 0; i < write.Count; i++)
            {
                var key = write.Value(i).Key;
                var now = held[key];
                // Only the last write on the way of a key leaves the store the one to read it from.
                if (now.Writes == 1) held.Remove(key);
                else held[key] = now with { Writes = now.Writes - 1 };
            }
            write.Clear();
            free.Push(write);
        }
    }
}
