using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Input;

namespace Tarnwick.Samples.Platformer;

/// <summary>
/// One level's run: its coins ("12 / 30", and the running total kept in the preference store), the last
/// checkpoint and what the level looked like there, respawns (falling out of the world, a pit, no hearts
/// left), the time, and the end at the goal flag with the "Level complete" panel. Everything in the level
/// reports here through the character that touched it.
/// </summary>
public sealed class PlatformerLevel : Component
{
    public const string GateOpenMessage = "The gate is open";
    public const string HurtMessage = "Ouch!";
    public const string EnemyDefeatedMessage = "Enemy down!";
    public const string BackAtStartMessage = "Back at the start";

    private readonly List<ICheckpointState> _restorable = new();
    private string[] _coinTexts = [];
    private string[] _checkpointTexts = [];
    private string[] _reachedTexts = [];
    private string[] _backAtTexts = [];
    private Vector3 _spawn;
    private int _storedTotal;
    private Grabber? _grabber;
    private AudioSource? _audio;

    public PlatformerCharacter? Player { get; set; }

    public StatusPanel? Panel { get; set; }

    /// <summary>Below this height the character has fallen out of the world.</summary>
    public float KillHeight { get; set; } = -80f;

    /// <summary>The preference key of the coins collected in every level, all told.</summary>
    public string TotalCoinsKey { get; set; } = "platformer_coins_total";

    public AudioClip? CoinSound { get; set; }

    public AudioClip? HurtSound { get; set; }

    public AudioClip? CheckpointSound { get; set; }

    public AudioClip? CompleteSound { get; set; }

    // ---- state ----
    public int CoinsCollected { get; private set; }

    public int CoinCount { get; private set; }

    /// <summary>Coins of every level, all told: the store's count and this run's.</summary>
    public int TotalCoins => _storedTotal + CoinsCollected - _bankedThisRun;

    private int _bankedThisRun;

    /// <summary>The number of the last checkpoint reached (0: none yet, the start).</summary>
    public int CheckpointNumber { get; private set; }

    public int CheckpointCount { get; private set; }

    public int Respawns { get; private set; }

    public int EnemiesDefeated { get; private set; }

    public bool Completed { get; private set; }

    /// <summary>Seconds of play, stopped at the goal.</summary>
    public double ElapsedSeconds { get; private set; }

    public Vector3 SpawnPoint => _spawn;

    protected override void Start()
    {
        var scene = GameObject.Scene!;
        Player ??= scene.FindComponent<PlatformerCharacter>();
        _grabber = Player?.GetComponent<Grabber>();
        _audio = GetComponent<AudioSource>();
        var coins = new List<Coin>();
        scene.GetComponents(true, coins);
        CoinCount = coins.Count;
        var checkpoints = new List<Checkpoint>();
        scene.GetComponents(true, checkpoints);
        CheckpointCount = checkpoints.Count;
        scene.GetComponents(true, _restorable);

        // Every text the panel shows in play is made now, so a frame of play builds no strings.
        _coinTexts = new string[CoinCount + 1];
        for (int i = 0; i <= CoinCount; i++)
        {
            _coinTexts[i] = string.Create(CultureInfo.InvariantCulture, $"{i} / {CoinCount}");
        }

        int top = Math.Max(CheckpointCount, MaxNumber(checkpoints));
        _checkpointTexts = new string[top + 1];
        _reachedTexts = new string[top + 1];
        _backAtTexts = new string[top + 1];
        _checkpointTexts[0] = "Checkpoint -";
        _backAtTexts[0] = BackAtStartMessage;
        for (int i = 1; i <= top; i++)
        {
            _checkpointTexts[i] = string.Create(CultureInfo.InvariantCulture, $"Checkpoint {i} / {CheckpointCount}");
            _reachedTexts[i] = string.Create(CultureInfo.InvariantCulture, $"Checkpoint {i} reached");
            _backAtTexts[i] = string.Create(CultureInfo.InvariantCulture, $"Back at checkpoint {i}");
        }

        _storedTotal = Math.Max(0, EngineContext.Current.Prefs.GetInt(TotalCoinsKey));
        _spawn = Player != null ? Player.Position : Transform.Position;
        SaveState();
        Panel?.ShowCoins(_coinTexts[0]);
        Panel?.ShowCheckpoint(_checkpointTexts[0]);
        HeartsChanged();
    }

