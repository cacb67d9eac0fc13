/*
 * Exercises SqliteProgressStore's basic reads, writes and deletes against a real database file.
 * xUnit builds a new instance for each test case, so each starts with an empty store in its own
 * temporary folder. Several tests assert first on the open store and then again after Reopen,
 * which shows that the result was written to disk and not just remembered by the instance. Reopen
 * replaces the store field, so a test must go on using the field and not a reference taken
 * earlier.
 */
using Pellamor.Engine;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Store;

public sealed class StoreBehaviourTests : IDisposable
{
    private readonly TempDirectory dir = new();
    private readonly ListLog log = new();
    private SqliteProgressStore store;

    public StoreBehaviourTests() => store = SqliteProgressStore.Open(dir.Path, log);

    public void Dispose()
    {
        // The store closes before its folder is disposed, so no open database file stands in the
        // way of the clean-up.
        store.Dispose();
        dir.Dispose();
    }

    private void Reopen()
    {
        // Closing first means the new store has to read what the old one left on disk. The log is
        // passed on, so its lines add up over all openings in a test.
        store.Dispose();
        store = SqliteProgressStore.Open(dir.Path, log);
    }

    [Fact]
    public void Reading_an_absent_key_gives_the_default_and_creates_nothing()
    {
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(1.5f, store.GetFloat("missing", 1.5f));
        Assert.Equal(0f, store.GetFloat("missing"));

        Assert.False(store.HasKey("missing"));
        Reopen();
        Assert.False(store.HasKey("missing"));
        // Catches a read that stored its default, for example a row holding the 7 asked for above.
        Assert.Empty(store.Entries());
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(42)]
    [InlineData(int.MaxValue)]
    public void Ints_round_trip_through_the_file(int value)
    {
        // The first write makes each case an overwrite, and the default of 99 is none of the
        // tested values, so a lost key cannot pass.
        store.SetInt("lives", 3);
        store.SetInt("lives", value);
        Assert.True(store.HasKey("lives"));
        Assert.Equal(value, store.GetInt("lives", 99));

        Reopen();
        Assert.Equal(value, store.GetInt("lives", 99));
        Assert.Equal([new StoreEntry("lives", StoreValueType.Int, value, 0f)], store.Entries());
    }

    // Passed as raw bits: theory data goes through a text form that would not keep a NaN's payload.
    public static TheoryData<uint> FloatBits => new()
    {
        0x7FC12345u, // quiet NaN with a payload
        0xFFC00001u, // negative NaN with a payload
        0x7F800001u, // signalling NaN
        Bits(-0f),
        Bits(float.Epsilon), // smallest subnormal
        0x807FFFFFu, // largest negative subnormal
        Bits(float.MaxValue),
        Bits(83.2f),
        Bits(12.3456f),
        Bits(float.PositiveInfinity),
        Bits(float.NegativeInfinity),
    };

    /// <summary>
    /// Comparing bits tells apart what float equality hides: -0f equals 0f, and Equals treats NaNs
    /// with different payloads as the same.
    /// </summary>
    private static uint Bits(float value) => BitConverter.SingleToUInt32Bits(value);

    [Theory]
    [MemberData(nameof(FloatBits))]
    public void Floats_come_back_bit_for_bit(uint bits)
    {
        var value = BitConverter.UInt32BitsToSingle(bits);
        store.SetFloat("best", value);
        Assert.Equal(bits, Bits(store.GetFloat("best", 1f)));

        Reopen();
        Assert.Equal(bits, Bits(store.GetFloat("best", 1f)));
        var entry = Assert.Single(store.Entries());
        Assert.Equal(StoreValueType.Float, entry.Type);
        Assert.Equal(bits, Bits(entry.FloatValue));
    }

    [Fact]
    public void A_key_read_as_the_other_type_gives_the_default()
    {
        store.SetInt("coins", 5);
        store.SetFloat("time", 12.5f);

        // The stored int 5 must not come back converted to 5f; a type mismatch counts as no value.
        Assert.Equal(2.5f, store.GetFloat("coins", 2.5f));
        Assert.Equal(0f, store.GetFloat("coins"));
        Assert.Equal(9, store.GetInt("time", 9));
        Assert.Equal(0, store.GetInt("time"));
        // The mismatched reads leave both keys as they were.
        Assert.Equal(5, store.GetInt("coins", -1));
        Assert.Equal(12.5f, store.GetFloat("time", -1f));
    }

    [Fact]
    public void Writing_the_other_type_over_a_key_changes_its_type()
    {
        store.SetFloat("x", 3.5f);
        store.SetInt("x", 4);
        store.SetInt("y", 8);
        store.SetFloat("y", 0.25f);

        Assert.Equal(4, store.GetInt("x", -1));
        Assert.Equal(-1f, store.GetFloat("x", -1f));
        Assert.Equal(0.25f, store.GetFloat("y", -1f));
        Assert.Equal(-1, store.GetInt("y", -1));
        Reopen();
        // The half belonging to the old type is reset too: x no longer carries 3.5f, nor y its 8.
        Assert.Equal(
            [new StoreEntry("x", StoreValueType.Int, 4, 0f), new StoreEntry("y", StoreValueType.Float, 0, 0.25f)],
            store.Entries());
    }

    [Fact]
    public void Deleting_removes_only_that_key_and_an_absent_key_is_harmless()
    {
        store.SetInt("keep", 1);
        store.SetFloat("drop", 2f);

        store.DeleteKey("never-set");
        store.DeleteKey("drop");
        // The second delete meets a key that existed and is already gone, unlike never-set.
        store.DeleteKey("drop");

        Assert.False(store.HasKey("drop"));
        Assert.Equal(-1f, store.GetFloat("drop", -1f));
        Reopen();
        Assert.Equal([new StoreEntry("keep", StoreValueType.Int, 1, 0f)], store.Entries());
    }

    [Fact]
    public void Values_survive_closing_and_reopening()
    {
        store.SetInt("level", 3);
        store.SetFloat("level3.best", 41.75f);
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.SetInt("level", 4);

        Reopen();
        // A second pass with no writes in between shows that opening and closing alone loses
        // nothing.
        Reopen();

        Assert.Equal(dir.Combine(SqliteProgressStore.FileName), store.Path);
        Assert.Equal(
            [new StoreEntry("level", StoreValueType.Int, 4, 0f), new StoreEntry("level3.best", StoreValueType.Float, 0, 41.75f)],
            store.Entries());
        Assert.Empty(log.Lines);
    }
}
