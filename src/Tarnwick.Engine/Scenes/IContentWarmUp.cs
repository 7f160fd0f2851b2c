namespace Tarnwick.Engine.Content;

/// <summary>
/// A component that uses content its own scene file does not hold (another scene's objects, say).
/// <see cref="ContentLibrary.Prepare"/> calls <see cref="WarmUp"/> on the component as built, before it
/// has woken, so that content is read and kept before the scene first loads.
/// </summary>
public interface IContentWarmUp
{
    /// <summary>Reads what the component will use from <paramref name="library"/>; problems are left for the component to report when it wakes.</summary>
    void WarmUp(ContentLibrary library);
}
