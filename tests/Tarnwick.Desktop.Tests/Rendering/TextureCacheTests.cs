/*
 * Checks a cache that keeps one texture per sprite object: when it uploads, updates and unloads,
 * and that steady frames cost no memory. The tests play the render loop by calling Get for each
 * sprite drawn and EndFrame once a frame, which is what ages the sprites left out. Stores that
 * hand out plain ints take the place of the graphics card, so a test can compare handles or read
 * the logged calls.
 */
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Desktop.Tests.Rendering;

public sealed class TextureCacheTests
{
    private sealed class FakeStore : ITextureStore<int>
    {
        /// <summary>
        /// Handles count up from 1 in upload order, so the numbers in the expected logs depend on
        /// which sprite is drawn first.
        /// </summary>
        private int _next;

        public List<string> Log { get; } = new();

        public int Upload(Sprite sprite)
        {
            Log.Add("up " + sprite.Key);
            return ++_next;
        }

        public void Update(int texture, Sprite sprite) => Log.Add($"update {texture} {sprite.Key}");

        public void Unload(int texture) => Log.Add($"unload {texture}");
    }

    [Fact]
    public void Get_UploadsOnce_AndAgainOnlyWhenTheVersionMoved()
    {
        var store = new FakeStore();
        using var cache = new TextureCache<int>(store);
        var a = new Sprite("a", 2, 2);

        int t1 = cache.Get(a);
        cache.Get(a);
        a.SetPixel(0, 0, Color.Red); // a change bumps the version
        int t2 = cache.Get(a);
        cache.Get(a);

        Assert.Equal(t1, t2);
        Assert.Equal(new[] { "up a", "update 1 a" }, store.Log);
    }

    [Fact]
    public void Get_TwoSpritesWithTheSameKey_AreTwoTextures()
    {
        var store = new FakeStore();
        using var cache = new TextureCache<int>(store);

        Assert.NotEqual(cache.Get(new Sprite("same", 1, 1)), cache.Get(new Sprite("same", 1, 1)));
        Assert.Equal(2, cache.Count);
    }

    [Fact]
    public void EndFrame_ASpriteNoLongerDrawn_IsFreed_WhileOneStillDrawnIsKept()
    {
        var store = new FakeStore();
        var cache = new TextureCache<int>(store);
        var gone = new Sprite("gone", 1, 1);
        var kept = new Sprite("kept", 1, 1);
        cache.Get(gone);

        // Only kept is drawn, so gone ages past IdleFrames; the 240 further frames leave room for
        // a sweep that does not run on the exact frame the limit is reached.
        for (int frame = 0; frame < TextureCache<int>.IdleFrames + 240; frame++)
        {
            cache.Get(kept);
            cache.EndFrame();
        }

        Assert.Equal(1, cache.Count);
        Assert.Contains("unload 1", store.Log);
        cache.Dispose();
        Assert.Equal("unload 2", store.Log[^1]);
        Assert.Equal(0, cache.Count);
    }
}

public sealed class TextureCacheAllocationTests
{
    /// <summary>
    /// Keeps no log, since building its strings would count as allocation in the measured loop.
    /// </summary>
    private sealed class QuietStore : ITextureStore<int>
    {
        private int _next;

        public int Upload(Sprite sprite) => ++_next;

        public void Update(int texture, Sprite sprite)
        {
        }

        public void Unload(int texture)
        {
        }
    }

    [Fact]
    public void Frames_WithTheirSweeps_AllocateNothing()
    {
        using var cache = new TextureCache<int>(new QuietStore());
        var sprites = new[] { new Sprite("a", 1, 1), new Sprite("b", 1, 1), new Sprite("c", 1, 1) };
        // Warm-up: the uploads and other one-time allocations happen here, before the counter is
        // read.
        for (int frame = 0; frame < 1000; frame++)
        {
            cache.Get(sprites[frame % 3]);
            cache.EndFrame();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 36_000; frame++)
        {
            cache.Get(sprites[0]);
            cache.Get(sprites[1]);
            cache.EndFrame();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"36,000 frames allocated {allocated} B");
    }
}
