using Tarnwick.Engine;

namespace Tarnwick.Desktop.Rendering;

/// <summary>The size of the frame being drawn, in window pixels.</summary>
internal readonly record struct FrameSize(int Width, int Height);

/// <summary>
/// Draws the active scene's world into the sink (clearing the window first). Called between
/// BeginDrawing and EndDrawing, once per frame, after the engine's GUI pass.
/// </summary>
internal interface ISceneRenderer
{
    void Draw(EngineContext ctx, FrameSize size, IDrawSink sink);
}

/// <summary>Draws the game's on-screen UI over the world. Called after the scene renderer, in the same frame.</summary>
internal interface IUiRenderer
{
    void Draw(EngineContext ctx, FrameSize size, IDrawSink sink);
}
