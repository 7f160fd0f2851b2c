using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

namespace Tarnwick.Samples.Timing;

/// <summary>
/// The one-button timing game on its screen: plays a <see cref="TimingRound"/> with the one button (the
/// "Jump" button, which Space and the pad's A feed, or a click or touch anywhere), shows the marker, the
/// zone, the score and the best score, celebrates a new best and keeps it in the player's store under
/// <see cref="BestKey"/> when the round ends. After a round, the same button (once
/// <see cref="RestartDelay"/> has passed, so a late press is not taken for one) or the "New round" button
/// starts the next.
/// </summary>
public sealed class TimingGame : Component
{
    public const string SceneName = "Timing";

    /// <summary>The store key of the best score.</summary>
    public const string BestKey = "timingBest";

    /// <summary>The named input button that is the game's one button.</summary>
    public const string PressButton = "Jump";


    public float StartSpeed = 0.5f;
    public float SpeedUp = 1.1f;
    public float MaxSpeed = 3f;
    public float ZoneWidth = 0.16f;

    /// <summary>Seconds after a round ends before the one button starts the next.</summary>
    public float RestartDelay = 0.6f;

    /// <summary>Seconds the "New best!" line shows when a round passes the best score.</summary>
    public float FlashSeconds = 1.5f;

    public RectTransform? Track;
    public RectTransform? Zone;
    public RectTransform? Marker;
    public Text? ScoreValue;
    public Text? BestValue;
    public GameObject? NewBestFlash;
    public GameObject? GameOverPanel;
    public Text? FinalScore;
    public GameObject? NewBestBanner;

    /// <summary>Shown on the round-over panel in the banner's place when the round did not beat the best.</summary>
    public GameObject? NotBestLine;
    public Text? FinalBest;
    public AudioSource? Sound;
    public AudioClip? HitClip;
    public AudioClip? MissClip;
    public AudioClip? BestClip;

    private float _overFor;
    private float _flashLeft;
    private float _pulse;
    private int _bestAtStart;

    /// <summary>The round being played (or just ended).</summary>
    public TimingRound Round { get; private set; } = null!;

    /// <summary>The best score: the stored one, or this round's once it passes it.</summary>
    public int Best { get; private set; }

    /// <summary>True once this round's score passed the best it started with.</summary>
    public bool NewBest { get; private set; }

    /// <summary>How many rounds have ended since the scene loaded.</summary>
    public int RoundsPlayed { get; private set; }

    protected override void Awake() =>
        Round = new TimingRound(RandomNumbers.Range, StartSpeed, SpeedUp, MaxSpeed, ZoneWidth);

    protected override void Start()
    {
        // A value no round can reach (below zero) reads as no best yet.
        Best = Math.Max(0, Prefs.GetInt(BestKey));
        NewRound();
    }

    /// <summary>Starts a new round (the "New round" button).</summary>
    public void NewRound()
    {
        Round.Restart();
        _bestAtStart = Best;
        NewBest = false;
        _flashLeft = 0f;
        _overFor = 0f;
        GameOverPanel?.SetActive(false);
        NewBestFlash?.SetActive(false);
        SetText(ScoreValue, ScoreTexts.Of(0));
        SetText(BestValue, ScoreTexts.Of(Best));
        ShowBar();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        bool pressed = PressedThisFrame();
        if (!Round.Over)
        {
            // The press is judged where the player saw the marker, before it moves on.
            if (pressed)
            {
                OnPress();
            }

            Round.Advance(dt);
        }
        else
        {
            _overFor += dt;
            if (pressed && _overFor >= RestartDelay)
            {
                NewRound();
            }
        }

        ShowBar();
        Celebrate(dt);
    }

    /// <summary>A round cut short by the app going to the background keeps the best it has reached.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveBest();
        }
    }

    private void OnPress()
    {
        if (Round.Press() == PressResult.Miss)
        {
            EndRound();
            return;
        }

        Play(HitClip);
        SetText(ScoreValue, ScoreTexts.Of(Round.Score));
        if (Round.Score > Best)
        {
            Best = Round.Score;
            SetText(BestValue, ScoreTexts.Of(Best));
            if (!NewBest && _bestAtStart > 0)
            {
                // Passing a best that was there before is worth a moment during play.
                _flashLeft = FlashSeconds;
                NewBestFlash?.SetActive(true);
                Play(BestClip);
            }

            NewBest = true;
        }
    }

    private void EndRound()
    {
        RoundsPlayed++;
        SaveBest();
        _overFor = 0f;
        _flashLeft = 0f;
        NewBestFlash?.SetActive(false);
        SetText(FinalScore, ScoreTexts.Of(Round.Score));
        SetText(FinalBest, ScoreTexts.Of(Best));
        NewBestBanner?.SetActive(NewBest);
        NotBestLine?.SetActive(!NewBest);
        GameOverPanel?.SetActive(true);
        Play(NewBest ? BestClip : MissClip);
    }

    /// <summary>Writes the best score to the store when this round passed the stored one.</summary>
    private void SaveBest()
    {
        if (NewBest && Best > Prefs.GetInt(BestKey))
        {
            Prefs.SetInt(BestKey, Best);
        }
    }

    /// <summary>The one button, or a press of the mouse or a finger anywhere but on a UI button.</summary>
    private static bool PressedThisFrame()
    {
        if (Controls.GetButtonDown(PressButton))
        {
            return true;
        }

        int touches = Controls.TouchCount;
        for (int i = 0; i < touches; i++)
        {
            if (Controls.GetTouch(i).Phase == TouchPhase.Began)
            {
                return true;
            }
        }

        return false;
    }

    private void ShowBar()
    {
        if (Track == null)
        {
            return;
        }

        var size = Track.SizeDelta;
        if (Zone != null)
        {
            Zone.AnchoredPosition = new Vector2(Round.ZoneCentre * size.X, 0f);
            Zone.SizeDelta = new Vector2(Round.ZoneWidth * size.X, Zone.SizeDelta.Y);
        }

        if (Marker != null)
        {
            Marker.AnchoredPosition = new Vector2(Round.Marker * size.X, 0f);
        }
    }

    /// <summary>The "New best!" line fades out after its moment; the round-over banner beats gently.</summary>
    private void Celebrate(float dt)
    {
        if (_flashLeft > 0f)
        {
            _flashLeft -= dt;
            if (_flashLeft <= 0f)
            {
                NewBestFlash?.SetActive(false);
            }
        }

        _pulse = (_pulse + dt) % 100f;
        float beat = 1f + (0.06f * MathF.Sin(_pulse * 6f));
        if (NewBestBanner != null && NewBestBanner.ActiveSelf)
        {
            NewBestBanner.Transform.LocalScale = new Vector3(beat, beat, 1f);
        }

        if (NewBestFlash != null && NewBestFlash.ActiveSelf)
        {
            NewBestFlash.Transform.LocalScale = new Vector3(beat, beat, 1f);
        }
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null && Sound != null && Sound.IsActiveAndEnabled)
        {
            Sound.PlayOneShot(clip);
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }
}
