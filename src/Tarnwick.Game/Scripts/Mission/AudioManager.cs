using Tarnwick.Engine;
using Tarnwick.Engine.Audio;

namespace Tarnwick.Game;

/// <summary>The gameplay music, two one-shot sounds, and the routing of the stored mission number to its scene.</summary>
public sealed class AudioManager : Component
{
    public static AudioManager? instance
    {
        get => RunInstances.OfCurrent<AudioManager>();
        set => RunInstances.SetCurrent(value);
    }

    public AudioSource? bgMusic;
    public AudioSource? buttonCliockSound;
    public AudioSource? headShotSound;

    protected override void Start()
    {
        instance = this;
        if (bgMusic != null)
        {
            bgMusic.IsMusic = true; // at the player's music level, not the effects level
        }

        int music = GameData.GetMusic();
        if (music == 0)
        {
            BG_Music_Switch("On");
        }
        else if (music == 1)
        {
            BG_Music_Switch("Off");
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>"On" switches the music's object on, "Off" switches it off; any other text does nothing.</summary>
    public void BG_Music_Switch(string mType)
    {
        if (bgMusic == null)
        {
            return;
        }

        if (string.Equals(mType, "On", StringComparison.Ordinal))
        {
            bgMusic.GameObject.SetActive(true);
        }
        else if (string.Equals(mType, "Off", StringComparison.Ordinal))
        {
            bgMusic.GameObject.SetActive(false);
        }
    }

    public void ButtonClickSound() => buttonCliockSound?.Play();

    public void HeadShotSound() => headShotSound?.Play();

    /// <summary>Routes the stored mission number to the scene that hosts it (the load happens after this frame).</summary>
    public void LevelLoader() => MissionRouting.RouteStoredMission();
}
