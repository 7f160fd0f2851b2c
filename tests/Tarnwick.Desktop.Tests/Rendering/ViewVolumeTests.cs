using System.Numerics;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Desktop.Tests.Rendering;

public sealed class ViewVolumeTests
{
    // A camera at the origin looking down -Z, 60° high, into a 1280×720 window, seeing 1000 units far.
    private static ViewVolume View(float fov = 60f) => ViewVolume.Of(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, fov, 1000f, 1280, 720);

    [Theory]
    [InlineData(0f, 0f, -50f, 1f, true)] // straight ahead
    [InlineData(0f, 0f, 50f, 1f, false)] // behind
    [InlineData(0f, 0f, 2f, 3f, true)] // behind, but around the eye
    [InlineData(-200f, 0f, -50f, 1f, false)] // far off to the left
    [InlineData(0f, 200f, -50f, 1f, false)] // far above
    [InlineData(-95f, 0f, -100f, 5f, true)] // just past the left edge (tan 30° × 16/9 × 100 ≈ 102.6), its sphere reaching in
    [InlineData(0f, 0f, -1100f, 50f, false)] // beyond the far plane
    [InlineData(0f, 0f, -1040f, 50f, true)] // straddling the far plane
    public void Sees_HidesOnlyWhatLiesWhollyOutside(float x, float y, float z, float radius, bool seen)
    {
        Assert.Equal(seen, View().Sees(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Detail_IsFinerNearAndThroughTheScope()
    {
        var wide = View();
        var scope = View(fov: 6f);
        var centre = new Vector3(0, 0, -600);

        // A character-sized capsule (radius 9) at 600 units: coarse to the eye, finest through a 10× scope.
        float bare = wide.PixelHeight(centre, 9f);
        float zoomed = scope.PixelHeight(centre, 9f);
        Assert.InRange(bare, 10f, 20f);
        Assert.Equal(2, ViewVolume.Detail(bare));
        Assert.True(zoomed > 9f * bare);
        Assert.Equal(0, ViewVolume.Detail(zoomed));
        Assert.Equal(0, ViewVolume.Detail(wide.PixelHeight(new Vector3(0, 0, -5), 1f)));
        Assert.Equal(0, ViewVolume.Detail(wide.PixelHeight(Vector3.Zero, 1f))); // the eye inside it
    }

    [Fact]
    public void Bounds_GrowWithTheLargestScale_AndSitOnThePosition()
    {
        var world = Matrix4x4.CreateScale(2f, 18f, 2f) * Matrix4x4.CreateTranslation(5, 6, 7);

        var (centre, radius) = ViewVolume.Bounds(PrimitiveMesh.Capsule, world);

        Assert.Equal(new Vector3(5, 6, 7), centre);
        Assert.Equal(18f, radius, 3);
    }
}
