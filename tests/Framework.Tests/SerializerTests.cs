/*
 * Fixes what KDataSerializer writes and what it accepts back. The first tests send values through
 * RoundTrip or compare bytes, covering field kinds, map order, skipped members and data written
 * from a different shape of class. The later ones check refusal: cyclic graphs, types that would
 * need a type name, malformed input and nesting that is too deep. Build and Nested make
 * MessagePack bytes by hand for input the serializer itself would not produce.
 */
using System.Text;
using Korvel.Framework;
using MessagePack;
using Xunit;

namespace Framework.Tests;

public class SerializerTests
{
    /// <summary>
    /// Writes and reads with the same type argument, so the static type decides the format in both
    /// directions.
    /// </summary>
    private static T RoundTrip<T>(T value) => KDataSerializer.Deserialize<T>(KDataSerializer.Serialize(value));

    [Fact]
    public void EveryPersistedKindOfFieldRoundTrips()
    {
        SampleRecord saved = SampleRecord.Filled(1);
        SampleRecord loaded = RoundTrip(saved);

        Assert.Equal(101, loaded.coin.value);
        Assert.Equal("Ünïcode ✨ 1", loaded.name.value);
        Assert.Equal(0.25f, loaded.volume.value);
        Assert.False(loaded.vibration.value);
        Assert.Equal(638_000_000_000_000_001, loaded.time.value);
        Assert.Equal((-7, long.MinValue, true), (loaded.plain, loaded.ticks, loaded.flag));
        // NaN is not equal to itself under ==, so it is tested for by kind.
        Assert.True(float.IsNaN(loaded.ratio));
        Assert.Equal(Math.PI, loaded.precise);
        // Null comes back as null and is kept apart from the empty string, which survives as an
        // entry of names below.
        Assert.Null(loaded.text);
        Assert.Equal((Kind.Reward, Small.Top), (loaded.kind, loaded.small));
        Assert.Equal(new Price(Kind.Gem, 250), loaded.price);
        Assert.Equal(new Price(Kind.None, 0), loaded.maybePrice);
        Assert.Equal(new[] { "hair_03", "eyes_01", "" }, loaded.names);
        Assert.Equal(2, loaded.outfits.Count);
        Outfit first = loaded.outfits[0];
        Assert.Equal(("First", 2, 0.5f, true), (first._name, first._filterIndex, first._filterAlpha, first._isFlip));
        Assert.Equal(new[] { "a", "b" }, first._costumes);
        Assert.Null(loaded.outfits[1]._costumes);
        Assert.Equal(new[] { 3, 1, 2 }, loaded.array);
        Assert.Equal(41, loaded.autoProperty);
        Assert.Equal(new Price(Kind.None, 3), loaded.byKind[Kind.None]);
    }

    [Fact]
    public void MapsKeepInsertionOrderAcrossSaveAndLoad()
    {
        // Two round trips, so a map that was itself loaded must also write its entries in order.
        SampleRecord loaded = RoundTrip(RoundTrip(SampleRecord.Filled(2)));
        Assert.Equal(new[] { "zeta", "alpha", "mid" }, loaded.byName.Keys);
        Assert.Equal("alpha", loaded.byName["alpha"]._name);
        // These keys are neither ascending nor descending, so a reader or writer that sorted them
        // would be noticed.
        Assert.Equal(new[] { 30, 2, 17, -4 }, loaded.byId.Keys);
        Assert.Equal(new[] { true, true, false, true }, loaded.byId.Values);
        Assert.Equal(new[] { Kind.Reward, Kind.None }, loaded.byKind.Keys);
        Assert.Equal(new[] { "z", "a" }, loaded.ordered.Keys);

        // A loaded map still behaves as an ordinary one for lookups and later additions.
        loaded.byId[5] = true;
        Assert.Equal(new[] { 30, 2, 17, -4, 5 }, loaded.byId.Keys);
        Assert.True(loaded.byId.ContainsKey(17));
    }

