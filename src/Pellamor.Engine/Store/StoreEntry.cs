namespace Pellamor.Engine;

public enum StoreValueType { Int, Float }

/// <summary>One key of the progress store with its stored value.</summary>
public readonly record struct StoreEntry(string Key, StoreValueType Type, int IntValue, float FloatValue);
