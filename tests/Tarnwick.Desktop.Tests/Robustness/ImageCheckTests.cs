/*
 * Checks how ImageCheck judges a saved picture: blank, fine, missing or unreadable. Save writes a
 * small flat picture, changed by the caller's function, into a temporary folder. Check then gives
 * the verdict, and Run turns it into an exit code, 0 for a good picture and 1 for a blank or
 * missing one.
 */
using Raylib_cs;
using Tarnwick.Desktop.Hosting;
using RColor = Raylib_cs.Color;

namespace Tarnwick.Desktop.Tests.Robustness;

public sealed class ImageCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder and Dispose removes
    /// it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-img-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Save(string name, Func<Image, Image> draw)
    {
        // Pictures are made and saved on the CPU: no window is opened.
        Image img = draw(Raylib.GenImageColor(64, 36, new RColor(184, 199, 219, 255)));
        string path = Path.Combine(_dir, name);
        // A failed export stops the test here instead of appearing later as a wrong verdict.
        Assert.True(Raylib.ExportImage(img, path));
        Raylib.UnloadImage(img);
        return path;
    }

    [Fact]
    public void Check_OneFlatColour_IsBlank()
    {
        string path = Save("flat.png", i => i);

        Assert.Equal(ImageVerdict.Blank, ImageCheck.Check(path, out int w, out int h));
        Assert.Equal((64, 36), (w, h));
        Assert.Equal(1, ImageCheck.Run(path, TextWriter.Null, TextWriter.Null));
    }

    [Fact]
    public void Check_OnePixelDifferent_IsOk()
    {
        string path = Save("dot.png", i =>
        {
            // The very last pixel differs by one step of blue, 219 to 220, so a check that samples
            // the picture or allows a tolerance would miss it.
            Raylib.ImageDrawPixel(ref i, 63, 35, new RColor(184, 199, 220, 255));
            // Image is a struct passed by value, so the changed copy has to be handed back.
            return i;
        });

        Assert.Equal(ImageVerdict.Ok, ImageCheck.Check(path, out _, out _));
        Assert.Equal(0, ImageCheck.Run(path, TextWriter.Null, TextWriter.Null));
    }

    [Fact]
    public void Check_NoFile_IsMissing()
    {
        var err = new StringWriter();

        Assert.Equal(ImageVerdict.Missing, ImageCheck.Check(Path.Combine(_dir, "none.png"), out _, out _));
        Assert.Equal(1, ImageCheck.Run(Path.Combine(_dir, "none.png"), TextWriter.Null, err));
        Assert.Contains("none.png", err.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Check_FileThatIsNotAPicture_IsUnreadable()
    {
        string path = Path.Combine(_dir, "fake.png");
        // The extension promises a PNG, so the verdict has to come from decoding the content.
        File.WriteAllText(path, "not a picture at all");

        Assert.Equal(ImageVerdict.Unreadable, ImageCheck.Check(path, out _, out _));
    }
}
