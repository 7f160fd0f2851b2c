using Tarnwick.Engine.Input;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// Copies the window's mouse, wheel and keys into the engine's input state at the start of every frame,
/// before the engine reads it.
/// </summary>
internal interface IInputFeeder
{
    void Feed(InputState input);
}

/// <summary>Feeds nothing: the game sees no input.</summary>
internal sealed class NullInputFeeder : IInputFeeder
{
    public static readonly NullInputFeeder Instance = new();

    public void Feed(InputState input)
    {
    }
}
