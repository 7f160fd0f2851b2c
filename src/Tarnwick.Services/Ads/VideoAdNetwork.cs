namespace Tarnwick.Services.Ads;

/// <summary>How a shown video ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>Options of a show: who hears how it ended.</summary>
public sealed class ShowOptions
{
    public Action<ShowResult>? ResultCallback { get; init; }
}

/// <summary>The secondary video network: placements that are ready or not, and a show with a three-valued result.</summary>
public interface IVideoAdNetwork
{
    /// <summary>The placement a plain show uses.</summary>
    string DefaultPlacement { get; }

    bool IsInitialized { get; }

    /// <summary>Starts the network; every placement starts loading.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>True when the default placement has a video ready.</summary>
    bool IsReady();

    bool IsReady(string placementId);

    /// <summary>Shows the default placement (its result goes nowhere).</summary>
    void Show();

    void Show(string placementId, ShowOptions options);
}
