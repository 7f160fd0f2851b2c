namespace Tarnwick.Engine.UI;

/// <summary>Something the player presses (a button). Scripts and the mouse go through <see cref="Press"/>.</summary>
public interface IPressable
{
    /// <summary>True when a press would do something: the object is active and the widget interactable.</summary>
    bool CanPress { get; }

    /// <summary>Presses it: runs its bound operation exactly as a click does.</summary>
    void Press();
}

/// <summary>A widget with a value the player drags (a slider).</summary>
public interface ISlidable
{
    float Value { get; }

    /// <summary>Moves to <paramref name="value"/> (clamped to its range) as a drag would, raising its change.</summary>
    void SlideTo(float value);
}

/// <summary>A widget that shows a text.</summary>
public interface ITextWidget
{
    string Text { get; set; }
}
