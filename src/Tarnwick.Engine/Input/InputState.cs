namespace Tarnwick.Engine.Input;

/// <summary>Touches, named axes and buttons for one frame, fed by the host (filled in by the input module).</summary>
public sealed partial class InputState
{
}
