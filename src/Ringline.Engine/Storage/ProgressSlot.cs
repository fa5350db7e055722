namespace Ringline.Engine.Storage;

/// <summary>
/// The latest value of one key, shared by the game thread (which writes it) and the progress writer
/// (which saves it). Type and bits are packed into one 64-bit word so the writer never sees half a
/// write, and the slot sits in the writer's queue at most once, however often the key changes.
/// </summary>
internal sealed class ProgressSlot
{
    private long _packed;
    private int _queued;

    public ProgressSlot(string key) => Key = key;

    /// <summary>Queued (never published) where every saved entry is to be deleted.</summary>
    public static readonly ProgressSlot DeleteAllMarker = new("");

    /// <summary>A slot holding a value read from the file (not queued: it is already saved).</summary>
    public ProgressSlot(in StoredValue saved)
        : this(saved.Key)
    {
        int bits = saved.Type == StoredType.Int ? saved.IntValue : BitConverter.SingleToInt32Bits(saved.FloatValue);
        _packed = ((long)saved.Type << 32) | (uint)bits;
    }

    public string Key { get; }

    /// <summary>The current value (game thread: its own writes; writer: the latest published).</summary>
    public StoredValue Value
    {
        get
        {
            long packed = Volatile.Read(ref _packed);
            int bits = (int)packed;
            return (packed >> 32) == (long)StoredType.Int
                ? new StoredValue(Key, StoredType.Int, bits, 0f)
                : new StoredValue(Key, StoredType.Float, 0, BitConverter.Int32BitsToSingle(bits));
        }
    }

    public StoredType Type => (StoredType)(Volatile.Read(ref _packed) >> 32);

    public int Bits => (int)Volatile.Read(ref _packed);

    /// <summary>Publishes a value; true when the slot must be queued for the writer (it was not already).</summary>
    public bool Publish(StoredType type, int bits)
    {
        Volatile.Write(ref _packed, ((long)type << 32) | (uint)bits);
        return Interlocked.Exchange(ref _queued, 1) == 0;
    }

    /// <summary>
    /// Writer side: takes the slot off the queue and reads its value. The flag is cleared first, so a
    /// write that lands after the read queues the slot again.
    /// </summary>
    public StoredValue Take()
    {
        Interlocked.Exchange(ref _queued, 0);
        return Value;
    }
}
