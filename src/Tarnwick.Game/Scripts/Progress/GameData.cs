using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The player's saved progress, one getter and one setter per setting over the preference store.
/// Getters read 0 for a setting never saved; setters write through at once.
/// "firstTime", "tutorial" and "PlayerFillRate" are read and written by their own components.
/// </summary>
public static class GameData
{
    internal const string LevelKey = "level";
    private const string MusicKey = "music";
    private const string SoundKey = "sound";
    private const string CurrentCoinsKey = "currentscore";
    private const string SelectedGunKey = "SelectedGun";
    private const string GunLockPrefix = "gunlock";
    private const string ReloadSpeedPrefix = "reloadSpeed";
    private const string DamagePrefix = "damage";
    private const string FireRatePrefix = "fireRate";
    private const string ZoomPrefix = "zoom";
    private const string OnceInLifeTimeKey = "onceInLifeTime";
    private const string ImageFillerKey = "imagefiller";
    private const string CountCharacterFillKey = "countCharacterFill";

    /// <summary>Where the player came from into the current screen (set at run time, never saved; null until set).</summary>
    public static string? comingFrom { get => RunValues.Of(EngineContext.Current).comingFrom; set => RunValues.Of(EngineContext.Current).comingFrom = value; }

    /// <summary>Banner ad state for this run (never saved).</summary>
    public static int bannerAD { get => RunValues.Of(EngineContext.Current).bannerAD; set => RunValues.Of(EngineContext.Current).bannerAD = value; }

    /// <summary>Which reward a rewarded ad pays out (set at run time, never saved; null until set).</summary>
    public static string? RewardType { get => RunValues.Of(EngineContext.Current).RewardType; set => RunValues.Of(EngineContext.Current).RewardType = value; }

    public static int GetLevel() => Prefs.GetInt(LevelKey);

    public static void SetLevel(int level) => Prefs.SetInt(LevelKey, level);

    public static int GetMusic() => Prefs.GetInt(MusicKey);

    public static void SetMusic(int music) => Prefs.SetInt(MusicKey, music);

    public static int GetSound() => Prefs.GetInt(SoundKey);

    public static void SetSound(int sound) => Prefs.SetInt(SoundKey, sound);

    public static int GetCurrentCoins() => Prefs.GetInt(CurrentCoinsKey);

    public static void SetCurrentCoins(int score) => Prefs.SetInt(CurrentCoinsKey, score);

    public static int GetSelectedGun() => Prefs.GetInt(SelectedGunKey);

    public static void SetSelectedGun(int gun) => Prefs.SetInt(SelectedGunKey, gun);

    /// <summary>1 when the gun is unlocked. The first gun is always unlocked.</summary>
    public static int GetGun_Lock(int gun) => gun == 0 ? 1 : Prefs.GetInt(GunKey(GunLockPrefix, gun));

    /// <summary>Unlocks a gun; nothing locks it again but a full wipe of the progress.</summary>
    public static void SetGun_Lock(int gun) => Prefs.SetInt(GunKey(GunLockPrefix, gun), 1);

    public static int GetReloadSpeed(int gunNum) => Prefs.GetInt(GunKey(ReloadSpeedPrefix, gunNum));

    public static void SetReloadSpeed(int gunNum, int RLSpeed) => Prefs.SetInt(GunKey(ReloadSpeedPrefix, gunNum), RLSpeed);

    public static int GetDamage(int gunNum) => Prefs.GetInt(GunKey(DamagePrefix, gunNum));

    public static void SetDamage(int gunNum, int damage) => Prefs.SetInt(GunKey(DamagePrefix, gunNum), damage);

    public static int GetFireRate(int gunNum) => Prefs.GetInt(GunKey(FireRatePrefix, gunNum));

    public static void SetFireRate(int gunNum, int fR) => Prefs.SetInt(GunKey(FireRatePrefix, gunNum), fR);

    public static int GetZoomIn(int gunNum) => Prefs.GetInt(GunKey(ZoomPrefix, gunNum));

    public static void SetZoomIn(int gunNum, int zoom) => Prefs.SetInt(GunKey(ZoomPrefix, gunNum), zoom);

    public static int GetOnce_inLifeTime() => Prefs.GetInt(OnceInLifeTimeKey);

    public static void SetOnce_inLifeTime(int firstAndLastTime) => Prefs.SetInt(OnceInLifeTimeKey, firstAndLastTime);

    public static int GetImageFiller() => Prefs.GetInt(ImageFillerKey);

    public static void SetImageFiller(int coins) => Prefs.SetInt(ImageFillerKey, coins);

    public static int GetCountCharacterFill() => Prefs.GetInt(CountCharacterFillKey);

    public static void SetCountcharacterFill(int coins) => Prefs.SetInt(CountCharacterFillKey, coins);

    // The gun index follows the prefix in plain decimal: "reloadSpeed" + 17 = "reloadSpeed17". The keys of
    // the thirteen guns are made once, up front: play reads them on every reload.
    private const int KeptGunKeys = 13;
    private static readonly Dictionary<string, string[]> GunKeys = MakeGunKeys();

    // Plain loops: this runs on the first scene load of a run, where every generic helper first used costs its compilation.
    private static Dictionary<string, string[]> MakeGunKeys()
    {
        string[] prefixes = [GunLockPrefix, ReloadSpeedPrefix, DamagePrefix, FireRatePrefix, ZoomPrefix];
        var all = new Dictionary<string, string[]>(prefixes.Length, StringComparer.Ordinal);
        foreach (var prefix in prefixes)
        {
            var keys = new string[KeptGunKeys];
            for (int gun = 0; gun < keys.Length; gun++)
            {
                keys[gun] = MakeGunKey(prefix, gun);
            }

            all[prefix] = keys;
        }

        return all;
    }

    private static string GunKey(string prefix, int gun) =>
        gun is >= 0 and < KeptGunKeys && GunKeys.TryGetValue(prefix, out var keys) ? keys[gun] : MakeGunKey(prefix, gun);

    private static string MakeGunKey(string prefix, int gun) =>
        string.Concat(prefix, gun.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>
/// The values <see cref="GameData"/> keeps for one run and never saves. They belong to the engine context the
/// run plays in, so a new context (the next mission of the bot's campaign, the next test) starts with none set.
/// </summary>
public sealed class RunValues
{
    public string? comingFrom;
    public int bannerAD;
    public string? RewardType;

    /// <summary>The run values of <paramref name="context"/>, made (all unset) on first use.</summary>
    public static RunValues Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.GetOrAddService(static _ => new RunValues());
    }
}
