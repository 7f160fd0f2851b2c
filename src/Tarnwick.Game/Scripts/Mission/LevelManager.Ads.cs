/*
 * Supplies the interstitial step LoadAD calls; without an ad handler it does nothing.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game;

public sealed partial class LevelManager
{
    partial void ShowInterstitial()
    {
        if (ADs_Handler.instance.Exists())
        {
            ADs_Handler.instance!.ShowInterstitialAd();
        }
    }
}