    protected override void Update()
    {
        if (Completed)
        {
            return;
        }

        ElapsedSeconds += Time.DeltaTime;
        MouseRouter.For(EngineContext.Current).MarkPlayRunning();
        if (Player != null && Player.Position.Y < KillHeight)
        {
            FellOut();
        }
    }

    /// <summary>The text the coin counter shows now ("12 / 30").</summary>
    public string CoinText => _coinTexts.Length > 0 ? _coinTexts[Math.Min(CoinsCollected, _coinTexts.Length - 1)] : "0 / 0";

    public void CoinCollected(Coin coin)
    {
        ArgumentNullException.ThrowIfNull(coin);
        CoinsCollected++;
        Panel?.ShowCoins(CoinText);
        Play(CoinSound);
    }

    public void CheckpointTouched(Checkpoint checkpoint)
    {
        ArgumentNullException.ThrowIfNull(checkpoint);
        if (Completed || checkpoint.Number <= CheckpointNumber && checkpoint.Reached)
        {
            return;
        }

        checkpoint.MarkReached();
        if (checkpoint.Number < CheckpointNumber)
        {
            return; // an earlier flag passed late: it shows as reached, the later one stays the respawn
        }

        CheckpointNumber = checkpoint.Number;
        _spawn = checkpoint.SpawnPoint;
        SaveState();
        BankCoins();
        int n = Math.Clamp(checkpoint.Number, 0, _checkpointTexts.Length - 1);
        Panel?.ShowCheckpoint(_checkpointTexts[n]);
        Panel?.ShowMessage(_reachedTexts[n]);
        Play(CheckpointSound);
    }

    public void HeartsChanged()
    {
        if (Player?.Health is { } h)
        {
            Panel?.ShowHearts(h.Hearts, h.MaxHearts);
        }
    }

    public void Hurt()
    {
        Panel?.ShowMessage(HurtMessage);
        Play(HurtSound);
    }

    public void CharacterDied() => Respawn();

    public void FellOut()
    {
        if (!Completed)
        {
            Respawn();
        }
    }

    public void EnemyDefeated()
    {
        EnemiesDefeated++;
        Panel?.ShowMessage(EnemyDefeatedMessage);
    }

    public void ShowMessage(string text) => Panel?.ShowMessage(text);

    /// <summary>Back at the last checkpoint (or the start), with the level as it was there; coins collected stay collected.</summary>
    public void Respawn()
    {
        Respawns++;
        _grabber?.LetGo();
        for (int i = 0; i < _restorable.Count; i++)
        {
            _restorable[i].RestoreCheckpointState();
        }

        Player?.Teleport(_spawn);
        Player?.Health?.Refill();
        Player?.View?.Follow(0f);
        int n = Math.Clamp(CheckpointNumber, 0, _backAtTexts.Length - 1);
        Panel?.ShowMessage(_backAtTexts[n]);
        Play(HurtSound);
    }

    /// <summary>The goal: the time stops and the "Level complete" panel shows the time and the coins.</summary>
    public void Complete()
    {
        if (Completed)
        {
            return;
        }

        Completed = true;
        BankCoins();
        Panel?.ShowMessage(string.Empty); // the panel says it
        Panel?.ShowComplete(TimeText(ElapsedSeconds), string.Create(CultureInfo.InvariantCulture, $"Coins {CoinsCollected} / {CoinCount}   Total {TotalCoins}"));
        Play(CompleteSound);
    }

    /// <summary>"Time 1:23.4".</summary>
    public static string TimeText(double seconds)
    {
        seconds = Math.Max(0, seconds);
        int minutes = (int)(seconds / 60);
        double rest = seconds - (minutes * 60);
        return string.Create(CultureInfo.InvariantCulture, $"Time {minutes}:{rest:00.0}");
    }

    private void SaveState()
    {
        for (int i = 0; i < _restorable.Count; i++)
        {
            _restorable[i].SaveCheckpointState();
        }
    }

    /// <summary>Writes the coins collected since the last write into the store's total.</summary>
    private void BankCoins()
    {
        int fresh = CoinsCollected - _bankedThisRun;
        if (fresh <= 0)
        {
            return;
        }

        _storedTotal += fresh;
        _bankedThisRun = CoinsCollected;
        EngineContext.Current.Prefs.SetInt(TotalCoinsKey, _storedTotal);
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null && _audio != null)
        {
            _audio.PlayOneShot(clip);
        }
    }

    private static int MaxNumber(List<Checkpoint> checkpoints)
    {
        int max = 0;
        foreach (var c in checkpoints)
        {
            max = Math.Max(max, c.Number);
        }

        return max;
    }
}
