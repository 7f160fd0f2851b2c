/*
 * Checks how VoiceTable shares out playback slots. AddSound reserves a run of neighbouring slots
 * for a sound, Start picks one of them and returns a voice id, and TryGetSlot turns that id back
 * into a slot while the voice still holds it. Start asks the playback which slots are sounding, so
 * the tests fill FakePlayback.Sounding by hand.
 */
using Tarnwick.Desktop.Audio;

namespace Tarnwick.Desktop.Tests.Behavior;

public sealed class VoiceTableTests
{
    /// <summary>Stands in for the device: which slots are still sounding.</summary>
    private sealed class FakePlayback : IVoicePlayback
    {
        public HashSet<int> Sounding { get; } = new();

        public bool IsPlaying(int slot) => Sounding.Contains(slot);
    }

    /// <summary>
    /// Gives -1 for an id that no longer resolves, which cannot be mistaken for a slot, as slots
    /// count from 0.
    /// </summary>
    private static int Slot(VoiceTable t, int voice) => t.TryGetSlot(voice, out int slot) ? slot : -1;

    [Fact]
    public void Start_OverlappingShots_TakeEachVoiceOfTheirSoundInTurn()
    {
        var t = new VoiceTable();
        var playing = new FakePlayback();
        // This first sound takes slots 0 and 1, so the three voices of the next one are 2, 3 and
        // 4.
        t.AddSound(2);
        int shot = t.AddSound(3);

        var slots = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            int v = t.Start(shot, loop: false, playing);
            slots.Add(Slot(t, v));
            playing.Sounding.Add(Slot(t, v));
        }

        Assert.Equal(new[] { 2, 3, 4 }, slots);

        // All three still sounding: the fourth shot cuts off the oldest.
        int fourth = t.Start(shot, loop: false, playing);
        Assert.Equal(2, Slot(t, fourth));
    }

    [Fact]
    public void Start_FinishedVoiceIsFree_ItIsReusedBeforeCuttingOneOff()
    {
        var t = new VoiceTable();
        var playing = new FakePlayback();
        int s = t.AddSound(3);
        int a = t.Start(s, false, playing);
        int b = t.Start(s, false, playing);
        int c = t.Start(s, false, playing);
        // Voice b is never marked as sounding, so it counts as finished. Voice a is older but
        // still sounds, so a choice by age alone would wrongly take a's slot.
        int slotOfB = Slot(t, b);
        playing.Sounding.Add(Slot(t, a));
        playing.Sounding.Add(Slot(t, c));

        int d = t.Start(s, false, playing);

        Assert.Equal(slotOfB, Slot(t, d));
        Assert.True(t.TryGetSlot(a, out _));
        Assert.True(t.TryGetSlot(c, out _));
    }

    [Fact]
    public void Stop_OldIdAfterItsSlotWasRetaken_DoesNotResolve()
    {
        var t = new VoiceTable();
        var playing = new FakePlayback();
        int s = t.AddSound(1);
        int first = t.Start(s, false, playing);
        int slot = Slot(t, first);
        // The sound has one slot, so this start must take it again; the new id differs although
        // the slot is the same, and that retires the first id.
        int second = t.Start(s, false, playing);

        Assert.NotEqual(first, second);
        Assert.False(t.TryGetSlot(first, out _));
        Assert.Equal(slot, Slot(t, second));

        // Release goes by slot, not by id, and ends whichever voice holds it.
        t.Release(slot);
        Assert.False(t.TryGetSlot(second, out _));
    }

    [Fact]
    public void Start_LoopingVoice_IsNotCutOffWhileAOneShotCanBe()
    {
        var t = new VoiceTable();
        var playing = new FakePlayback();
        int s = t.AddSound(2);
        // The loop starts first and is therefore the older voice; the next start must still pass
        // over it and take the shot's slot, the second of the two.
        int engine = t.Start(s, loop: true, playing);
        int shot = t.Start(s, loop: false, playing);
        playing.Sounding.Add(Slot(t, engine));
        playing.Sounding.Add(Slot(t, shot));

        int next = t.Start(s, loop: false, playing);

        Assert.True(t.TryGetSlot(engine, out _));
        Assert.Equal(Slot(t, next), t.FirstSlot(s) + 1);
    }

    [Fact]
    public void Start_ManyPlaysOnOneSlot_IdsStayPositiveAndDistinctFromTheLast()
    {
        var t = new VoiceTable();
        var playing = new FakePlayback();
        int s = t.AddSound(1);
        int last = 0;
        // 70,000 plays are more than 16 bits can count (65,536), so a play counter of that width
        // inside the id would wrap within this loop.
        for (int i = 0; i < 70_000; i++)
        {
            int v = t.Start(s, false, playing);
            Assert.True(v > 0);
            Assert.NotEqual(last, v);
            last = v;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void TryGetSlot_NoSuchVoice_IsFalse(int voice)
    {
        var t = new VoiceTable();
        t.AddSound(2);

        Assert.False(t.TryGetSlot(voice, out _));
    }

    [Fact]
    public void Misuse_NamesTheArgument()
    {
        var t = new VoiceTable();

        Assert.Equal("voices", Assert.Throws<ArgumentOutOfRangeException>(() => t.AddSound(0)).ParamName);
        // No sound has been added, because the call above threw, so even sound 0 and slot 3 are
        // out of range.
        Assert.Equal("sound", Assert.Throws<ArgumentOutOfRangeException>(() => t.Start(0, false, new FakePlayback())).ParamName);
        Assert.Equal("slot", Assert.Throws<ArgumentOutOfRangeException>(() => t.Release(3)).ParamName);
    }
}
