using System.Numerics;

namespace Tarnwick.Engine.Input;

/// <summary>Static façade over the current engine's input, for game code.</summary>
public static class Controls
{
    public static int TouchCount => EngineContext.Current.Input.TouchCount;

    public static Touch GetTouch(int index) => EngineContext.Current.Input.GetTouch(index);

    public static float GetAxis(string name) => EngineContext.Current.Input.GetAxis(name);

    public static bool GetButton(string name) => EngineContext.Current.Input.GetButton(name);

    public static bool GetButtonDown(string name) => EngineContext.Current.Input.GetButtonDown(name);

    public static bool GetButtonUp(string name) => EngineContext.Current.Input.GetButtonUp(name);

    public static int ScreenWidth => EngineContext.Current.Input.ScreenWidth;

    public static int ScreenHeight => EngineContext.Current.Input.ScreenHeight;

    public static Vector2 PointerPosition => EngineContext.Current.Input.PointerPosition;

    public static bool PointerDown => EngineContext.Current.Input.PointerDown;

    /// <summary>True on the frame the main pointer button went down.</summary>
    public static bool PointerPressedThisFrame => EngineContext.Current.Input.PointerPressedThisFrame;

    /// <summary>True on the frame the main pointer button came up.</summary>
    public static bool PointerReleasedThisFrame => EngineContext.Current.Input.PointerReleasedThisFrame;

    public static float Wheel => EngineContext.Current.Input.Wheel;
}
