using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Content;
using Tarnwick.Samples.Platformer;

namespace Tarnwick.Samples.Tests.Platformer;

/// <summary>A headless run of the platformer sample on the shipped content, with a store in memory.</summary>
internal sealed class PlatformerFixture : IDisposable
{
    public PlatformerFixture(string? contentRoot = null)
    {
        Prefs = new MemoryPreferenceStore();
        Host = new HeadlessHost(Prefs);
        Library = SampleContent.Install(Host.Context, contentRoot);
        AudioOutput.Install(Host.Context, Audio);
        Time.TimeScale = 1;
    }

    public HeadlessHost Host { get; }

    /// <summary>The clips played, by name, in order.</summary>
    public RecordingAudio Audio { get; } = new();

    public MemoryPreferenceStore Prefs { get; }

    public ContentLibrary Library { get; }

    public EngineContext Context => Host.Context;

    public PlatformerLevel Level => Host.Scene.FindComponent<PlatformerLevel>() ?? throw new InvalidOperationException("no level in the scene");

    public PlatformerCharacter Character => Host.Scene.FindComponent<PlatformerCharacter>() ?? throw new InvalidOperationException("no character in the scene");

    /// <summary>Loads the sample level and lets the character settle on the ground.</summary>
    public Scene LoadLevel()
    {
        var scene = Host.Load(PlatformerSample.SceneName);
        Host.Step(30);
        return scene;
    }

    public GameObject Find(string path) => Host.Scene.Find(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    public T Get<T>(string path)
        where T : class => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{path}'");

    /// <summary>Puts the character at a point, at rest, and lets it settle.</summary>
    public void Place(Vector3 position, int frames = 20)
    {
        Character.Teleport(position);
        Host.Step(frames);
    }

    /// <summary>Holds the move stick (x right, z forward from the view).</summary>
    public void Stick(float x, float z)
    {
        Context.Input.SetAxis(PlatformerControls.MoveX, x);
        Context.Input.SetAxis(PlatformerControls.MoveZ, z);
    }

    public void Button(string name, bool down) => Context.Input.SetButton(name, down);

    /// <summary>Presses and lets go of a button over two frames.</summary>
    public void Tap(string name)
    {
        Button(name, true);
        Host.Step();
        Button(name, false);
        Host.Step();
    }

    public bool ProblemsExpected { get; set; }

    public void Dispose()
    {
        Time.TimeScale = 1;
        var problems = Host.Context.Diagnostics.Lines;
        Host.Dispose();
        if (!ProblemsExpected && problems.Count > 0)
        {
            throw new InvalidOperationException("the sample logged problems the test did not expect:\n" + string.Join("\n", problems.Select(p => p.Text)));
        }
    }
}

/// <summary>A sound device that notes the name of every clip it is asked to play.</summary>
internal sealed class RecordingAudio : IAudioOutput
{
    private int _voice;

    public List<string> Played { get; } = new();

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Played.Add(clip.Name);
        return ++_voice;
    }

    public void Stop(int voice)
    {
    }

    public void SetVolume(int voice, float v)
    {
    }

    public void SetPaused(bool paused)
    {
    }
}
