using Tarnwick.Engine;
using Tarnwick.Services.Analytics;

namespace Tarnwick.Game;

/// <summary>
/// The game's face to the analytics client: mission results and rewarded-ad impressions as events. The
/// three event operations are static and work with or without the component; the screen name operations
/// have no effect. At start the client's dependencies are checked, and when they are all there, data
/// collection is switched on and the sign-up method is set.
/// </summary>
public sealed class Authentication : Component
{
    public static Authentication? instance
    {
        get => RunInstances.OfCurrent<Authentication>();
        set => RunInstances.SetCurrent(value);
    }

    public const string EVENT_LEVEL_SUCCESS = "level_success";
    public const string EVENT_LEVEL_FAIL = "level_fail";
    public const string EVENT_AD_REWARD_IMPRESSION = "ad_reward_impression";
    public const string EVENT_AD_REWARD_PROMPT = "ad_reward_prompt";
    public const string EVENT_LEVEL_WRONG_ANSWER = "level_wrong_answer";
    public const string EVENT_GAME_START = "game_start";
    public const string EVENT_GAME_COMPLETE = "game_complete";
    public const string PARAM_AD_UNIT_ID = "ad_unit_id";
    public const string PARAM_ELAPSED_TIME_SEC = "elapsed_time_sec";
    public const string PARAM_HINT_USED = "hint_used";
    public const string PARAM_NUMBER_OF_ATTEMPTS = "number_of_attempts";
    public const string PARAM_NUMBER_OF_CORRECT_ANSWERS = "number_of_correct_answers";

    /// <summary>Search terms of the search events.</summary>
    public string LEVELFAIL = "LevelFail";
    public string LEVELCOMPLETE = "LevelComplete";

    /// <summary>The sign-up provider named to the client once it is ready (a configuration value).</summary>
    public string signUpMethod = "TarnwickDesktop";

    /// <summary>True once the dependency check found everything and collection is on.</summary>
    public bool ready;

    private static IAnalyticsClient? Client =>
        EngineContext.HasCurrent ? EngineContext.Current.GetService<IAnalyticsClient>() : null;

    protected override void Start()
    {
        instance = this;
        var client = Client;
        if (client == null)
        {
            return;
        }

        client.CheckAndFixDependencies(status =>
        {
            if (status == DependencyStatus.Available)
            {
                Log.Info("Enabling data collection.");
                client.SetAnalyticsCollectionEnabled(true);
                Log.Info("Set user properties.");
                client.SetUserProperty(AnalyticsNames.UserPropertySignUpMethod, signUpMethod);
                ready = true;
            }
            else
            {
                Log.Error("Could not resolve all analytics dependencies: " + status);
            }
        });
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public static void LogLevelSuccessset(string levelName, int numberOfAttemps, int elapsedTimeInSec, bool hintUsed) =>
        LogLevelEvent(EVENT_LEVEL_SUCCESS, levelName, numberOfAttemps, elapsedTimeInSec, hintUsed);

    public static void LogLevelFail(string levelName, int numberOfAttempts, int elapsedTimeInSec, bool hintUsed) =>
        LogLevelEvent(EVENT_LEVEL_FAIL, levelName, numberOfAttempts, elapsedTimeInSec, hintUsed);

    public static void LogAdRewardImpression(string adUnitId) =>
        Client?.LogEvent(EVENT_AD_REWARD_IMPRESSION, PARAM_AD_UNIT_ID, adUnitId ?? string.Empty);

    /// <summary>Has no effect.</summary>
    public void SetScreen(string ScreenName)
    {
    }

    /// <summary>Has no effect.</summary>
    public void SetScreenName(string ScreenName)
    {
    }

    /// <summary>A mission event with its four parameters, handed over from the stack (a mission's end makes no garbage).</summary>
    private static void LogLevelEvent(string eventName, string levelName, int attempts, int seconds, bool hintUsed)
    {
        var client = Client;
        if (client == null)
        {
            return;
        }

        ReadOnlySpan<AnalyticsParameter> parameters =
        [
            AnalyticsParameter.Of(AnalyticsNames.ParameterLevelName, levelName ?? string.Empty),
            AnalyticsParameter.Of(PARAM_NUMBER_OF_ATTEMPTS, (long)attempts),
            AnalyticsParameter.Of(PARAM_ELAPSED_TIME_SEC, (long)seconds),
            AnalyticsParameter.Of(PARAM_HINT_USED, hintUsed ? 1L : 0L),
        ];
        client.LogEvent(eventName, parameters);
    }
}
