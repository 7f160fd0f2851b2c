/*
 * Checks the static progress accessors against the preference store of a fresh HeadlessHost. Each
 * row of Accessors feeds one theory, which writes through the setter, inspects a snapshot of the
 * store, then changes the raw key directly and reads again through the getter. The gun-lock tests
 * cover a getter that answers 1 for gun 0 whatever is stored. A host has to exist before the first
 * GameData call, because the reads and writes are expected to land in its context's Prefs.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Progress;

public sealed class GameDataTests
{
    // Each row: the key the setting is stored under, how the game writes it, and how it reads it back.
    public static TheoryData<string, Action<int>, Func<int>> Accessors => new()
    {
        { "level", GameData.SetLevel, GameData.GetLevel },
        { "music", GameData.SetMusic, GameData.GetMusic },
        { "sound", GameData.SetSound, GameData.GetSound },
        { "currentscore", GameData.SetCurrentCoins, GameData.GetCurrentCoins },
        { "SelectedGun", GameData.SetSelectedGun, GameData.GetSelectedGun },
        { "reloadSpeed3", v => GameData.SetReloadSpeed(3, v), () => GameData.GetReloadSpeed(3) },
        { "reloadSpeed17", v => GameData.SetReloadSpeed(17, v), () => GameData.GetReloadSpeed(17) },
        { "damage3", v => GameData.SetDamage(3, v), () => GameData.GetDamage(3) },
        { "fireRate3", v => GameData.SetFireRate(3, v), () => GameData.GetFireRate(3) },
        { "zoom3", v => GameData.SetZoomIn(3, v), () => GameData.GetZoomIn(3) },
        { "onceInLifeTime", GameData.SetOnce_inLifeTime, GameData.GetOnce_inLifeTime },
        { "imagefiller", GameData.SetImageFiller, GameData.GetImageFiller },
        { "countCharacterFill", GameData.SetCountcharacterFill, GameData.GetCountCharacterFill },
    };

    [Theory]
    [MemberData(nameof(Accessors))]
    public void Accessor_WritesItsOwnKey_AndReadsItBack(string key, Action<int> set, Func<int> get)
    {
        using var host = new HeadlessHost();
        Assert.Equal(0, get()); // never saved: reads 0

        set(42);

        // The snapshot must hold this one key and nothing else, so a setter that also touches
        // another setting, or stores gun 3's value under another gun's number, fails here.
        var stored = host.Context.Prefs.Snapshot();
        Assert.Equal(new[] { key }, stored.Keys);
        Assert.Equal(PrefValue.Of(42), stored[key]);
        Assert.Equal(42, get());

        host.Context.Prefs.SetInt(key, -7); // and the getter reads that same key
        Assert.Equal(-7, get());
    }

    [Fact]
    public void GunLock_FirstGunAlwaysUnlocked_OthersOnceUnlocked()
    {
        using var host = new HeadlessHost();
        Assert.Equal(1, GameData.GetGun_Lock(0));
        Assert.Equal(0, GameData.GetGun_Lock(5));
        // Reading must not write: the 1 for gun 0 comes from the getter and is not seeded into the
        // store.
        Assert.Empty(host.Context.Prefs.Snapshot());

        GameData.SetGun_Lock(5);

        Assert.Equal(1, GameData.GetGun_Lock(5));
        Assert.Equal(1, host.Context.Prefs.GetInt("gunlock5"));
        Assert.Equal(0, GameData.GetGun_Lock(15));
    }

    [Fact]
    public void GunLock_StoredZeroForFirstGun_StillUnlocked()
    {
        using var host = new HeadlessHost();
        host.Context.Prefs.SetInt("gunlock0", 0);
        Assert.Equal(1, GameData.GetGun_Lock(0));
    }

    [Fact]
    public void FullWipe_ClearsProgress_FirstGunStaysUnlocked()
    {
        using var host = new HeadlessHost();
        GameData.SetLevel(9);
        GameData.SetGun_Lock(2);
        GameData.SetCurrentCoins(500);

        // The wipe removes the gunlock keys too, so gun 0 reads 1 afterwards with no stored value
        // behind it.
        Prefs.DeleteAll();

        Assert.Equal(0, GameData.GetLevel());
        Assert.Equal(0, GameData.GetCurrentCoins());
        Assert.Equal(0, GameData.GetGun_Lock(2));
        Assert.Equal(1, GameData.GetGun_Lock(0));
    }
}
