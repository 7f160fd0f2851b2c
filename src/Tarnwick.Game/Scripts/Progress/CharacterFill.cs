using System.Collections;
using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Content;
using Tarnwick.Engine.Tweening;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// The skin meter on the level-complete page: the next trial gun's picture filling up over its empty
/// silhouette by 25 % per won mission, with a percentage label, a pulse and a tick per percent. It wakes
/// once per won mission (the page is switched on once), counts that win in "countCharacterFill" at once,
/// and keeps its fill in "PlayerFillRate" step by step, back to 0 whenever the picture is full.
/// The meter's object holds the filled picture (a horizontally filled image), the tick's audio source and,
/// as its first child, the percentage label; its parent's image shows the silhouette.
/// </summary>
public sealed class CharacterFill : Component, IContentChecked
{
    /// <summary>How many skins the meter cycles through (the three trial guns).</summary>
    public const int SkinCount = 3;

    /// <summary>Percent steps one won mission adds.</summary>
    public const int StepsPerFill = 25;

    public const string FillRateKey = "PlayerFillRate";

    public static CharacterFill? instance
    {
        get => RunInstances.OfCurrent<CharacterFill>();
        set => RunInstances.SetCurrent(value);
    }

    /// <summary>The filled picture of each skin, by "imagefiller".</summary>
    public List<IPicture?> characters = new();

    /// <summary>The empty silhouette of each skin, by "imagefiller".</summary>
    public List<IPicture?> emptyCharacters = new();

    public float mFillRate;

    /// <summary>The labels "0%" to "100%", made once, so a step of the meter builds no string.</summary>
    private static readonly string[] PercentLabels = MakePercentLabels();

    private TweenArgs? _grow;

    private TweenArgs? _shrink;

    private Image? _image;

    private Text? _label;

    private AudioSource? _tick;

    protected override void Awake()
    {
        instance = this;
        int skin = GameData.GetImageFiller();
        if (skin >= SkinCount || skin < 0)
        {
            // The three skins cycle; a number below 0 only a hand-edited store holds, and it starts the cycle too.
            skin = 0;
            GameData.SetImageFiller(0);
        }

        _image = GetComponent<Image>();
        _tick = GetComponent<AudioSource>();
        _label = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<Text>() : null;
        _grow = Tween.Hash("scale", Vector3.One, "speed", 0.1f, "easetype", "easeInBounce");
        _shrink = Tween.Hash("scale", new Vector3(0.95f), "speed", 0.1f, "easetype", "easeInBounce");
        if (_image != null)
        {
            _image.Sprite = characters[skin];
        }

        var back = Transform.Parent?.GameObject.GetComponent<Image>();
        if (back != null)
        {
            back.Sprite = emptyCharacters[skin];
        }

        StarFillCharcter();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Starts the 25 % fill (a step every 0.03 s) and counts the fill at once, not when it ends.</summary>
    public void StarFillCharcter()
    {
        StartCoroutine(FillCharacter(0.03f));
        GameData.SetCountcharacterFill(GameData.GetCountCharacterFill() + 1);
    }

    /// <summary>The whole picture from the current fill, a percent every 0.02 s; nothing is stored.</summary>
    public void FillHunderedCharacterToPercent() => StartCoroutine(FillHunderedPercent(0.02f));

    /// <summary>Twenty-five steps of one percent from the stored fill, each pulsing, ticking and storing the fill.</summary>
    public IEnumerator FillCharacter(float waitTime)
    {
        var wait = new WaitForSeconds(waitTime);
        mFillRate = StoredFillRate();
        int step = 1;
        while (true)
        {
            Pulse(_shrink!);
            yield return wait;

            mFillRate += 0.01f;
            Pulse(_grow!);
            int percent = Show(mFillRate);
            if (percent < 100)
            {
                mFillRate = Math.Clamp(_image?.FillAmount ?? mFillRate, 0f, 1f);
                Prefs.SetFloat(FillRateKey, mFillRate);
            }
            else
            {
                // Full: the picture and the label stay at 100 %, the next step starts from empty.
                Prefs.SetFloat(FillRateKey, 0f);
                mFillRate = 0f;
            }

            step++;
            if (step == StepsPerFill + 1)
            {
                if (_tick != null)
                {
                    _tick.Loop = false;
                }

                yield break;
            }
        }
    }

    /// <summary>A hundred steps of one percent, one every <paramref name="waitTime"/> seconds: fill, label and tick only.</summary>
    public IEnumerator FillHunderedPercent(float waitTime)
    {
        var wait = new WaitForSeconds(waitTime);
        for (int i = 0; i < 100; i++)
        {
            yield return wait;
            mFillRate += 0.01f;
            Show(mFillRate);
        }
    }

    /// <summary>The label's number: the fraction in percent, rounded to the nearest whole number with halves to even.</summary>
    public static int PercentOf(float fill) => (int)MathF.Round(fill * 100f, MidpointRounding.ToEven);

    /// <summary>"N%" for a percentage (made once for 0 to 100).</summary>
    public static string PercentLabel(int percent) =>
        percent is >= 0 and <= 100 ? PercentLabels[percent] : percent.ToString(CultureInfo.InvariantCulture) + "%";

    public void CheckContent(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        CheckPictures(check, nameof(characters), characters);
        CheckPictures(check, nameof(emptyCharacters), emptyCharacters);
    }

    private static void CheckPictures(ContentCheck check, string field, List<IPicture?> pictures)
    {
        if (pictures.Count < SkinCount)
        {
            check.Problem(field, $"a picture for each of the {SkinCount} skins: {SkinCount} entries needed, found {pictures.Count}");
            return;
        }

        for (int i = 0; i < SkinCount; i++)
        {
            if (pictures[i] == null)
            {
                check.Problem($"{field}[{i}]", "a picture of the skin, not null");
            }
        }
    }

    /// <summary>
    /// The stored fill, 0 when absent. A stored value that is not a fraction from 0 up to (not including) 1
    /// cannot come from the meter itself; it is reported and the meter starts empty.
    /// </summary>
    private static float StoredFillRate()
    {
        float stored = Prefs.GetFloat(FillRateKey);
        if (stored >= 0f && stored < 1f)
        {
            return stored;
        }

        Diagnostics.Report($"The stored skin meter fill \"{FillRateKey}\" is {stored.ToString(CultureInfo.InvariantCulture)}, not a fraction from 0 to 1; the meter starts from empty.");
        return 0f;
    }

    private static string[] MakePercentLabels()
    {
        var labels = new string[101];
        for (int i = 0; i <= 100; i++)
        {
            labels[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        }

        return labels;
    }

    private void Pulse(TweenArgs to) => Tween.ScaleTo(GameObject, to);

    /// <summary>Shows a fill on the picture and the label and ticks once; answers the rounded percentage.</summary>
    private int Show(float fill)
    {
        if (_image != null)
        {
            _image.FillAmount = fill;
        }

        int percent = PercentOf(fill);
        if (_label != null)
        {
            _label.Text = PercentLabel(percent);
        }

        if (_tick?.Clip != null)
        {
            _tick.PlayOneShot(_tick.Clip);
        }

        return percent;
    }
}
