namespace Ringline.Engine.Audio;

/// <summary>
/// A fixed ring of commands with one writer (the game thread) and one reader (whoever renders the mixer): no locks,
/// no allocation. A full ring drops the new command and counts it.
/// </summary>
internal sealed class CommandQueue
{
    private readonly MixerCommand[] _items;
    private readonly int _mask;
    private long _head; // next to read; written by the reader only
    private long _tail; // next to write; written by the writer only

    public CommandQueue(int capacityPowerOfTwo)
    {
        _items = new MixerCommand[capacityPowerOfTwo];
        _mask = capacityPowerOfTwo - 1;
    }

    public long Dropped;

    public bool TryWrite(in MixerCommand command)
    {
        long tail = _tail;
        if (tail - Volatile.Read(ref _head) >= _items.Length)
        {
            Interlocked.Increment(ref Dropped);
            return false;
        }
        _items[tail & _mask] = command;
        Volatile.Write(ref _tail, tail + 1);
        return true;
    }

    public bool TryRead(out MixerCommand command)
    {
        long head = _head;
        if (head == Volatile.Read(ref _tail))
        {
            command = default;
            return false;
        }
        ref var slot = ref _items[head & _mask];
        command = slot;
        slot.Sound = null; // the ring holds no sound beyond its command
        Volatile.Write(ref _head, head + 1);
        return true;
    }
}
