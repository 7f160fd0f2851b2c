namespace Tarnwick.Samples.Platformer;

/// <summary>The platformer kit's sample level, as the samples catalog starts it (<c>--sample platformer</c>).</summary>
public static class PlatformerSample
{
    /// <summary>The sample level's scene.</summary>
    public const string SceneName = "Platformer";
}
