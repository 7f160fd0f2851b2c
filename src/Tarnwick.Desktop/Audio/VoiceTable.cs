namespace Tarnwick.Desktop.Audio;

/// <summary>Whether the sound in a voice slot is still audible (asked of the audio device).</summary>
internal interface IVoicePlayback
{
    bool IsPlaying(int slot);
}

/// <summary>
/// The bookkeeping behind overlapping sounds: each loaded sound owns a few voice slots, a new play takes
/// the next free slot of its sound in turn (else the oldest one-shot, else the oldest loop), and the
/// voice id a play returns names that slot and that play only — so stopping an old id never silences
/// the newer sound that took its slot.
/// </summary>
internal sealed class VoiceTable
{
    public const int SlotBits = 16;
    public const int MaxSlots = 1 << SlotBits;
    private const int SlotMask = MaxSlots - 1;
    private const int MaxSerial = 0x7FFF;

    private readonly List<SoundEntry> _sounds = new();
    private Slot[] _slots = new Slot[16];

    public int SoundCount => _sounds.Count;

    public int SlotCount { get; private set; }

    /// <summary>Adds a sound with <paramref name="voices"/> slots; returns its index. Its slots are contiguous.</summary>
    public int AddSound(int voices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(voices, 1, nameof(voices));
        if (SlotCount + voices > MaxSlots)
        {
            throw new InvalidOperationException($"too many sound voices (at most {MaxSlots})");
        }

        int index = _sounds.Count;
        _sounds.Add(new SoundEntry(SlotCount, voices));
        if (_slots.Length < SlotCount + voices)
        {
            Array.Resize(ref _slots, Math.Max(_slots.Length * 2, SlotCount + voices));
        }

        for (int i = 0; i < voices; i++)
        {
            _slots[SlotCount + i] = default;
        }

        SlotCount += voices;
        return index;
    }

    public int FirstSlot(int sound) => Entry(sound).First;

    public int VoiceCount(int sound) => Entry(sound).Count;

    /// <summary>Claims a slot of <paramref name="sound"/> for a new play; returns the new voice id (never 0).</summary>
    public int Start(int sound, bool loop, IVoicePlayback playback)
    {
        ArgumentNullException.ThrowIfNull(playback);
        var e = Entry(sound);
        int chosen = -1;
        for (int k = 0; k < e.Count && chosen < 0; k++)
        {
            int slot = e.First + ((e.Next + k) % e.Count);
            ref var s = ref _slots[slot];
            if (!s.Active || (!s.Looping && !playback.IsPlaying(slot)))
            {
                chosen = slot;
            }
        }

        for (int k = 0; k < e.Count && chosen < 0; k++)
        {
            int slot = e.First + ((e.Next + k) % e.Count);
            if (!_slots[slot].Looping)
            {
                chosen = slot;
            }
        }

        if (chosen < 0)
        {
            chosen = e.First + e.Next;
        }

        e.Next = (chosen - e.First + 1) % e.Count;
        _sounds[sound] = e;
        ref var c = ref _slots[chosen];
        c.Serial = c.Serial >= MaxSerial ? 1 : c.Serial + 1;
        c.Active = true;
        c.Looping = loop;
        return (c.Serial << SlotBits) | chosen;
    }

    /// <summary>The slot a voice id plays in, while that play is still the slot's current one.</summary>
    public bool TryGetSlot(int voice, out int slot)
    {
        slot = voice & SlotMask;
        int serial = voice >> SlotBits;
        if (voice <= 0 || slot >= SlotCount)
        {
            slot = -1;
            return false;
        }

        ref var s = ref _slots[slot];
        if (s.Active && s.Serial == serial)
        {
            return true;
        }

        slot = -1;
        return false;
    }

    public bool IsActive(int slot) => _slots[CheckSlot(slot)].Active;

    public bool IsLooping(int slot) => _slots[CheckSlot(slot)].Looping;

    /// <summary>The play in this slot is over (stopped, or a one-shot that ended); its id no longer resolves.</summary>
    public void Release(int slot)
    {
        ref var s = ref _slots[CheckSlot(slot)];
        s.Active = false;
        s.Looping = false;
    }

    private int CheckSlot(int slot)
    {
        if ((uint)slot >= (uint)SlotCount)
        {
            throw new ArgumentOutOfRangeException(nameof(slot), slot, $"there are {SlotCount} voice slots");
        }

        return slot;
    }

    private SoundEntry Entry(int sound)
    {
        if ((uint)sound >= (uint)_sounds.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(sound), sound, $"there are {_sounds.Count} sounds");
        }

        return _sounds[sound];
    }

    private struct Slot
    {
        public int Serial;
        public bool Active;
        public bool Looping;
    }

    private record struct SoundEntry(int First, int Count)
    {
        public int Next { get; set; }
    }
}
