using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Services.Ads;

namespace Tarnwick.Game;

/// <summary>
/// Loads the app-open ad and shows it when the player comes back to the game, if it loaded less than four
/// hours ago. An ad that is too old is neither shown nor replaced until the next show or the next run.
/// </summary>
public sealed class AppOpenAdManager
{
    public const double MaxAgeHours = 4;

    /// <summary>The loaded ad that was not shown yet.</summary>
    public IAppOpenAd? ad;

    /// <summary>True from the presented event until the dismissed event.</summary>
    public bool isShowingAd;

    /// <summary>When <see cref="ad"/> finished loading (UTC, on the services' clock).</summary>
    public DateTime loadTime;

    private AppOpenAdManager()
    {
    }

    /// <summary>The run's manager: one per engine context, kept on it (made on first use).</summary>
    public static AppOpenAdManager Instance
    {
        get
        {
            var ctx = EngineContext.Current;
            var instance = ctx.GetService<AppOpenAdManager>();
            if (instance == null)
            {
                instance = new AppOpenAdManager();
                ctx.SetService(instance);
            }

            return instance;
        }
    }

    public static string AD_UNIT_ID => AdNetworks.Settings.AppOpen.Id;

    /// <summary>An ad is loaded and it loaded less than four hours ago.</summary>
    public bool IsAdAvailable => ad != null && (AdNetworks.Clock.UtcNow.UtcDateTime - loadTime).TotalHours < MaxAgeHours;

    public void LoadAd() => AdNetworks.Primary?.LoadAppOpen(AD_UNIT_ID, ScreenOrientation.Portrait, AdRequest.Plain, OnLoaded);

    public void ShowAdIfAvailable()
    {
        if (!IsAdAvailable || isShowingAd)
        {
            return;
        }

        var shown = ad!;
        shown.OnAdDidDismissFullScreenContent += HandleAdDidDismissFullScreenContent;
        shown.OnAdFailedToPresentFullScreenContent += HandleAdFailedToPresentFullScreenContent;
        shown.OnAdDidPresentFullScreenContent += HandleAdDidPresentFullScreenContent;
        shown.OnAdDidRecordImpression += HandleAdDidRecordImpression;
        shown.OnPaidEvent += HandlePaidEvent;
        shown.Show();
    }

    private void OnLoaded(IAppOpenAd? loaded, AdError? error)
    {
        if (error != null || loaded == null)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", error?.Message));
            return;
        }

        ad = loaded;
        loadTime = AdNetworks.Clock.UtcNow.UtcDateTime;
    }

    private void HandleAdDidDismissFullScreenContent()
    {
        Log.Info("Closed app open ad");
        ad = null;
        isShowingAd = false;
        LoadAd();
    }

    private void HandleAdFailedToPresentFullScreenContent(AdError error)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", error.Message));
        ad = null;
        LoadAd();
    }

    private void HandleAdDidPresentFullScreenContent()
    {
        Log.Info("Displayed app open ad");
        isShowingAd = true;
    }

    private void HandleAdDidRecordImpression() => Log.Info("Recorded ad impression");

    private void HandlePaidEvent(AdValue value) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", value.CurrencyCode, value.ValueMicros));
}
