using Tarnwick.Desktop.Input;

namespace Tarnwick.Desktop.Tests.Input;

public sealed class MouseButtonHookTests
{
    [Fact]
    public void ElfSymbols_FindGlfwsButtonCallback_InRaylibsLibrary()
    {
        string lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        if (!OperatingSystem.IsLinux())
        {
            return; // the hook is made for Linux
        }

        Assert.True(File.Exists(lib), "raylib's Linux library is not beside the tests");

        var found = ElfSymbols.Read(File.ReadAllBytes(lib), "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "NoSuchFunction");

        Assert.NotNull(found);
        Assert.Equal(3, found.Count);
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
    }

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
