namespace Tarnwick.Engine;

/// <summary>A content file (scene, prefab, animator graph, configuration) that cannot be used, with every problem found.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message)
        : base(message)
    {
    }

    public ContentException()
    {
    }

    public ContentException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
