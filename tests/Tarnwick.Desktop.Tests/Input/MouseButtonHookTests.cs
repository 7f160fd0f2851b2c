using Tarnwick.Desktop.Input;

namespace Tarnwick.Desktop.Tests.Input;

[Collection(ProcessWideCollection.Name)]
public sealed class MouseButtonHookTests
{
    [Fact]
    public void ElfSymbols_FindGlfwsButtonCallback_InRaylibsLibrary()
    {
        // The build puts every system's library beside the tests, so the Linux one is read on any system.
        string lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(lib), "raylib's Linux library is not beside the tests");

        var found = ElfSymbols.Read(File.ReadAllBytes(lib), "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "NoSuchFunction");

        Assert.NotNull(found);
        Assert.Equal(3, found.Count);
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
    }

    /// <summary>
    /// The hook calls GLFW's functions inside raylib's library by their places in its symbol table: this
    /// holds for the libraries of the raylib-cs version the game pins (7.0.2, raylib 5.5 with GLFW 3.4) on
    /// Linux and both macOS builds. Another version of raylib-cs must be checked again (these tests, and a
    /// window run with quick clicks on each system).
    /// </summary>
    [Theory]
    [InlineData("linux-x64", "libraylib.so", 0xdb4b0UL, 0x19aeb0UL)]
    [InlineData("osx-x64", "libraylib.dylib", 0x9d340UL, 0x155c30UL)]
    [InlineData("osx-arm64", "libraylib.dylib", 0x8c2c0UL, 0x120834UL)]
    public void GlfwSymbols_AreInEveryPinnedLibraryTheHookReads(string runtime, string file, ulong initWindow, ulong setCallback)
    {
        // The package the build resolved, as the test's dependency file names it.
        string deps = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Tarnwick.Desktop.Tests.deps.json"));
        Assert.Contains("\"Raylib-cs/7.0.2\"", deps, StringComparison.Ordinal);
        string lib = Path.Combine(AppContext.BaseDirectory, "runtimes", runtime, "native", file);
        Assert.True(File.Exists(lib), $"{lib} is not beside the tests");

        var found = MouseButtonHook.GlfwSymbols(File.ReadAllBytes(lib));

        // Where nm (llvm-nm for macOS) puts them in the pinned files.
        Assert.NotNull(found);
        Assert.Equal(initWindow, found["InitWindow"]);
        Assert.Equal(setCallback, found["glfwSetMouseButtonCallback"]);
        Assert.Equal(3, found.Values.Distinct().Count());
    }

    [Fact]
    public void GlfwSymbols_NotALibrary_IsNull()
    {
        Assert.Null(MouseButtonHook.GlfwSymbols([]));
        Assert.Null(MouseButtonHook.GlfwSymbols([0xCF, 0xFA, 0xED, 0xFE, 1, 2, 3]));
        Assert.Null(MachOSymbols.Read(new byte[40], "InitWindow"));
    }

    [Theory]
    [InlineData(0x0201u, 0, MouseButtonHook.GlfwPress)]
    [InlineData(0x0202u, 0, MouseButtonHook.GlfwRelease)]
    [InlineData(0x0204u, 1, MouseButtonHook.GlfwPress)]
    [InlineData(0x0205u, 1, MouseButtonHook.GlfwRelease)]
    [InlineData(0x0207u, 2, MouseButtonHook.GlfwPress)]
    [InlineData(0x0208u, 2, MouseButtonHook.GlfwRelease)]
    public void FromWindowMessage_WindowsButtonMessages_AreGlfwsButtonsAndActions(uint message, int button, int action)
    {
        Assert.True(MouseButtonHook.FromWindowMessage(message, out int b, out int a));
        Assert.Equal((button, action), (b, a));
    }

    [Theory]
    [InlineData(0x0200u)] // WM_MOUSEMOVE
    [InlineData(0x0203u)] // WM_LBUTTONDBLCLK: GLFW's window class asks for no double clicks
    [InlineData(0x020Au)] // WM_MOUSEWHEEL
    public void FromWindowMessage_OtherMessages_AreNoButtonChange(uint message) =>
        Assert.False(MouseButtonHook.FromWindowMessage(message, out _, out _));

    /// <summary>
    /// Nothing at all, the ELF magic with no header after it, and 64 bytes, the length of a 64-bit
    /// ELF header, without the magic.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F' })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36, 37, 38, 39, 40, 41, 42, 43, 44, 45, 46, 47, 48, 49, 50, 51, 52, 53, 54, 55, 56, 57, 58, 59, 60, 61, 62, 63, 64 })]
    public void ElfSymbols_NotAnElfFile_IsNull(byte[] bytes) => Assert.Null(ElfSymbols.Read(bytes, "InitWindow"));

    [Fact]
    public void Drain_GivesEachChangeOfOneButtonInOrder_AndForgetsTheRest()
    {
        MouseButtonHook.Drain(0, new bool[4]);
        MouseButtonHook.Record(0, MouseButtonHook.GlfwPress);
        MouseButtonHook.Record(1, MouseButtonHook.GlfwPress);
        MouseButtonHook.Record(0, MouseButtonHook.GlfwRelease);
        MouseButtonHook.Record(0, 2); // a repeat is not a change

        var downs = new bool[4];
        Assert.Equal(2, MouseButtonHook.Drain(0, downs));
        Assert.Equal([true, false], downs[..2]);
        // Button 1 was pressed above, but draining button 0 emptied the whole queue, so nothing is
        // left for it.
        Assert.Equal(0, MouseButtonHook.Drain(1, downs));
    }

    [Fact]
    public void PressQueued_SeesAQuickClickOfThatButton_AndLeavesItForTheFeeder()
    {
        MouseButtonHook.Drain(0, new bool[4]);
        MouseButtonHook.Record(1, MouseButtonHook.GlfwPress);
        MouseButtonHook.Record(0, MouseButtonHook.GlfwRelease);
        Assert.False(MouseButtonHook.PressQueued(0)); // a release alone, or another button's press, is no click

        MouseButtonHook.Record(0, MouseButtonHook.GlfwPress);
        MouseButtonHook.Record(0, MouseButtonHook.GlfwRelease);
        Assert.True(MouseButtonHook.PressQueued(0));
        Assert.Equal(3, MouseButtonHook.Drain(0, new bool[4]));
        Assert.False(MouseButtonHook.PressQueued(0));
    }
}
