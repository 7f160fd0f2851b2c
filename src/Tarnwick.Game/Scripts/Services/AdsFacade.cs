using System.Reflection;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The two things the skin page and the rate button ask of the ad facade <c>ADs_Handler</c>: a rewarded
/// video, and raising its <c>flag</c> before an outside screen opens (so coming back shows no app-open ad).
/// Both are reached by name, so a run without the ad services skips them and goes on.
/// </summary>
public static class AdsFacade
{
    private const string FacadeType = "ADs_Handler";

    /// <summary><c>ADs_Handler.instance.ShowRewardVideoAd()</c>; true when the call was made.</summary>
    public static bool ShowRewardVideoAd() => OptionalCalls.CallInstance(FacadeType, "ShowRewardVideoAd");

    /// <summary>Sets <c>ADs_Handler.flag</c> (a class-wide field, or the live facade's own); true when it was set.</summary>
    public static bool SetFlag(int value)
    {
        if (!ComponentTypes.TryFind(FacadeType, out var type))
        {
            return false;
        }

        var field = type.GetField("flag", BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance);
        if (field == null || field.FieldType != typeof(int))
        {
            return false;
        }

        if (field.IsStatic)
        {
            field.SetValue(null, value);
            return true;
        }

        var live = type.GetField("instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as Component;
        if (live == null || !live.IsAlive)
        {
            return false;
        }

        field.SetValue(live, value);
        return true;
    }
}
