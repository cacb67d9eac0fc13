namespace Pellamor.Engine;

/// <summary>
/// One write the <see cref="WriteBehindStore"/> hands to the durable writer: what to write, the keys it holds
/// meanwhile, and the delegate the writer runs, made once, so the write can be used again once it has landed.
/// </summary>
internal sealed class StoreWrite
{
    public enum Kind { Int, Float, Delete, Floats, Deletes, FloatIfLower }

    public StoreWrite(Action<StoreWrite> land) => Land = () => land(this);

    public Action Land { get; }
    public Kind What;
    public string Key = "";
    public int Int;
    public float Float;
    public PendingReport? Report;
    public readonly List<KeyValuePair<string, float>> Floats = new(3);
    public readonly List<string> Keys = new(3);

    public int Count => What switch
    {
        Kind.Floats => Floats.Count,
        Kind.Deletes => Keys.Count,
        _ => 1,
    };

    /// <summary>The i-th key this write changes and the value it leaves there (no type: deleted).</summary>
    public (string Key, StoreValueType? Type, int Bits) Value(int i) => What switch
    {
        Kind.Int => (Key, StoreValueType.Int, Int),
        Kind.Float or Kind.FloatIfLower => (Key, StoreValueType.Float, BitConverter.SingleToInt32Bits(Float)),
        Kind.Delete => (Key, null, 0),
        Kind.Floats => (Floats[i].Key, StoreValueType.Float, BitConverter.SingleToInt32Bits(Floats[i].Value)),
        _ => (Keys[i], null, 0),
    };

    public void To(IProgressStore store)
    {
        switch (What)
        {
            case Kind.Int: store.SetInt(Key, Int); break;
            case Kind.Float: store.SetFloat(Key, Float); break;
            case Kind.Delete: store.DeleteKey(Key); break;
            case Kind.Floats: store.SetFloats(Floats); break;
            case Kind.Deletes: store.DeleteKeys(Keys); break;
            case Kind.FloatIfLower: store.SetFloatIfLower(Key, Float, Report); break;
        }
    }

    public void Clear()
    {
        Key = "";
        Report = null;
        Floats.Clear();
        Keys.Clear();
    }
}
