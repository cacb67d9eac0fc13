namespace Pellamor.Engine;

/// <summary>
/// The persistent key-value store of ints and floats. Reading an absent key, or a key that holds the other
/// type, returns the default and creates nothing. Every write is durable when it returns, unless the disk
/// refuses it: then it is logged, never thrown, and read back as written for the rest of the launch.
/// </summary>
public interface IProgressStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue);
    int GetInt(string key);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue);
    float GetFloat(string key);
    void SetFloat(string key, float value);
    void DeleteKey(string key);

    /// <summary>Writes the floats in one transaction: after a crash the store holds all of them or none.</summary>
    void SetFloats(IReadOnlyList<KeyValuePair<string, float>> values);

    /// <summary>Deletes the keys in one transaction.</summary>
    void DeleteKeys(IReadOnlyList<string> keys);

    /// <summary>
    /// Writes <paramref name="value"/> under <paramref name="key"/> only if the key holds no usable float or a
    /// greater one, decided against what the store holds at that moment, so no caller can raise it. With a
    /// <paramref name="report"/>, a written value's report goes to the outbox in the same transaction.
    /// </summary>
    LowestOutcome SetFloatIfLower(string key, float value, PendingReport? report = null);

    /// <summary>The outbox: reports kept with the value they tell of, oldest first, until they are cleared.</summary>
    IReadOnlyList<PendingReport> PendingReports();

    void ClearPendingReport(long id);

    /// <summary>The key will be read in a step soon: a store whose reads go to the disk may read it now, off the caller's thread.</summary>
    void ReadAhead(string key) { }
}

/// <summary>What <see cref="IProgressStore.SetFloatIfLower"/> did.</summary>
public enum LowestOutcome
{
    /// <summary>The key held nothing usable; the value is written.</summary>
    First,
    /// <summary>The key held a greater float; the value is written.</summary>
    Improved,
    /// <summary>The key held an equal or lower float (or one that compares with nothing); nothing is written.</summary>
    Kept,
}

/// <summary>A report to deliver to <paramref name="Target"/>; <paramref name="Id"/> is the outbox's, 0 before it is kept.</summary>
public sealed record PendingReport(string Target, long Value, long Id = 0);
