namespace Tarnwick.Engine.Input;

public sealed partial class InputState
{
    internal void BeginFrame(float unscaledDelta)
    {
    }
}
