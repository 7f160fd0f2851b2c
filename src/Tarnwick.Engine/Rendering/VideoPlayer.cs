namespace Tarnwick.Engine.Rendering;

/// <summary>
/// Plays a <see cref="VideoClip"/> onto <see cref="TargetImage"/> (the raw-image object that shows it).
/// Time runs on unscaled time while playing (a paused game does not freeze an ad), wraps when looping and
/// stops at the end otherwise, where <see cref="Time"/> rests on the clip's length (the last frame shows).
/// With <see cref="PlayOnAwake"/> it plays from the start each time it becomes active; switching it off stops it.
/// </summary>
public sealed class VideoPlayer : Component
{
    private VideoClip? _clip;

    private bool _playing;

    private double _time;

    private Sprite? _frame;

    private Painter? _painter;

    private VideoClip? _paintedClip;

    private long _paintedFrame = -1;

    /// <summary>Raised when the clip reaches its end: each time it wraps while looping, once when it stops otherwise.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Setting a clip starts it over at 0; it keeps playing if it was.</summary>
    public VideoClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            _time = 0;
            if (value == null)
            {
                _playing = false;
            }
        }
    }

    public bool PlayOnAwake { get; set; } = true;

    public bool IsLooping { get; set; } = true;

    public GameObject? TargetImage { get; set; }

    public bool IsPlaying => _playing;

    private bool _resumeAfterPause;

    /// <summary>Seconds into the clip, from 0 to its length.</summary>
    public double Time
    {
        get => _time;
        set
        {
            if (!(value >= 0) || !double.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the time must be a finite number of seconds of 0 or more");
            }

            _time = _clip == null ? 0 : Math.Min(value, _clip.Length);
        }
    }

    /// <summary>The player that shows on <paramref name="targetImage"/>, or null (the host asks this when it draws a raw image).</summary>
    public static VideoPlayer? ShowingOn(EngineContext context, GameObject targetImage)
    {
        ArgumentNullException.ThrowIfNull(targetImage);
        var players = RenderRegistry.Of(context).VideoPlayers;
        for (int i = players.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(players[i].TargetImage, targetImage) && players[i].IsActiveAndEnabled)
            {
                return players[i];
            }
        }

        return null;
    }

    /// <summary>Plays on from where it is (a paused clip resumes; a clip that ran to its end starts over). Does nothing without a clip.</summary>
    public void Play()
    {
        if (_clip == null)
        {
            return;
        }

        if (_time >= _clip.Length)
        {
            _time = 0;
        }

        _playing = true;
    }

    /// <summary>Stops and goes back to the start.</summary>
    public void Stop()
    {
        _playing = false;
        _time = 0;
    }

    /// <summary>Stops where it is.</summary>
    public void Pause() => _playing = false;

    /// <summary>
    /// The current frame painted at the clip's size; null without a clip. It is painted only when it is asked
    /// for (while it shows) and only when the clip has moved on to another of its frames (at the clip's own
    /// frame rate), into one picture borrowed from the context's frame pictures and handed back when the
    /// player is switched off or destroyed, so loading scenes again and again makes no new pictures.
    /// </summary>
    public Sprite? GetFrame()
    {
        var clip = _clip;
        if (clip == null)
        {
            return null;
        }

        if (_frame == null || _frame.Width != clip.Width || _frame.Height != clip.Height)
        {
            ReturnFrame();
            _frame = RenderRegistry.Current.BorrowFramePicture(clip.Width, clip.Height);
            _painter = new Painter(_frame);
            _paintedClip = null;
        }

        double at = Math.Min(_time, clip.Length - 1e-4);
        long frame = clip.FrameAt(at);
        if (!ReferenceEquals(_paintedClip, clip) || _paintedFrame != frame)
        {
            clip.DrawFrame(_painter!, frame / (double)clip.FrameRate);
            _paintedClip = clip;
            _paintedFrame = frame;
        }

        return _frame;
    }

    private void ReturnFrame()
    {
        if (_frame != null)
        {
            RenderRegistry.Current.ReturnFramePicture(_frame);
            _frame = null;
            _painter = null;
            _paintedClip = null;
        }
    }

    protected internal override void OnEnable()
    {
        RenderRegistry.Current.Add(this);
        if (PlayOnAwake && _clip != null)
        {
            _time = 0;
            _playing = true;
        }
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.Current.Remove(this);
        ReturnFrame();
        Stop();
    }

    protected internal override void OnDestroy() => ReturnFrame();

    protected internal override void OnApplicationPause(bool paused)
    {
        // The app in the background: the clip stops where it is and goes on when the app comes back.
        if (paused)
        {
            _resumeAfterPause = _playing;
            _playing = false;
        }
        else if (_resumeAfterPause)
        {
            _resumeAfterPause = false;
            _playing = _clip != null;
        }
    }

    protected internal override void Update()
    {
        var clip = _clip;
        if (!_playing || clip == null)
        {
            return;
        }

        _time += EngineContext.Current.Clock.UnscaledDeltaTime;
        if (_time < clip.Length)
        {
            return;
        }

        if (IsLooping)
        {
            _time %= clip.Length;
        }
        else
        {
            _time = clip.Length;
            _playing = false;
        }

        LoopPointReached?.Invoke(this);
    }
}
