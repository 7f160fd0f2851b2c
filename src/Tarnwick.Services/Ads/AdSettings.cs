using System.Globalization;

namespace Tarnwick.Services.Ads;

/// <summary>Every ad unit the game uses, across the three networks.</summary>
public enum AdUnit
{
    InterstitialHigh,
    InterstitialMid,
    InterstitialLow,
    SplashHigh,
    SplashMid,
    SplashLow,
    RewardedHigh,
    RewardedMid,
    RewardedLow,
    Banner,
    AppOpen,
    MediationInterstitial,
    MediationRewarded,
    VideoInterstitial,
    VideoRewarded,
}

/// <summary>What kind of full-screen ad is up.</summary>
public enum AdKind
{
    None,
    Interstitial,
    Splash,
    Rewarded,
    AppOpen,
    MediationInterstitial,
    MediationRewarded,
    VideoInterstitial,
    VideoRewarded,
}

/// <summary>The names scripts and the command line use for units and kinds.</summary>
public static class AdNames
{
    private static readonly string[] UnitNames =
    {
        "interstitialHigh", "interstitialMid", "interstitialLow", "splashHigh", "splashMid", "splashLow",
        "rewardedHigh", "rewardedMid", "rewardedLow", "banner", "appOpen", "mediationInterstitial",
        "mediationRewarded", "videoInterstitial", "videoRewarded",
    };

    private static readonly string[] KindNames =
    {
        "none", "interstitial", "splash", "rewarded", "app-open", "mediation-interstitial", "mediation-rewarded",
        "video-interstitial", "video-rewarded",
    };

    public static int UnitCount => UnitNames.Length;

    public static string Of(AdUnit unit) => UnitNames[(int)unit];

    public static string Of(AdKind kind) => KindNames[(int)kind];

    public static bool TryParseUnit(string text, out AdUnit unit)
    {
        int i = Array.IndexOf(UnitNames, text);
        unit = (AdUnit)Math.Max(i, 0);
        return i >= 0;
    }

    public static bool TryParseKind(string text, out AdKind kind)
    {
        int i = Array.IndexOf(KindNames, text);
        kind = (AdKind)Math.Max(i, 0);
        return i >= 0;
    }

    /// <summary>"a, b, c" of every unit name, for messages.</summary>
    public static string AllUnits => string.Join(", ", UnitNames);

    public static string AllKinds => string.Join(", ", KindNames);

    /// <summary>The kind of full-screen ad a unit shows (None for the banner).</summary>
    public static AdKind KindOf(AdUnit unit) => unit switch
    {
        AdUnit.InterstitialHigh or AdUnit.InterstitialMid or AdUnit.InterstitialLow => AdKind.Interstitial,
        AdUnit.SplashHigh or AdUnit.SplashMid or AdUnit.SplashLow => AdKind.Splash,
        AdUnit.RewardedHigh or AdUnit.RewardedMid or AdUnit.RewardedLow => AdKind.Rewarded,
        AdUnit.AppOpen => AdKind.AppOpen,
        AdUnit.MediationInterstitial => AdKind.MediationInterstitial,
        AdUnit.MediationRewarded => AdKind.MediationRewarded,
        AdUnit.VideoInterstitial => AdKind.VideoInterstitial,
        AdUnit.VideoRewarded => AdKind.VideoRewarded,
        _ => AdKind.None,
    };
}

/// <summary>
/// One ad unit: its id (what the game asks for) and how the desktop's stand-in network serves it.
/// </summary>
public sealed class AdUnitSettings
{
    /// <summary>The unit's id at its network (for the secondary video network: the placement id).</summary>
    public string Id { get; set; } = string.Empty;

    /// <summary>The share of loads that fill, from 0 to 1 (when fill is on for the unit).</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>Seconds from a load request to its result (unscaled game time).</summary>
    public double Latency { get; set; } = 0.5;

    /// <summary>The message a failed load carries.</summary>
    public string FailureReason { get; set; } = "No fill";

    /// <summary>Seconds a video plays, or the countdown before an ad's close button appears.</summary>
    public double Length { get; set; } = 5;

    /// <summary>Whether a video offers Skip while it plays.</summary>
    public bool Skippable { get; set; }
}

/// <summary>The ad configuration: each unit, and the values that identify the game to its networks.</summary>
public sealed class AdSettings
{
    private readonly AdUnitSettings[] _units = new AdUnitSettings[AdNames.UnitCount];