    [Fact]
    public void StaticsEventsAndNonSerializedFieldsAreNotStored()
    {
        SampleRecord saved = SampleRecord.Filled(3);
        SampleRecord.s_static = 77;
        byte[] bytes = KDataSerializer.Serialize(saved);
        // Changed between write and read: a stored static would bring back 77, while 5 shows that
        // loading leaves it alone.
        SampleRecord.s_static = 5;
        SampleRecord loaded = KDataSerializer.Deserialize<SampleRecord>(bytes);
        Assert.Equal(5, SampleRecord.s_static);
        Assert.Equal(0, loaded.transient);
        Assert.False(loaded.hasChangedHandler);
        Assert.Equal(0, loaded.coin.handlerCount);

        // Field names are stored as text, so decoding the bytes lets the test search for them.
        // Type and namespace names must be absent, which keeps saved data independent of where a
        // class lives.
        string text = Encoding.UTF8.GetString(bytes);
        Assert.Contains("_coin", text);
        Assert.DoesNotContain("_transient", text);
        Assert.DoesNotContain("eventChanged", text);
        Assert.DoesNotContain("s_static", text);
        Assert.DoesNotContain(nameof(SampleRecord), text);
        Assert.DoesNotContain("Framework.Tests", text);
    }

    [Fact]
    public void AKValueIsStoredAsItsValueOnly()
    {
        // The wrapper adds no bytes of its own, so a plain field and a KValue of the same type can
        // read each other's data, as the long below shows.
        Assert.Equal(KDataSerializer.Serialize(5), KDataSerializer.Serialize(new KValue<int>(5)));
        Assert.Equal(KDataSerializer.Serialize("Player"), KDataSerializer.Serialize(new KValue<string>("Player")));
        Assert.Equal(42L, KDataSerializer.Deserialize<KValue<long>>(KDataSerializer.Serialize(42L)).value);
    }

    [Fact]
    public void MissingFieldsKeepTheirDefaultAndUnknownOnesAreIgnored()
    {
        // Fields are matched by name. _coin and _names carry over, _removedLongAgo is skipped, and
        // _gem and _alpha keep the 3 and 1 that NewShape starts with.
        var old = new OldShape { _removedLongAgo = "gone", _names = new() { "x" } };
        old._coin.value = 12;
        NewShape loaded = KDataSerializer.Deserialize<NewShape>(KDataSerializer.Serialize(old));
        Assert.Equal(12, loaded._coin.value);
        Assert.Equal(3, loaded._gem.value);
        Assert.Equal(1f, loaded._alpha);
        Assert.Equal(new[] { "x" }, loaded._names);
    }

    [Fact]
    public void ACyclicGraphFailsTheWriteInsteadOfOverflowingTheStack()
    {
        var tree = new Tree { children = new() };
        // The tree is its own child, so writing it without a guard would recurse until the stack
        // ran out, and that would end the test process rather than fail one test.
        tree.children.Add(tree);
        Assert.Throws<MessagePackSerializationException>(() => KDataSerializer.Serialize(tree));
        // The guard resets, so a sound graph still writes afterwards.
        Assert.NotEmpty(KDataSerializer.Serialize(new Tree { children = new() { new Tree() } }));
    }

    [Fact]
    public void TypesThatWouldNeedATypeNameAreRefused()
    {
        // Outfit and List<int> are fine under their own types; declared as object or as an
        // interface, the reader could not tell what to create. Queue<int> is refused even under
        // its own type.
        Assert.ThrowsAny<Exception>(() => KDataSerializer.Serialize<object>(new Outfit()));
        Assert.ThrowsAny<Exception>(() => KDataSerializer.Serialize<IList<int>>(new List<int>()));
        Assert.ThrowsAny<Exception>(() => KDataSerializer.Serialize(new Queue<int>()));
    }