    public AdSettings()
    {
        for (int i = 0; i < _units.Length; i++)
        {
            _units[i] = new AdUnitSettings { Id = AdNames.Of((AdUnit)i) };
        }
    }

    public AdUnitSettings InterstitialHigh { get => _units[0]; set => _units[0] = value ?? new(); }

    public AdUnitSettings InterstitialMid { get => _units[1]; set => _units[1] = value ?? new(); }

    public AdUnitSettings InterstitialLow { get => _units[2]; set => _units[2] = value ?? new(); }

    public AdUnitSettings SplashHigh { get => _units[3]; set => _units[3] = value ?? new(); }

    public AdUnitSettings SplashMid { get => _units[4]; set => _units[4] = value ?? new(); }

    public AdUnitSettings SplashLow { get => _units[5]; set => _units[5] = value ?? new(); }

    public AdUnitSettings RewardedHigh { get => _units[6]; set => _units[6] = value ?? new(); }

    public AdUnitSettings RewardedMid { get => _units[7]; set => _units[7] = value ?? new(); }

    public AdUnitSettings RewardedLow { get => _units[8]; set => _units[8] = value ?? new(); }

    public AdUnitSettings Banner { get => _units[9]; set => _units[9] = value ?? new(); }

    public AdUnitSettings AppOpen { get => _units[10]; set => _units[10] = value ?? new(); }

    public AdUnitSettings MediationInterstitial { get => _units[11]; set => _units[11] = value ?? new(); }

    public AdUnitSettings MediationRewarded { get => _units[12]; set => _units[12] = value ?? new(); }

    public AdUnitSettings VideoInterstitial { get => _units[13]; set => _units[13] = value ?? new(); }

    public AdUnitSettings VideoRewarded { get => _units[14]; set => _units[14] = value ?? new(); }

    /// <summary>The one keyword of the primary network's keyword request.</summary>
    public string Keyword { get; set; } = "game";

    /// <summary>The device the primary network treats as a test device.</summary>
    public string TestDeviceId { get; set; } = string.Empty;

    /// <summary>The mediation network's app key.</summary>
    public string MediationAppKey { get; set; } = string.Empty;

    /// <summary>The placement label sent with every rewarded-impression report.</summary>
    public string RewardImpressionLabel { get; set; } = "rewarded";

    /// <summary>The secondary video network's game id.</summary>
    public string VideoGameId { get; set; } = string.Empty;

    /// <summary>Whether the secondary video network runs in test mode.</summary>
    public bool VideoTestMode { get; set; } = true;

    public AdUnitSettings Unit(AdUnit unit) => _units[(int)unit];

    /// <summary>The unit with this id, if any (the first, in unit order).</summary>
    public bool TryFindUnit(string id, out AdUnit unit)
    {
        for (int i = 0; i < _units.Length; i++)
        {
            if (string.Equals(_units[i].Id, id, StringComparison.Ordinal))
            {
                unit = (AdUnit)i;
                return true;
            }
        }

        unit = default;
        return false;
    }

    /// <summary>Every value that is out of range, as "ads.UNIT.FIELD: what is wrong" lines (none when sound).</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        for (int i = 0; i < _units.Length; i++)
        {
            var u = _units[i];
            string name = "ads." + AdNames.Of((AdUnit)i);
            if (string.IsNullOrWhiteSpace(u.Id))
            {
                problems.Add($"{name}.id: every ad unit needs an id");
            }

            if (!(u.FillRate >= 0 && u.FillRate <= 1))
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{name}.fillRate must be from 0 to 1, found {u.FillRate}"));
            }

            if (!(u.Latency >= 0) || double.IsInfinity(u.Latency))
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{name}.latency must be 0 or more seconds, found {u.Latency}"));
            }

            if (!(u.Length > 0) || double.IsInfinity(u.Length))
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{name}.length must be more than 0 seconds, found {u.Length}"));
            }
        }

        for (int i = 0; i < _units.Length; i++)
        {
            for (int j = i + 1; j < _units.Length; j++)
            {
                if (string.Equals(_units[i].Id, _units[j].Id, StringComparison.Ordinal) && !string.IsNullOrWhiteSpace(_units[i].Id))
                {
                    problems.Add($"ads.{AdNames.Of((AdUnit)j)}.id: \"{_units[j].Id}\" is already the id of {AdNames.Of((AdUnit)i)}");
                }
            }
        }

        return problems;
    }
}