    private static byte[] Build(Action<MessagePackWriter> write) => Build(w => { write(w); return w; });

    private static byte[] Build(Func<MessagePackWriter, MessagePackWriter> write)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        // The writer is a struct passed by value, so the callback returns the copy it advanced,
        // and Flush must run on that copy before the buffer is read.
        writer = write(writer);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Each level is a map whose only entry, "children", is an array of one. A level takes 11 bytes
    /// (1 + 1 + 8 + 1) and the closing nil one more, so depth 20 gives 221 bytes. The bytes are
    /// made directly because the depth wanted here is more than the serializer should have to
    /// write.
    /// </summary>
    private static byte[] Nested(int depth)
    {
        var bytes = new List<byte>();
        for (int i = 0; i < depth; i++)
        {
            bytes.Add(0x81); // map of one entry
            bytes.Add(0xa8); // "children"
            bytes.AddRange(Encoding.ASCII.GetBytes("children"));
            bytes.Add(0x91); // array of one
        }
        bytes.Add(0xc0);
        return bytes.ToArray();
    }

    /// <summary>
    /// The text in a row only labels a failure. The truncated and trailing rows start from a valid
    /// record, one cut to 40 bytes and the other with a byte added, so leftover input counts as an
    /// error too.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", KDataSerializer.Serialize(SampleRecord.Filled(4))[..40] },
        { "trailing bytes", [.. KDataSerializer.Serialize(SampleRecord.Filled(4)), 0x01] },
        { "huge array length", Build(w => { w.WriteMapHeader(1); w.Write("_names"); w.WriteArrayHeader(int.MaxValue); }) },
        { "huge map length", Build(w => { w.WriteMapHeader(1); w.Write("_byName"); w.WriteMapHeader(int.MaxValue); }) },
        { "huge string length", new byte[] { 0x81, 0xa5, (byte)'_', (byte)'t', (byte)'e', (byte)'x', (byte)'t', 0xdb, 0x7f, 0xff, 0xff, 0xff, 0x41 } },
        { "huge top map length", new byte[] { 0xdf, 0x7f, 0xff, 0xff, 0xff } },
        { "duplicate map key", Build(w => { w.WriteMapHeader(1); w.Write("_byId"); w.WriteMapHeader(2); w.Write(1); w.Write(true); w.Write(1); w.Write(false); }) },
        { "nil map key", Build(w => { w.WriteMapHeader(1); w.Write("_byName"); w.WriteMapHeader(1); w.WriteNil(); w.WriteNil(); }) },
        { "wrong value type", Build(w => { w.WriteMapHeader(1); w.Write("_plain"); w.Write("seven"); }) },
        { "not a map", Build(w => w.Write(12)) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedBytesFailFast(string what, byte[] bytes)
    {
        // Counts this thread's allocations only, so tests running in parallel do not disturb it.
        // The limit of 1,000,000 bytes includes the exception itself and would catch a reader that
        // reserves memory for a declared length before seeing the data.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Exception e = Assert.ThrowsAny<Exception>(() => KDataSerializer.Deserialize<SampleRecord>(bytes));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Bad data may surface as either of these two types; another one, such as an out-of-memory
        // or null reference exception, fails the row.
        Assert.True(e is MessagePackSerializationException or EndOfStreamException, $"{what}: {e.GetType().Name}");
        Assert.True(allocated < 1_000_000, $"{what}: allocated {allocated} bytes");
    }

    [Fact]
    public void NestingBeyondTheDepthLimitIsRefused()
    {
        // The shallow case shows that the hand-made bytes are valid, so the refusal of the deep
        // one is down to depth alone. Throws wants exactly this type, so the exception must arrive
        // unwrapped.
        Assert.NotNull(KDataSerializer.Deserialize<Tree>(Nested(20)));
        Assert.Throws<InsufficientExecutionStackException>(() => KDataSerializer.Deserialize<Tree>(Nested(10_000)));
    }
}
